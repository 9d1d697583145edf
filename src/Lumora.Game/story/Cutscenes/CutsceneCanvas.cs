using System.Collections;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Modules;
using Lumora.Game.Presentation.Widgets;
using Lumora.Game.Story.TypedText;

namespace Lumora.Game.Story.Cutscenes;

/// <summary>
/// The caption panel of the first level's intro: it types a caption, fades in and out, and turns a
/// tap into a click, or into a skip once the skip label shows. Bound on the bus by its type so the
/// intro's timelines find it. One of the first level's scripts, before the timelines.
/// </summary>
public sealed class CutsceneCanvas : ImplementerBase
{
    /// <summary>Seconds per typed character.</summary>
    public const float SecondsPerCharacter = 0.02f;

    /// <summary>How fast the panel and the skip label fade, in alpha per second.</summary>
    public const float FadeSpeed = 5f;

    public TextHandler? text;
    public CanvasGroup? panel;
    public Text? lblSkip;

    /// <summary>Whether the panel fades in (else out).</summary>
    public bool showPanel = true;

    [NonSerialized] public bool showSkip;
    [NonSerialized] public bool typing;

    private RoutineHandle typingRoutine;

    public TypedTextManifestation textManifestation { get; } =
        new(new TypedTextWriter(SecondsPerCharacter, skipInvisible: true, delayOnStart: false));

    public event Action? onTyped;
    public event Action? onClick;
    public event Action? onSkip;

    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        textManifestation.Handler = text;
        textManifestation.Writer!.OnFinished += () => typing = false;
        SkipLabelAlpha(0);
        showSkip = false;
        bus.Bind(this);
        onFinish?.Invoke(true);
    }

    protected override void Update()
    {
        var step = FadeSpeed * Time.DeltaTime;
        if (showSkip && lblSkip.IsAlive()) SkipLabelAlpha(MoveTowards(lblSkip!.Color.A, 1, step));
        if (panel.IsAlive()) panel!.Alpha = MoveTowards(panel.Alpha, showPanel ? 1 : 0, step);
    }

    /// <summary>Types <paramref name="message"/>, replacing a caption being typed; <see cref="onTyped"/> follows its end.</summary>
    public void Type(string message)
    {
        if (typingRoutine.IsRunning) StopRoutine(typingRoutine);
        typingRoutine = StartRoutine(Typing(message));
    }

    private IEnumerator Typing(string message)
    {
        Log.Info("Type " + message);
        typing = true;
        var writer = textManifestation.Writer!;
        writer.Start(message);
        while (typing)
        {
            writer.Update(Time.DeltaTime);
            if (typing) yield return null;
        }
        writer.Finish();
        typingRoutine = default;
        onTyped?.Invoke();
    }

    /// <summary>A tap on the panel: completes a caption being typed, skips while the skip label shows, else passes the click on.</summary>
    public void Click()
    {
        Log.Info("[Cutscene] Click " + Bool(typing) + " " + Bool(showSkip));
        typing = false;
        if (showSkip) Skip();
        else onClick?.Invoke();
    }

    public void Skip()
    {
        Log.Info("[Cutscene] Skip");
        if (showSkip) onSkip?.Invoke();
    }

    public void SkipState(bool state)
    {
        Log.Info("[Cutscene] SkipState " + Bool(state));
        showSkip = state;
        if (!state) SkipLabelAlpha(0);
    }

    public void MessageState(bool state) => showPanel = state;

    private void SkipLabelAlpha(float alpha)
    {
        if (lblSkip.IsAlive()) lblSkip!.Color = lblSkip.Color with { A = alpha };
    }

    private static float MoveTowards(float from, float to, float step) =>
        from < to ? Math.Min(from + step, to) : Math.Max(from - step, to);

    private static string Bool(bool value) => value ? "True" : "False";
}
