/*
 * Times a Lemonator's work cycle and checks what starts, pauses, shortens and restarts it. Maker
 * builds the machine, lets it in at level 6 and starts play; SecondsToALemonade then steps frames
 * until a glass is ready and returns the time as a number the tests compare exactly. The tests
 * steer the machine through static named events, upgrades, and its Broke, Repair and Reset
 * methods.
 */
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tests.Needs.HouseObjects;

public sealed class LemonatorTests : IDisposable
{
    private readonly KitchenFixture f = new();

    /// <summary>
    /// The fixture also clears the shared upgrades, so a booster applied in one test does not
    /// shorten the cycles of the next.
    /// </summary>
    public void Dispose() => f.Dispose();

    // The maker with its glass on top, its dial and the tap forwarder, authored with a cycle of
    // the given length, let in by a level from 6 on and with play started.
    private Lemonator Maker(float authored = 10f, bool play = true)
    {
        var root = f.Scene.CreateObject("Lemonator");
        var maker = root.AddComponent<Lemonator>();
        // Set before the first frame and Init, so that it is the authored value Reset later
        // returns to.
        maker.prepareTime = authored;
        maker.provider = root.AddComponent<AbilityInterfaceProvider>();
        maker.timerUI = f.Dial("LemonatorDial");
        var glass = f.Scene.CreateObject("Glass", root);
        glass.AddComponent<InterfaceCollect>();
        maker.prefab = glass.AddComponent<Lemonade>();
        f.Step();
        maker.Init(6);
        if (play) EventDelegate.GetEvent("GameStarted").Trigger(null);
        return maker;
    }

    // Seconds of play until a lemonade stands ready, in the fixture's quarter-second frames.
    private float SecondsToALemonade(Lemonator maker)
    {
        var frames = 0;
        // The limit of 200 frames is 50 seconds, well above the longest cycle of 10. A maker that
        // never finishes returns 50 and fails the comparison, and one with a glass already
        // standing returns 0.
        while (!maker.lemonade.IsAlive() && frames < 200)
        {
            f.Step();
            frames++;
        }
        return frames * KitchenFixture.Frame;
    }

    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, 5f)]
    public void ACycleLastsTenSecondsAndHalfAsLongUnderTheWorkSpeedBooster(bool booster, float seconds)
    {
        // Applied before the maker is built. A speed of 2 divides the 10 seconds by two, giving 5
        // seconds or 20 frames.
        if (booster) UpgradesSystem.Instance.ApplyUpgrade(KitchenFixture.Upgrade(WorkTime.InstantWorkId, (Parameter.Speed, 2f)));
        var maker = Maker();

        Assert.Equal(seconds, SecondsToALemonade(maker));
        Assert.Equal("Lemonade", maker.lemonade!.SceneObject.Name);
        Assert.Same(maker.lemonade.GetComponent<InterfaceCollect>(), maker.provider!.providedInterface);
        Assert.False(maker.timerUI!.IsShown);
    }

    [Fact]
    public void AReadyLemonadeWaitsAloneAndTakingItStartsTheNextCycle()
    {
        var maker = Maker();
        SecondsToALemonade(maker);
        var first = maker.lemonade!;
        // Long enough for two more cycles, so a maker that went on working would have replaced the
        // glass or shown its dial.
        f.StepSeconds(20f);
        Assert.Same(first, maker.lemonade);
        Assert.False(maker.timerUI!.IsShown);

        // Taking has two steps: OnBeforeTake withdraws the glass's interface from the provider,
        // and OnTaked clears the lemonade and starts a full new cycle.
        first.OnBeforeTake();
        Assert.Null(maker.provider!.providedInterface);
        first.OnTaked();
        Assert.Null(maker.lemonade);
        Assert.True(maker.timerUI.IsShown);
        Assert.Equal(10f, SecondsToALemonade(maker));
        Assert.NotSame(first, maker.lemonade);
    }

    [Fact]
    public void TheStoryAndABreakPauseTheCycleWithItsTimeLeft()
    {
        var maker = Maker();
        // Uses 4 of the 10 seconds. Neither 20-second pause may count, so 6 seconds, or 24 frames,
        // must remain at the end.
        f.StepSeconds(4f);
        EventDelegate.GetEvent("StopLemonator").Trigger(null);
        f.StepSeconds(20f);
        Assert.False(maker.timerUI!.IsShown);
        Assert.Null(maker.lemonade);
        EventDelegate.GetEvent("StartLemonator").Trigger(null);
        // Breaks the maker in the same frame as the restart, so no work time passes between the
        // two pauses.
        maker.Broke();
        f.StepSeconds(20f);
        Assert.Null(maker.lemonade);
        maker.Repair();
        Assert.Equal(6f, SecondsToALemonade(maker));
    }

    [Fact]
    public void ABrokenMakerHoldsItsReadyLemonadeBackUntilRepaired()
    {
        var maker = Maker();
        SecondsToALemonade(maker);
        maker.Broke();
        // Only the provided interface is withdrawn; the lemonade stays and is offered again after
        // the repair.
        Assert.Null(maker.provider!.providedInterface);
        maker.Repair();
        Assert.Same(maker.lemonade!.GetComponent<InterfaceCollect>(), maker.provider.providedInterface);
    }

    [Fact]
    public void ShowingTheMakerAgainDuringPlayKeepsItWorking()
    {
        var maker = Maker();
        // Show must neither stop the work nor change the cycle, which still takes the full 10
        // seconds.
        maker.Show();
        Assert.True(maker.working);
        Assert.Equal(10f, SecondsToALemonade(maker));
    }

    [Fact]
    public void AResetReturnsToTheAuthoredCycleAndWaitsForPlay()
    {
        var maker = Maker(authored: 8f);
        var upgrade = KitchenFixture.Upgrade(Lemonator.UpgradeName, (Parameter.PrepareTime, 6f));
        UpgradesSystem.Instance.ApplyUpgrade(upgrade);
        Assert.Equal(6f, maker.prepareTime);
        // The upgrade is removed before the reset, so nothing holds the time at 6 and the authored
        // 8 can return.
        UpgradesSystem.Instance.RemoveUpgrade(upgrade);

        maker.Reset();

        Assert.Equal(8f, maker.prepareTime);
        Assert.False(maker.working);
        // More than two cycles of 8 seconds, so an empty maker shows that it waits for
        // GameStarted.
        f.StepSeconds(20f);
        Assert.Null(maker.lemonade);
        EventDelegate.GetEvent("GameStarted").Trigger(null);
        Assert.Equal(8f, SecondsToALemonade(maker));
    }

    /// <summary>
    /// Level 5 is the case between the two limits: the maker is available but its picture is still
    /// hidden.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void TheMakerWorksFromLevelFiveAndIsThereFromLevelSix(int level, bool shown)
    {
        var root = f.Scene.CreateObject("Lemonator");
        var maker = root.AddComponent<Lemonator>();
        var picture = f.Scene.CreateObject("Picture", root).AddComponent<Lumora.Engine.Rendering.SpriteRenderer>();
        maker.currentLemonatorImage = picture;
        f.Step();
        // Switched off by hand, so an active picture afterwards can only come from Init.
        picture.SceneObject.SetActive(false);

        maker.Init(level);

        Assert.Equal(level >= 5, maker.isAvailable);
        Assert.Equal(shown, picture.SceneObject.ActiveSelf);
    }
}
