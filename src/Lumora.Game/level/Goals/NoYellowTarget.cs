using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Levels.Goals;

/// <summary>The extra goal of serving one character before any of its needs turns yellow.</summary>
public sealed class NoYellowTarget : WatchTarget
{
    /// <summary>The bonus the winner panel adds for this goal of a won level.</summary>
    public int priceAdditionalGoal;

    /// <summary>The character watched.</summary>
    public string character = string.Empty;

    public int PriceAdditionalGoal => priceAdditionalGoal;

    /// <summary>Failed in this arming.</summary>
    public bool fail => failed;

    protected override void Subscribe(IDataBus bus) => bus.OnSignal(GameActions.YellowTimer, OnYellow, Group);

    private void OnYellow(GameActions action, IDataProvider? data)
    {
        var need = NeedOf(data);
        CustomDebug.Log("Yellow " + (need is null ? "null" : (need.Character != character).ToString()));
        if (need is not null && need.Character == character) Fail();
    }
}
