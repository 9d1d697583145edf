using Lumora.Game.Core.Bus;

namespace Lumora.Game.Levels.Goals;

/// <summary>The extra goal of serving one character before any of its needs turns yellow; it counts that character's served needs.</summary>
public sealed class CharacterLikesTarget : WatchTarget
{
    /// <summary>The character watched.</summary>
    public string character = string.Empty;

    /// <summary>Failed in this arming.</summary>
    public bool fail => failed;

    protected override void Subscribe(IDataBus bus)
    {
        bus.OnSignal(GameActions.YellowTimer, OnYellow, Group);
        bus.OnSignal(GameActions.NeedSatisfied, OnNeedSatisfied, Group);
    }

    private void OnYellow(GameActions action, IDataProvider? data)
    {
        if (NeedOf(data) is { } need && need.Character == character) Fail();
    }

    private void OnNeedSatisfied(GameActions action, IDataProvider? data)
    {
        if (NeedOf(data) is { } need && need.Character == character) score++;
    }
}
