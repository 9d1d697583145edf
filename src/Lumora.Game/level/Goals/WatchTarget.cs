using Lumora.Game.Core.Bus;

namespace Lumora.Game.Levels.Goals;

/// <summary>
/// An extra goal that watches for a failure. The first failure of an arming sets its flag and
/// signals <see cref="GameActions.GameOver"/> with no payload, which ends the level; later ones
/// signal nothing until <see cref="GameActions.Continue"/> clears the flag.
/// </summary>
public abstract class WatchTarget : LevelTarget
{
    /// <summary>The goal has failed in this arming.</summary>
    protected bool failed;

    public override bool IsAccomplished() => !failed;

    public override void Initialize(IDataBus bus)
    {
        base.Initialize(bus);
        failed = false;
        Subscribe(bus);
        bus.OnSignal(GameActions.Continue, OnContinue, Group);
    }

    /// <summary>Fails the goal now and ends the level, failed before or not.</summary>
    public override void ForceFail()
    {
        failed = true;
        dataBus?.Signal(GameActions.GameOver);
    }

    public override void Reset()
    {
        ClearListeners();
        failed = false;
        score = 0;
        RequestCurrentLevel();
    }

    /// <summary>The kind's own listeners, subscribed in its group before the one to <see cref="GameActions.Continue"/>.</summary>
    protected abstract void Subscribe(IDataBus bus);

    /// <summary>Fails the goal unless it has failed already in this arming.</summary>
    protected void Fail()
    {
        if (failed) return;
        failed = true;
        dataBus?.Signal(GameActions.GameOver);
    }

    protected virtual void OnContinue(GameActions action, IDataProvider? data) => failed = false;
}
