using Lumora.Game.Core.Bus;

namespace Lumora.Game.Levels.Goals;

/// <summary>The extra goal of letting no need turn red.</summary>
public sealed class NoRedTarget : WatchTarget
{
    /// <summary>Failed in this arming.</summary>
    public bool fail => failed;

    protected override void Subscribe(IDataBus bus) => bus.OnSignal(GameActions.RedTimer, OnRed, Group);

    private void OnRed(GameActions action, IDataProvider? data) => Fail();
}
