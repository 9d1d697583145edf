using Lumora.Engine.Diagnostics;
using Lumora.Engine.Events;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Presentation.Rendering;

namespace Lumora.Game.Presentation.Transitions;

/// <summary>
/// Swaps an object's sprite behind a soft white glow. <see cref="Begin"/> sets the two overlays
/// up (the old look and the new one); once both silhouettes are ready it runs <see cref="onBegin"/>,
/// which starts the animation that fades them, calls <see cref="Hide"/> at the moment the caller
/// swaps the real sprite (<see cref="OnSwap"/>) and <see cref="Finish"/> when the effect is over
/// (<see cref="OnFinish"/>). When the effect cannot be shown (an overlay's set-up or its blur
/// failed) the failure is logged and <see cref="OnSwap"/> then <see cref="OnFinish"/> are raised at
/// once, so the caller always gets its swap. A transition serves one use; the caller destroys it
/// at the end, which releases the silhouettes.
/// </summary>
public sealed class Transition : Component
{
    public Conclearer? sourceConclearer;

    public Conclearer? resultConcealer;

    /// <summary>Starts the animation that drives the effect.</summary>
    public CallList onBegin = new();

    private bool settingUp;
    private bool waiting;

    public Conclearer? SourceConclearer => sourceConclearer;

    public Conclearer? ResultConclearer => resultConcealer;

    /// <summary>Swap the real sprite now.</summary>
    public event Action? OnSwap;

    /// <summary>The effect is over.</summary>
    public event Action? OnFinish;

    /// <summary>Starts the effect from <paramref name="sourceInfo"/>'s look to <paramref name="targetInfo"/>'s; a target of none is a first appearance.</summary>
    public void Begin(Info? sourceInfo, Info? targetInfo)
    {
        Unsubscribe();
        var source = sourceConclearer;
        var result = resultConcealer;
        try
        {
            if (!source.IsAlive() || !result.IsAlive()) throw new InvalidOperationException($"The transition '{SceneObject.Name}' lacks an overlay.");
            Subscribe();
            settingUp = true;
            waiting = true;
            source.Init(sourceInfo);
            result.Init(targetInfo);
        }
        catch (Exception e)
        {
            settingUp = false;
            Log.Exception(e, $"[Transition] '{SceneObject.Name}' could not set its overlays up; the sprite is swapped without the effect");
            SwapAtOnce();
            return;
        }
        settingUp = false;
        // Both silhouettes may have been ready before the second set-up returned.
        CheckReady();
    }

    /// <summary>Raises <see cref="OnSwap"/>; called by the animation at its peak.</summary>
    public void Hide() => OnSwap?.Invoke();

    /// <summary>Raises <see cref="OnFinish"/>; called by the animation at its end.</summary>
    public void Finish() => OnFinish?.Invoke();

    protected override void OnDestroy() => Unsubscribe();

    private void CheckReady()
    {
        if (settingUp || !waiting) return;
        if (sourceConclearer is not { IsInited: true } || resultConcealer is not { IsInited: true }) return;
        Unsubscribe();
        onBegin.Invoke();
    }

    private void OverlayFailed(Exception error)
    {
        if (!waiting) return;
        Log.Error($"[Transition] '{SceneObject.Name}': a glow could not be made ({error.Message}); the sprite is swapped without the effect.");
        SwapAtOnce();
    }

    private void SwapAtOnce()
    {
        Unsubscribe();
        Hide();
        Finish();
    }

    private void Subscribe()
    {
        Listen(sourceConclearer!);
        Listen(resultConcealer!);
    }

    private void Listen(Conclearer overlay)
    {
        overlay.OnInitFinish += CheckReady;
        overlay.OnInitFailed += OverlayFailed;
    }

    private void Unsubscribe()
    {
        waiting = false;
        Forget(sourceConclearer);
        Forget(resultConcealer);
    }

    private void Forget(Conclearer? overlay)
    {
        if (overlay is null) return;
        overlay.OnInitFinish -= CheckReady;
        overlay.OnInitFailed -= OverlayFailed;
    }

    /// <summary>A renderer and the sprite an overlay shows over it.</summary>
    public sealed class Info
    {
        public ISpriteRendererView? renderer;

        public Sprite? sprite;

        public Info(ISpriteRendererView? renderer, Sprite? sprite)
        {
            this.renderer = renderer;
            this.sprite = sprite;
        }

        /// <summary>The renderer with the sprite it shows now (none for an empty renderer).</summary>
        public Info(ISpriteRendererView? renderer)
            : this(renderer, renderer?.Sprite)
        {
        }
    }
}
