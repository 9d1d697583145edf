using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tests.Characters.Commands;

namespace Lumora.Game.Tests.Levels.Flow;

/// <summary>The shipped level 12 played to its second chances, which are bought through the offer's button.</summary>
public sealed class PaidTimeTests
{
    private const int Second = 30;

    [Fact]
    public void SixtySecondsBoughtWhenNoNeedIsPlannedAnyMoreBringNeedsAndLastTheWholeMinute()
    {
        using var house = new HouseTaps(12);
        var fails = new List<(bool timeIsOver, bool allDone)>();
        house.Bus.OnSignal(GameActions.Fail, (_, d) => fails.Add((d?.Get<bool>("TimeIsOver") ?? false, d?.Get<bool>("AllDone") ?? false)));
        Wallet.GetWallet(Wallet.CurrencyType.crystals, string.Empty).Add(500);
        var tasks = TasksModule.instance!;
        var offer = house.Scene.FindFirst<SecondChancePanelControl>()!;

        // Nobody is served: every need runs out, the first chance brings three more, and the time
        // runs out while the last of them still waits, with nothing more planned.
        Assert.True(house.Host.StepUntil(() => fails.Count == 1, 300 * Second), "the level was never lost");
        Assert.Equal((false, true), fails[0]);
        PlayOn(house, offer);
        Assert.True(house.Host.StepUntil(() => fails.Count == 2, 120 * Second), "the level was not lost again");
        Assert.Equal((true, false), fails[1]);
        foreach (var queue in tasks.NeedsQueues) Assert.False(queue.HasPointLeft, queue.settings.character + " still has a need planned");

        var placed = tasks.PlacedNeeds.Count;
        PlayOn(house, offer);
        house.Host.Step(50 * Second);

        Assert.InRange(tasks.PlacedNeeds.Count - placed, 1, int.MaxValue);
        Assert.Equal(2, fails.Count);
        Assert.True(house.Host.StepUntil(() => fails.Count == 3, 30 * Second), "the bought minute did not end");
        Assert.Equal((true, false), fails[2]);
    }

    // The offer's continue button, pressed where it is drawn once the offer is up.
    private static void PlayOn(HouseTaps house, SecondChancePanelControl offer)
    {
        Assert.True(house.Host.StepUntil(() => offer.IsOpen, 5 * Second), "the offer did not open");
        house.Host.Step(Second);
        var button = ScreenTaps.Wired(house.Scene, offer, nameof(SecondChancePanelControl.ContinueBtnClick));
        Assert.True(button is not null && ScreenTaps.Tap(house.Scene, button, house.Tap), "the offer's continue button is not drawn");
        Assert.True(house.Host.StepUntil(() => !offer.IsOpen, 5 * Second), "the offer did not close");
    }
}
