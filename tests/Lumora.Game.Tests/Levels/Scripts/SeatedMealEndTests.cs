/*
 * Plays a shipped level with the Autoplayer until the husband's FoodNeedSpecial is satisfied, then
 * follows the end of his meal. The need first listens for keep-walking while he sits in his idle,
 * and later his agent goes back to Walk. The phases are awaited in that order, since each starts
 * from the state the last one left.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Needs;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tests.Needs;

namespace Lumora.Game.Tests.Levels.Scripts;

/// <summary>The shipped lesson levels' seated dinner, played by taps: the husband eats, sits on, and gets up.</summary>
public sealed class SeatedMealEndTests : IDisposable
{
    /// <summary>
    /// StepUntil takes its limit in frames; 260 seconds become 7800 of them.
    /// </summary>
    private const int FramesPerSecond = 30;

    private ShippedLevelFixture? f;

    public void Dispose() => f?.Dispose();

    [Theory]
    [InlineData("House1/Levels/Level23.asset")]
    [InlineData("House1/Levels/Level26.asset")]
    public void AfterHisDinnerTheHusbandSitsOnAMomentAndThenWandersAgain(string level)
    {
        f = new ShippedLevelFixture(level);
        var bot = new Autoplayer(f.Tap, 7);
        Assert.True(f.Start(), "the level did not start");
        FoodNeedSpecial? dinner = null;
        // Runs once a frame as the condition of StepUntil, so it also makes the bot play. The
        // first dinner found is kept, and the later checks look at that same need.
        bool Served()
        {
            bot.Think();
            dinner ??= f.Tasks.PlacedNeeds.OfType<FoodNeedSpecial>().FirstOrDefault();
            return dinner is { satisfied: true };
        }
        Assert.True(f.Host.StepUntil(Served, 260 * FramesPerSecond), "the husband's dinner was never served: " + string.Join("; ", bot.Journal));
        var husband = CharactersManager.Instance.Get("Husband")!;

        // He sits on in his idle after eating, and does not wander by himself.
        Assert.True(f.Host.StepUntil(() => dinner!.listensForKeepWalking, 10 * FramesPerSecond), "he never sat on after eating");
        // Still listening after 1.5 s shows that sitting on is a real pause and not a single
        // frame.
        f.Host.StepSeconds(1.5f);
        Assert.True(dinner!.listensForKeepWalking, "he got up at once");
        Assert.Same(dinner.sitAnimation, husband.animator!.currSettings);

        Assert.True(f.Host.StepUntil(() => husband.agent!.state == Agent.State.Walk, 8 * FramesPerSecond), "he never wandered again after the meal");
        Assert.False(dinner.listensForKeepWalking);
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }
}
