using System.Collections;
using System.Globalization;
using System.Numerics;
using EngineApplication = Lumora.Engine.Hosting.Application;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Boosters;
using Lumora.Game.Presentation.Input;
using Lumora.Game.Presentation.Localization;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>
/// What the scripted lessons of the house's later levels share on top of the step runner: stored
/// flags, localized hints waited on until tapped away, the guided tap (the finger and a hole on one
/// object that alone may be tapped, then the wait for the mother's walk), forbidders that are
/// lifted on every way out, and the booster refund. Every forbidder a lesson adds through
/// <see cref="Forbid"/> is removed again when the lesson ends, is reset or is destroyed.
/// </summary>
public abstract class GuidedLevelTutorial : TutorialBase
{
    private readonly List<(string action, AllowanceChecker checker)> forbidders = new();
    private readonly Action<SceneObject?> onMotherArrived;
    private Lumora.Game.Characters.Navigation.Agent? watchedAgent;
    private bool refundPending;

    protected GuidedLevelTutorial() => onMotherArrived = _ => StopWatchingMother(true);

    /// <summary>How many steps the lesson plays, its closing one included.</summary>
    public int StepCount => steps.Count;

    /// <summary>True once the mother has reached the place she set out for after the last <see cref="WatchMother"/>.</summary>
    public bool motherArrived { get; private set; }

    protected IStoredSettings? Settings => Application?.Settings ?? EngineApplication.Current?.Settings;

    protected int Stored(string key) => Settings?.GetInt(key, 0) ?? 0;

    protected void Store(string key, int value) => Settings?.SetInt(key, value);

    /// <summary>The gate of the lesson's own forbidders: false for every action unless a lesson lets some through.</summary>
    public virtual bool IsActionAllowed(string action, IDataProvider? data) => false;

    /// <summary>Forbids <paramref name="action"/> through <see cref="IsActionAllowed"/> until <see cref="Allow"/> or the lesson's end.</summary>
    protected void Forbid(string action)
    {
        foreach (var (held, _) in forbidders)
            if (string.Equals(held, action, StringComparison.Ordinal)) return;
        var checker = new AllowanceChecker(IsActionAllowed, false);
        forbidders.Add((action, checker));
        Permissions.AddForbider(action, checker);
    }

    protected void Allow(string action)
    {
        for (var i = forbidders.Count - 1; i >= 0; i--)
        {
            if (!string.Equals(forbidders[i].action, action, StringComparison.Ordinal)) continue;
            Permissions.RemoveForbider(action, forbidders[i].checker);
            forbidders.RemoveAt(i);
        }
    }

    private void AllowAll()
    {
        foreach (var (action, checker) in forbidders) Permissions.RemoveForbider(action, checker);
        forbidders.Clear();
    }

    /// <summary>Shows the localized hint <paramref name="key"/>.</summary>
    protected void Hint(string key, Vector2 at, bool hideOnTap, bool sceneMode)
    {
        if (hideOnTap) waitForHintClose = true;
        tutorialManager?.ShowHint(Localizer.GetString(key, key) ?? key, at, hideOnTap, sceneMode);
    }

    /// <summary>Shows the hint <paramref name="key"/>, closed by a tap, and waits until it is closed.</summary>
    protected IEnumerator TapHint(string key, Vector2 at, bool sceneMode)
    {
        Hint(key, at, true, sceneMode);
        while (waitForHintClose && tutorialManager is not null) yield return null;
    }

    protected void HideHintAndFinger()
    {
        HideFinger();
        tutorialManager?.HideHint();
    }

    /// <summary>The element registered under <paramref name="id"/>, or none.</summary>
    protected Transform? Element(string id) =>
        tutorialManager is not null && tutorialManager.GetElement(id, out var element) && element is not null ? element.Transform : null;

    /// <summary>True while a start panel is open: Play has been pressed already.</summary>
    protected bool StartPanelOpen()
    {
        if (Scene is null) return false;
        foreach (var panel in Scene.FindAll<Lumora.Game.Levels.Screens.StartPanelBase>())
            if (panel.IsOpen) return true;
        return false;
    }

    protected static Item? ItemNamed(string name) => ItemsManager.Instance.Get(name);

    protected static Character? CharacterNamed(string name) => CharactersManager.Instance.Get(name);

    /// <summary>
    /// Leads one tap on <paramref name="target"/>: it alone may be tapped, the finger and a hole
    /// show on it; after the tap the finger goes and the step waits for the mother's walk to end.
    /// A missing target is logged and skipped, so the lesson never waits for a tap it cannot get.
    /// </summary>
    protected IEnumerator GuidedTap(IClickable? target, string name, Vector2 fingerShift, Vector2 circleSize, Vector2 circleShift)
    {
        if (target is null || !target.SceneObject.IsAlive())
        {
            Lumora.Engine.Diagnostics.Log.Warning("[Tutorial] " + GetType().Name + ": no " + name + " to point at; the tap is skipped");
            tutorialManager?.HideHint();
            yield break;
        }
        allowedItem = target;
        ShowFinger(target.SceneObject.Transform, fingerShift, circleSize, circleShift, 0f, false);
        WatchMother();
        waiting = true;
        while (waiting) yield return null;
        HideHintAndFinger();
        allowedItem = null;
        // The tap's walk starts with the next frames; a mother already at the object never walks,
        // and waiting for her arrival then would hold the lesson for ever.
        yield return null;
        while (!motherArrived && MotherBusy()) yield return null;
    }

    private bool MotherBusy()
    {
        var mother = Player.instance;
        if (!mother.IsAlive() || !watchedAgent.IsAlive()) return false;
        return watchedAgent.IsMoving() || mother.taking || (Lumora.Game.Characters.Commands.CommandBuffer.Instance?.NumCommands() ?? 0) > 0;
    }

    /// <summary>Notes the next arrival of the mother's agent; <see cref="motherArrived"/> tells when it came (at once without a mother).</summary>
    protected void WatchMother()
    {
        StopWatchingMother(false);
        watchedAgent = Player.instance.IsAlive() ? Player.instance.agent : null;
        if (!watchedAgent.IsAlive())
        {
            watchedAgent = null;
            motherArrived = true;
            return;
        }
        watchedAgent.onTargetReached += onMotherArrived;
    }

    private void StopWatchingMother(bool arrived)
    {
        if (watchedAgent is not null) watchedAgent.onTargetReached -= onMotherArrived;
        watchedAgent = null;
        motherArrived = arrived;
    }

    /// <summary>
    /// Makes sure the player holds a charge of <paramref name="type"/> before a lesson asks for
    /// its use: with none the use would only open the shop and the lesson would wait for ever.
    /// </summary>
    protected void GiveAChargeIfNone(int type)
    {
        if (BoosterCharges.Get(Settings, type) > 0) return;
        Lumora.Engine.Diagnostics.Log.Info("[Tutorial] " + GetType().Name + ": booster " + type.ToString(CultureInfo.InvariantCulture) + " has no charge; the lesson gives one");
        BoosterCharges.Add(Settings, type, 1);
        dataBus?.Signal(GameActions.RefreshBoosters);
    }

    /// <summary>
    /// Gives back the charge of the next use of a booster <paramref name="accepts"/> takes, once:
    /// the listener lives in the group "WaitBooster" and clears it when it has paid.
    /// </summary>
    protected void RefundNextUse(Func<int, bool> accepts, Action? onUsed = null)
    {
        dataBus?.ClearGroup(RefundGroup);
        refundPending = true;
        dataBus?.OnSignal(GameActions.BoosterUsed, (_, data) =>
        {
            var booster = -1;
            if (data is null || !data.Has("Booster", ref booster) || !accepts(booster)) return;
            dataBus?.ClearGroup(RefundGroup);
            refundPending = false;
            BoosterCharges.Add(Settings, booster, 1);
            onUsed?.Invoke();
        }, RefundGroup);
    }

    // A refund still waiting belongs to the play it was promised in, not to the next one.
    private void DropRefund()
    {
        if (!refundPending) return;
        refundPending = false;
        dataBus?.ClearGroup(RefundGroup);
    }

    /// <summary>The listener group of the booster refund.</summary>
    public const string RefundGroup = "WaitBooster";

    public override void Reset(Action<bool> onFinish)
    {
        DropRefund();
        EndLesson();
        // The soft reset has let the level flow and the timer run again: let go of the holds too,
        // so the runner's hold after the reset pauses them anew instead of counting itself held.
        TutorialHolds.ReleaseAll(this);
        base.Reset(onFinish);
    }

    public override void Dispose()
    {
        EndLesson();
        base.Dispose();
    }

    protected override void OnDestroy()
    {
        DropRefund();
        EndLesson();
        base.OnDestroy();
    }

    /// <summary>Puts back what the lesson changed in the scene; called on every way out, the normal end included.</summary>
    protected virtual void EndLesson()
    {
        AllowAll();
        StopWatchingMother(false);
    }

    /// <summary>The last step of every lesson: lifts what the lesson still holds before the runner ends.</summary>
    protected IEnumerator? Done()
    {
        EndLesson();
        return null;
    }
}
