using System.Collections;
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Presentation.Localization;
using EngineApplication = Lumora.Engine.Hosting.Application;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>
/// What the scripted level lessons share on top of the step runner: stored seen-flags, hints by
/// their text key (one closed by a tap is waited for), the look-up of the house's characters and
/// items, refusing gates, the guided tap (<see cref="GuidedTap"/>: one object that alone may be
/// tapped, the finger on it, then the mother's walk) and the Play press of the main menu.
/// <para>
/// Whatever way a lesson ends (its last step <see cref="Done"/>, a reset, a disposal or the
/// object's destruction) <see cref="EndLesson"/> lifts its gates and drops the arrival it
/// watches; a lesson adds what it changed in the scene there.
/// </para>
/// </summary>
public abstract partial class LessonTutorial : TutorialBase
{
    public const string MotherName = "Mother";

    private readonly List<(string action, AllowanceChecker gate)> gates = new();
    private readonly Action<GameActions, IDataProvider?> onPlay;

    protected LessonTutorial() => onPlay = (_, _) => OnPlayPressed();

    /// <summary>How many steps the lesson plays, its closing one included.</summary>
    public int StepCount => steps.Count;

    /// <summary>
    /// Play was pressed since this run began. The menu can be played in the very frame the
    /// dialogues end, before a step gets to listen: a step that waits for Play reads this first.
    /// </summary>
    public bool playPressed { get; private set; }

    private string PlayGroup => ListenerGroup + "/Play";

    /// <summary>Called on every Play press of the main menu, also before any step listens.</summary>
    protected virtual void OnPlayPressed() => playPressed = true;

    /// <summary>
    /// A soft reset lets the level flow and the timer run again: a lesson that says so lets go of
    /// its holds too, so the runner's hold after the reset pauses them anew.
    /// </summary>
    protected virtual bool releasesHoldsOnReset => false;

    protected IStoredSettings? Settings => Application?.Settings ?? EngineApplication.Current?.Settings;

    /// <summary>A stored integer flag; 0 when absent.</summary>
    protected int Stored(string key) => Settings?.GetInt(key, 0) ?? 0;

    protected void Store(string key, int value = 1) => Settings?.SetInt(key, value);

    /// <summary>Shows the hint of <paramref name="key"/> (its text in the current language); nothing waits for it.</summary>
    protected void Hint(string key, Vector2 at, bool closesOnTap = false, bool sceneMode = true) =>
        tutorialManager?.ShowHint(Localizer.GetString(key, key) ?? key, at, closesOnTap, sceneMode);

    /// <summary>Shows the hint of <paramref name="key"/>, closed by a tap, and waits until it is closed.</summary>
    protected IEnumerator HintUntilTapped(string key, Vector2 at, bool sceneMode = true)
    {
        waitForHintClose = true;
        Hint(key, at, true, sceneMode);
        return WaitHintClosed();
    }

    protected IEnumerator WaitHintClosed()
    {
        // With no overlay to close it, the hint would be waited for for ever.
        while (waitForHintClose && tutorialManager is not null) yield return null;
        waitForHintClose = false;
    }

    /// <summary>
    /// A hint place that keeps the whole bubble (about 640 × 200 of the overlay's 1920 × 1080
    /// canvas, drawn at the overlay's hint shift of (-286, 23)) on the screen: places set for a
    /// wider screen are pulled in.
    /// </summary>
    protected static Vector2 OnScreen(Vector2 position) => new(Math.Clamp(position.X, -344f, 916f), Math.Clamp(position.Y, -463f, 417f));

    /// <summary>Hides the hint and the finger (and with it the highlight).</summary>
    protected void HideGuide()
    {
        tutorialManager?.HideHint();
        HideFinger();
    }

    /// <summary>The transform of the live overlay element <paramref name="id"/>, or none.</summary>
    protected Transform? Element(string id) =>
        tutorialManager is not null && tutorialManager.GetElement(id, out var element) && element.IsAlive() ? element!.SceneObject.Transform : null;

    protected static Character? CharacterNamed(string name) => CharactersManager.Instance.Get(name) is { } who && who.IsAlive() ? who : null;

    protected static Item? ItemNamed(string name) => ItemsManager.Instance.Get(name) is { } item && item.IsAlive() ? item : null;

    protected static Mother? FindMother() => CharactersManager.Instance.Get<Mother>(MotherName);

    /// <summary>The mother as the player steers her: her hands and her walking agent.</summary>
    protected static Player? FindPlayer() => Player.instance.IsAlive() ? Player.instance : null;

    /// <summary>The item registered as <paramref name="name"/>, else the first of its kind in the scene; none is logged.</summary>
    protected T? FindItem<T>(string name) where T : Item
    {
        // The registry's lists by kind outlive scenes: the fallback asks this scene.
        var item = ItemNamed(name) as T ?? Scene?.FindFirst<T>();
        if (!item.IsAlive())
        {
            Log.Error("[Tutorial] " + GetType().Name + ": the item " + name + " is not in the house; its step is skipped");
            return null;
        }
        return item;
    }

    protected Character? FindCharacter(string name)
    {
        var character = CharacterNamed(name);
        if (character is null) Log.Error("[Tutorial] " + GetType().Name + ": the character " + name + " is not in the house; its step is skipped");
        return character;
    }

    /// <summary>The gate of the lesson's own forbidders: false for every action unless a lesson lets some through.</summary>
    public virtual bool IsActionAllowed(string action, IDataProvider? data) => false;

    /// <summary>
    /// Forbids <paramref name="action"/> through <paramref name="gate"/> (by default one asking
    /// <see cref="IsActionAllowed"/>) until <see cref="Lift"/> or the lesson's end; an action this
    /// lesson forbids already gets no second gate.
    /// </summary>
    protected void Forbid(string action, AllowanceChecker? gate = null)
    {
        if (Forbids(action)) return;
        gate ??= new AllowanceChecker(IsActionAllowed, false);
        gates.Add((action, gate));
        Permissions.AddForbider(action, gate);
    }

    /// <summary>Removes the gates this lesson put on <paramref name="action"/>.</summary>
    protected void Lift(string action)
    {
        for (var i = gates.Count - 1; i >= 0; i--)
        {
            if (!string.Equals(gates[i].action, action, StringComparison.Ordinal)) continue;
            Permissions.RemoveForbider(action, gates[i].gate);
            gates.RemoveAt(i);
        }
    }

    protected void LiftAll()
    {
        foreach (var (action, gate) in gates) Permissions.RemoveForbider(action, gate);
        gates.Clear();
    }

    /// <summary>True while this lesson forbids <paramref name="action"/>.</summary>
    public bool Forbids(string action)
    {
        foreach (var (held, _) in gates)
            if (string.Equals(held, action, StringComparison.Ordinal)) return true;
        return false;
    }

    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        bus.ClearGroup(PlayGroup);
        bus.OnSignal(GameActions.BtnPlayPressed, onPlay, PlayGroup);
        base.Implement(bus, onFinish);
    }

    public override void Reset(Action<bool> onFinish)
    {
        DropRefund();
        EndLesson();
        playPressed = false;
        if (releasesHoldsOnReset) TutorialHolds.ReleaseAll(this);
        base.Reset(onFinish);
    }

    public override void Dispose()
    {
        EndLesson();
        dataBus?.ClearGroup(PlayGroup);
        base.Dispose();
    }

    protected override void OnDestroy()
    {
        DropRefund();
        EndLesson();
        dataBus?.ClearGroup(PlayGroup);
        base.OnDestroy();
    }

    /// <summary>Puts back what the lesson changed in the scene; called on every way out, the normal end through <see cref="Done"/> included.</summary>
    protected virtual void EndLesson()
    {
        LiftAll();
        StopWatchingArrival();
    }

    /// <summary>The last step of a lesson that ends through it: lifts what the lesson still holds before the runner ends.</summary>
    protected IEnumerator? Done()
    {
        EndLesson();
        return null;
    }
}
