using System.Collections;
using System.Globalization;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Tutorials;

/// <summary>
/// A tutorial whose steps are content: a level script whose <see cref="stepsSettings"/> records
/// the step runner plays one after another, record i as step i (so a jump names a record). The
/// records are checked when the steps are prepared: a record that cannot play (a kind this build
/// has no routine for, a field its kind needs left empty, a value outside its enumeration) is
/// logged with the tutorial's name and the record's index and plays as an empty step.
/// <para>
/// Forbidders added by its steps stay until a step removes them, and go on
/// <see cref="Reset"/> and <see cref="Dispose"/>, so a replayed or replaced level never keeps
/// them. The routines of the hint, finger, highlight and wait kinds are in
/// <c>TutorialSettings.Steps.cs</c>.
/// </para>
/// </summary>
public sealed partial class TutorialSettings : TutorialBase
{
    /// <summary>The permission action of closing a panel.</summary>
    public const string ClosePanelAction = "ClosePanel";

    public bool _forbidClicks = true;
    public bool _forbidDrops = true;
    public bool _pauseGameTimer = true;
    public bool _pauseTasksManager = true;
    public bool _waitForGameStart = true;

    /// <summary>The step records, in playing order.</summary>
    public List<Step> stepsSettings = new();

    private readonly List<GameActions> waitingActions = new();
    private readonly Dictionary<string, AllowanceChecker> forbidders = new(StringComparer.Ordinal);
    private readonly HashSet<int> brokenSteps = new();
    private bool listening;

    public override bool forbidClicks => _forbidClicks;
    public override bool forbidDrops => _forbidDrops;
    public override bool pauseGameTimer => _pauseGameTimer;
    public override bool pauseTasksManager => _pauseTasksManager;
    public override bool waitForGameStart => _waitForGameStart;

    /// <summary>The signals that <see cref="StepType.WaitEvent"/> records with <c>any</c> still expect.</summary>
    public IReadOnlyList<GameActions> WaitingActions => waitingActions;

    /// <summary>The actions its steps forbid now, by name.</summary>
    public IReadOnlyCollection<string> ForbiddenActions => forbidders.Keys;

    public override void Reset(Action<bool> onFinish)
    {
        RemoveForbidders();
        base.Reset(onFinish);
    }

    public override void Dispose()
    {
        base.Dispose();
        RemoveForbidders();
        StopListening();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        RemoveForbidders();
        StopListening();
    }

    protected override void PrepareSteps()
    {
        StopListening();
        CustomDebug.Log("[Tutor] PrepareSteps " + steps.Count);
        Validate();
        for (var i = 0; i < stepsSettings.Count; i++)
        {
            var index = i;
            steps.Add(() => Play(index));
            var record = stepsSettings[i];
            if (record is { type: StepType.WaitEvent, any: true } && !waitingActions.Contains(record.gameActions)) waitingActions.Add(record.gameActions);
        }
        if (dataBus is null) return;
        dataBus.OnSignal<GameActions>(OnGameAction);
        listening = true;
    }

    private void StopListening()
    {
        if (!listening || dataBus is null) return;
        dataBus.RemoveListener<GameActions>(OnGameAction);
        listening = false;
    }

    /// <summary>
    /// Hears every signal: a signal that an <c>any</c> wait expects counts from now on. When the
    /// player is asked for what they lack, a "ClosePanel" its steps forbade is lifted: the offer's
    /// panel could not be closed otherwise, and the player would be stuck on it.
    /// </summary>
    public void OnGameAction(GameActions n, IDataProvider? d)
    {
        waitingActions.Remove(n);
        if (n == GameActions.NotEnoughResources && forbidders.Remove(ClosePanelAction, out var checker))
            Permissions.RemoveForbider(ClosePanelAction, checker);
    }

    private IEnumerator? Play(int index)
    {
        var step = index < stepsSettings.Count ? stepsSettings[index] : null;
        if (step is null || brokenSteps.Contains(index)) return null;
        return step.type switch
        {
            StepType.Standart => StandartStep(step),
            StepType.ShowHint => ShowHint(step),
            StepType.HideHint => Once(() => tutorialManager?.HideHint()),
            StepType.ShowFinger => ShowFinger(step),
            StepType.HideFinger => Once(() => tutorialManager?.HideFinger()),
            StepType.Highlight => Highlight(step),
            StepType.Unhighlight => Once(() => tutorialManager?.Unhighlight()),
            StepType.TutorialElementState => TutorialElementState(step),
            StepType.SchedulePoint => Once(() => SchedulePoint(step.characterName, step.specialPointName, step.time, step.direction)),
            StepType.WaitTime => WaitTime(step),
            StepType.WaitEvent => WaitEvent(step),
            StepType.WaitGameStarted => WaitGameStarted(),
            StepType.WaitItemInUse => WaitItemInUse(step),
            StepType.WaitItemClick => WaitItemClick(),
            StepType.WaitMotherRun => WaitMotherRun(),
            StepType.WaitHintClose => WaitHintClose(),
            StepType.CheckPlayerPrefs => CheckPlayerPrefs(step),
            StepType.SetPlayerPrefs => SetPlayerPrefs(step),
            StepType.AddForbidder => AddForbidder(step),
            StepType.RemoveForbidder => RemoveForbidder(step),
            StepType.AssignAllowedItem => AssignAllowedItem(step),
            StepType.TriggerEvent => Traced(index, TriggerEvent(step)),
            StepType.ScheduleNeed => Traced("[TE] Schedule need " + step.characterName + " " + step.need, ScheduleNeed(step)),
            StepType.WaitNoActiveNeeds => WaitNoActiveNeeds(),
            StepType.PlayAnimation => Traced(index, PlayAnimation(step)),
            StepType.PopupPhrase => PopupPhrase(step),
            StepType.CookingFood => CookingFood(step),
            StepType.CustomScript => CustomScript(step),
            StepType.HiddenObject => Traced(index, HiddenObjectStep(step)),
            _ => null,
        };
    }

    private static IEnumerator? Traced(int index, IEnumerator? step) => Traced("Run step " + index.ToString(CultureInfo.InvariantCulture), step);

    private static IEnumerator? Traced(string trace, IEnumerator? step)
    {
        CustomDebug.Log(trace);
        return step;
    }

    private static IEnumerator Once(Action action)
    {
        action();
        yield return null;
    }

    /// <summary>Reads the stored flag and jumps to <c>stepTrue</c> when it is 1, else to <c>stepFalse</c>.</summary>
    public IEnumerator CheckPlayerPrefs(Step step)
    {
        var value = Application.Current?.Settings.GetInt(step.playerPrefsName, 0) ?? 0;
        setNextStep = value == 1 ? step.stepTrue : step.stepFalse;
        yield return null;
    }

    /// <summary>Stores 1 or 0 under the step's flag.</summary>
    public IEnumerator SetPlayerPrefs(Step step)
    {
        Application.Current?.Settings.SetInt(step.playerPrefsName, step.playerPrefsVal ? 1 : 0);
        yield return null;
    }

    public IEnumerator? AddForbidder(Step step)
    {
        if (!forbidders.ContainsKey(step.actionName))
        {
            var checker = new AllowanceChecker(IsActionAllowed, false);
            Permissions.AddForbider(step.actionName, checker);
            forbidders[step.actionName] = checker;
        }
        return null;
    }

    /// <summary>The decision of the step forbidders: refused for as long as the checker is registered.</summary>
    public bool IsActionAllowed(string action, IDataProvider? data)
    {
        CustomDebug.Log("Is allowed " + action);
        return false;
    }

    public IEnumerator? RemoveForbidder(Step step)
    {
        if (forbidders.Remove(step.actionName, out var checker)) Permissions.RemoveForbider(step.actionName, checker);
        return null;
    }

    private void RemoveForbidders()
    {
        foreach (var pair in forbidders) Permissions.RemoveForbider(pair.Key, pair.Value);
        forbidders.Clear();
    }

    /// <summary>Checks every record; each one that cannot play is logged and becomes an empty step.</summary>
    public void Validate()
    {
        brokenSteps.Clear();
        for (var i = 0; i < stepsSettings.Count; i++)
        {
            var problem = Problem(stepsSettings[i]);
            if (problem is null) continue;
            brokenSteps.Add(i);
            Log.Error("[Tutorial] " + SceneObject.Name + " step " + i.ToString(CultureInfo.InvariantCulture) + " (" + (stepsSettings[i]?.name ?? string.Empty) + "): " + problem + "; it is skipped");
        }
    }

    private static string? Problem(Step? step)
    {
        if (step is null) return "the record is empty";
        if (!Enum.IsDefined(step.type)) return "the kind " + ((int)step.type).ToString(CultureInfo.InvariantCulture) + " is unknown";
        if (!Enum.IsDefined(step.targetType)) return "the target kind " + ((int)step.targetType).ToString(CultureInfo.InvariantCulture) + " is unknown";
        if (!Enum.IsDefined(step.hintSpace)) return "the hint space " + ((int)step.hintSpace).ToString(CultureInfo.InvariantCulture) + " is unknown";
        return step.type switch
        {
            StepType.CheckPlayerPrefs or StepType.SetPlayerPrefs when string.IsNullOrEmpty(step.playerPrefsName) => "it names no stored flag (\"playerPrefsName\")",
            StepType.AddForbidder or StepType.RemoveForbidder or StepType.TriggerEvent when string.IsNullOrEmpty(step.actionName) => "it names no action (\"actionName\")",
            StepType.TutorialElementState when string.IsNullOrEmpty(step.tutorialElementName) => "it names no element (\"tutorialElementName\")",
            StepType.WaitItemInUse when string.IsNullOrEmpty(step.targetName) => "it names no item (\"targetName\")",
            StepType.SchedulePoint when string.IsNullOrEmpty(step.characterName) || string.IsNullOrEmpty(step.specialPointName) => "it names no character or point (\"characterName\", \"specialPointName\")",
            StepType.WaitEvent when !Enum.IsDefined(step.gameActions) => "the signal " + ((int)step.gameActions).ToString(CultureInfo.InvariantCulture) + " is unknown",
            StepType.ScheduleNeed or StepType.HiddenObject when step.need is null || string.IsNullOrEmpty(step.characterName) => "it names no need or character (\"need\", \"characterName\")",
            // Any other kind never asks for a hidden object: the step would wait for ever.
            StepType.HiddenObject when !NamesHiddenObject(step.need) => "its need " + step.need!.Name + " asks for no hidden object (a toy, book or TV need is)",
            StepType.CookingFood when string.IsNullOrEmpty(step.foodName) => "it names no recipe (\"foodName\")",
            StepType.CustomScript when step.customTutorial is null => "it names no custom step (\"customTutorial\")",
            StepType.AssignAllowedItem when step.targetType == ClickableType.CustomScript && step.customTutorial is null => "it names no custom step (\"customTutorial\")",
            StepType.PlayAnimation when step.animation is null => "it names no animation (\"animation\")",
            StepType.PopupPhrase when string.IsNullOrEmpty(step.characterName) || string.IsNullOrEmpty(step.hintKey) => "it names no character or phrase (\"characterName\", \"hintKey\")",
            _ => step.pauseTime < 0f || step.waitTime < 0f || float.IsNaN(step.pauseTime) || float.IsNaN(step.waitTime) ? "a time is negative" : null,
        };
    }
}
