using System.Collections;
using System.Runtime.ExceptionServices;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Routines;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Levels;
using Lumora.Game.Economy;

namespace Lumora.Game.Levels.Flow;

public sealed partial class TasksModule
{
    /// <summary>Seconds of engine time between a game over (and its one frame) and the look at the goals.</summary>
    public const float DecisionDelay = 1f;

    /// <summary>The most seconds the decision waits for rewards still flying to the main goal.</summary>
    public const float RewardWaitBudget = 5f;

    /// <summary>Seconds a second chance adds when the time ran out.</summary>
    public const float ContinueSeconds = 60f;

    /// <summary>Needs a second chance adds when none was left.</summary>
    public const int ContinueNeeds = 3;

    /// <summary>The named event that empties the player's command queue.</summary>
    public const string ClearCommandsEvent = "OnClearCommands";

    private static readonly WaitSeconds decisionDelay = new(DecisionDelay);

    private RoutineHandle decision;

    /// <summary>
    /// A game over has been taken up in this run of the level: later ones are ignored until a
    /// second chance or the reset, so one run yields one decision, one <see cref="GameActions.Win"/>
    /// or <see cref="GameActions.Fail"/>.
    /// </summary>
    public bool IsGameOverTaken { get; private set; }

    // The progress of this run has been stored: a second Win must not move it on twice.
    private bool progressStored;

    // The taken game over said every need was done: a second chance must bring needs back.
    private bool allDoneAtGameOver;

    private void ClearOutcome()
    {
        StopRoutine(decision);
        decision = default;
        IsGameOverTaken = false;
        progressStored = false;
        allDoneAtGameOver = false;
    }

    private void OnGameOver(GameActions action, IDataProvider? data)
    {
        CustomDebug.Log("GameOver");
        if (IsGameOverTaken)
        {
            Log.Info("[Tasks] A second game over of the same run is ignored.");
            return;
        }
        IsGameOverTaken = true;
        SetLoopTimeScale(0f);
        EventDelegate.GetEvent(ClearCommandsEvent).Trigger(new DataBox());
        var allDone = Flag(data, "AllDone");
        var timeIsOver = Flag(data, "TimeIsOver");
        var forceWin = Flag(data, "ForceWin");
        allDoneAtGameOver = allDone;
        StopRoutine(decision);
        decision = StartRoutine(Decide(allDone, timeIsOver, forceWin));
    }

    private static bool Flag(IDataProvider? data, string key)
    {
        var value = false;
        return data is not null && data.Has(key, ref value) && value;
    }

    private IEnumerator Decide(bool allTasksDone, bool timeIsOver, bool forceWin)
    {
        yield return null;
        Log.Info("[Tasks] Check " + allTasksDone + " " + timeIsOver);
        yield return decisionDelay;

        var level = currLevel ?? loadedLevel;
        var main = level?.mainTarget;
        if (main is not null)
        {
            var budget = RewardWaitBudget;
            while (main.waiting && budget > 0)
            {
                budget -= Time.DeltaTime;
                yield return null;
            }
        }
        var failAdd = false;
        if (level is not null)
        {
            foreach (var goal in level.additionalTargets)
            {
                if (goal is null || goal.IsAccomplished()) continue;
                failAdd = true;
                break;
            }
        }
        var mainMet = main is null || main.IsAccomplished();
        CustomDebug.Log("GameOver " + failAdd + " " + mainMet);
        decision = default;
        var number = level?.levelNumber ?? 0;
        if (forceWin) SignalWin(dataBus);
        else if (failAdd) dataBus.Signal(GameActions.Fail, new DataBox("Reason", 1, "Level", number));
        else if (!mainMet) dataBus.Signal(GameActions.Fail, new DataBox("Reason", 0, "Level", number, "AllDone", allTasksDone, "TimeIsOver", timeIsOver));
        else
        {
            CustomDebug.Log("Win");
            SignalWin(dataBus);
        }
    }

    /// <summary>
    /// Signals <see cref="GameActions.Win"/> with everything its listeners store (the next level's
    /// index, the cancelled life debt, the unpaid reward) written as one change: a game killed
    /// during the win keeps the level won with its life and reward, or not won at all. A listener
    /// that fails keeps what the others stored, as a signal does; its fault is thrown after.
    /// </summary>
    public static void SignalWin(IDataBus bus)
    {
        ArgumentNullException.ThrowIfNull(bus);
        ExceptionDispatchInfo? fault = null;
        StoredChange.Run(null, () =>
        {
            try
            {
                bus.Signal(GameActions.Win);
            }
            catch (Exception e)
            {
                fault = ExceptionDispatchInfo.Capture(e);
            }
        });
        fault?.Throw();
    }

    // The next level's index is stored the moment the level is won, before any panel shows.
    private void OnWin(GameActions action, IDataProvider? data)
    {
        SetLoopTimeScale(0f);
        if (progressStored) return;
        progressStored = true;
        currentLevelInd += 1;
        LevelController.Instance.SetCurrentLevel(currentHouseInd, currentLevelInd);
    }

    private void OnFail(GameActions action, IDataProvider? data) => SetLoopTimeScale(0f);

    private void OnContinue(GameActions action, IDataProvider? data)
    {
        var reason = data?.Get<int>("Reason") ?? 0;
        CustomDebug.Log("Continue " + reason);
        var allDone = allDoneAtGameOver || (needsQueues.Count > 0 && AllQueuesDone());
        gameOver = false;
        StopRoutine(decision);
        decision = default;
        IsGameOverTaken = false;
        allDoneAtGameOver = false;
        SetLoopTimeScale(1f);
        currLevel = loadedLevel;
        var timeIsOver = data?.Get<bool>("TimeIsOver") ?? false;
        if (reason != 0 && currLevel is not null)
        {
            foreach (var goal in currLevel.additionalTargets) goal?.Reset();
            foreach (var goal in currLevel.additionalTargets) goal?.Initialize(dataBus);
        }
        if (reason == 0)
        {
            // Needs that were planned but never came (a skipped late one) keep the count of the
            // needs left above 0; a second chance paid for after every need was done still gets them.
            // More time paid for when no need is still to come would be a minute with nothing new
            // to do, ended early by the last live need: it gets needs too.
            if (LeftNeeds() == 0 || allDone || (timeIsOver && !AnyNeedToCome())) AddNeeds(ContinueNeeds);
            if (timeIsOver) LevelController.Instance.levelTimer.Add(ContinueSeconds);
        }
        foreach (var queue in needsQueues) queue.current?.Reset();
    }

    private void InitializeGoals(Level level)
    {
        level.mainTarget?.Initialize(dataBus);
        foreach (var goal in level.additionalTargets) goal?.Initialize(dataBus);
    }

    private static void ResetGoals(Level? level)
    {
        if (level is null) return;
        level.mainTarget?.Reset();
        foreach (var goal in level.additionalTargets) goal?.Reset();
    }
}
