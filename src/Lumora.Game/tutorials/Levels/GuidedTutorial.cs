using System.Collections;
using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Core.Bus;
using Lumora.Game.Presentation.Input;
using Lumora.Game.Presentation.Localization;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>
/// What the level lessons share on top of the runner: a hint by its text key, and the guided tap
/// (only the target may be clicked, its hint and finger shown, the mother's arrival watched) whose
/// aftermath each step decides. A reset or a dispose drops the arrival listener with the rest.
/// </summary>
public abstract class GuidedTutorial : TutorialBase
{
    private Agent? watched;
    private Action<SceneObject?>? onArrival;
    private readonly Action<GameActions, IDataProvider?> onPlay;

    protected GuidedTutorial() => onPlay = (_, _) => OnPlayPressed();

    /// <summary>
    /// Play was pressed since this run began. The menu can be played in the very frame the
    /// dialogues end, before a step gets to listen: a step that waits for Play reads this first.
    /// </summary>
    public bool playPressed { get; private set; }

    private string PlayGroup => ListenerGroup + "/Play";

    /// <summary>Called on every Play press of the main menu, also before any step listens.</summary>
    protected virtual void OnPlayPressed() => playPressed = true;

    /// <summary>Set while the mother walks to the place the last guided tap sent her to.</summary>
    public bool walking { get; private set; }

    /// <summary>The stored flag <paramref name="key"/> is 1.</summary>
    protected static bool Stored(string key) => (Application.Current?.Settings.GetInt(key, 0) ?? 0) == 1;

    protected static void Store(string key) => Application.Current?.Settings.SetInt(key, 1);

    /// <summary>Shows the hint of <paramref name="key"/> in scene mode unless told otherwise; one that closes on a tap is waited for.</summary>
    protected IEnumerator Hint(string key, Vector2 position, bool closesOnTap, bool sceneMode = true)
    {
        if (closesOnTap) waitForHintClose = true;
        tutorialManager?.ShowHint(Localizer.GetString(key, string.Empty) ?? string.Empty, position, closesOnTap, sceneMode);
        if (!closesOnTap) yield break;
        // Without an overlay nothing could ever close the hint.
        while (waitForHintClose && tutorialManager is not null) yield return null;
        waitForHintClose = false;
    }

    /// <summary>
    /// Lets only <paramref name="target"/> be clicked, shows the hint and the finger with its
    /// circle on <paramref name="pointAt"/> (the target's own object when none), starts watching
    /// the mother's arrival when <paramref name="watchArrival"/>, and waits for the click. A target
    /// that is gone is logged and passes, so the lesson never waits for a tap that cannot come.
    /// </summary>
    protected IEnumerator GuidedTap(IClickable? target, string key, Vector2 hintPosition, Vector2 fingerShift, Vector2 circleSize, Vector2 circleShift, bool watchArrival, Transform? pointAt = null)
    {
        if (target is null || !target.SceneObject.IsAlive())
        {
            Lumora.Engine.Diagnostics.Log.Error("[Tutorial] " + GetType().Name + ": nothing to tap for the hint " + key + "; the step goes on");
            yield break;
        }
        allowedItem = target;
        yield return Hint(key, hintPosition, false);
        ShowFinger(pointAt ?? target.SceneObject.Transform, fingerShift, circleSize, circleShift, 0f, false);
        if (watchArrival) WatchArrival();
        waiting = true;
        while (waiting) yield return null;
    }

    /// <summary>Hides the hint and the finger (and with it the highlight).</summary>
    protected void HideGuide()
    {
        tutorialManager?.HideHint();
        HideFinger();
    }

    /// <summary>Waits while the mother walks to where the last guided tap sent her.</summary>
    protected IEnumerator WaitForArrival()
    {
        while (walking) yield return null;
    }

    /// <summary>A one-shot listener on the mother's agent that clears <see cref="walking"/> on her arrival.</summary>
    protected void WatchArrival()
    {
        StopWatching();
        var agent = CharactersManager.Instance.Get("Mother")?.agent;
        if (!agent.IsAlive())
        {
            Lumora.Engine.Diagnostics.Log.Warning("[Tutorial] " + GetType().Name + ": no mother to follow; her arrival is not waited for");
            return;
        }
        watched = agent;
        walking = true;
        onArrival = _ => StopWatching();
        agent.onTargetReached += onArrival;
    }

    private void StopWatching()
    {
        if (watched is not null && onArrival is not null) watched.onTargetReached -= onArrival;
        watched = null;
        onArrival = null;
        walking = false;
    }

    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        bus.ClearGroup(PlayGroup);
        bus.OnSignal(GameActions.BtnPlayPressed, onPlay, PlayGroup);
        base.Implement(bus, onFinish);
    }

    public override void Reset(Action<bool> onFinish)
    {
        StopWatching();
        playPressed = false;
        base.Reset(onFinish);
    }

    public override void Dispose()
    {
        StopWatching();
        dataBus?.ClearGroup(PlayGroup);
        base.Dispose();
    }

    protected override void OnDestroy()
    {
        StopWatching();
        dataBus?.ClearGroup(PlayGroup);
        base.OnDestroy();
    }
}
