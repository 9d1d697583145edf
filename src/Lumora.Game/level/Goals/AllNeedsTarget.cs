using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;

namespace Lumora.Game.Levels.Goals;

/// <summary>The extra goal of letting no need of the level end unserved; it counts the served ones against every time point of the level.</summary>
public sealed class AllNeedsTarget : WatchTarget
{
    /// <summary>The bonus the winner panel adds for this goal of a won level.</summary>
    public int priceAdditionalGoal;

    public int PriceAdditionalGoal => priceAdditionalGoal;

    /// <summary>Failed in this arming.</summary>
    public bool loose => failed;

    // Every point of every schedule, enabled or not.
    protected override int TargetScoreOf(Level? level)
    {
        if (level is null) return 0;
        var count = 0;
        foreach (var settings in level.settings)
            if (settings is not null) count += settings.points.Count;
        return count;
    }

    protected override void Subscribe(IDataBus bus)
    {
        bus.OnSignal(GameActions.NeedFinalized, OnNeedFinalized, Group);
        bus.OnSignal(GameActions.NeedSatisfied, OnNeedSatisfied, Group);
    }

    private void OnNeedFinalized(GameActions action, IDataProvider? data)
    {
        if (!(data?.Get<bool>("State") ?? false)) Fail();
    }

    private void OnNeedSatisfied(GameActions action, IDataProvider? data) => score++;
}
