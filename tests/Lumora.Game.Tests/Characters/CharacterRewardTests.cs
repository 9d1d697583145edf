/*
 * Checks the coins and callbacks that follow a character's WishDone. The constructor puts a bare
 * character with a burst object into a RewardsFixture, and the tests then step its host until
 * coins have had time to arrive. A callback comes with the first coin, so a request that sends no
 * coins never calls back.
 */
using Lumora.Game.Characters;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Presentation.Effects;
using Lumora.Game.Tests.Presentation.Rewards;

namespace Lumora.Game.Tests.Characters;

public class CharacterRewardTests : IDisposable
{
    private readonly RewardsFixture f = new();
    private readonly Character character;

    public CharacterRewardTests()
    {
        var o = f.Host.Scene.CreateObject("Husband");
        character = o.AddComponent<Character>();
        character.Name = "Husband";
        // A burst object without looks ends each burst at once.
        character.wishDoneAnim = f.Host.Scene.CreateObject("Burst", o).AddComponent<WishDoneAnimation>();
        f.Host.Step();
    }

    public void Dispose() => f.Dispose();

    // Goals ask for their bursts one after another in the same frame; each must get its callback,
    // even with new needs scheduled meanwhile.
    [Fact]
    public void Every_burst_asked_for_rewards_its_own_caller_when_its_first_coin_arrives()
    {
        var calls = new List<string>();
        var template = f.Host.Scene.CreateObject("Eat").AddComponent<Need>();
        template.settings.duration = 100f;

        character.WishDone(true, false, 5, 0, () => calls.Add("happiness"));
        character.WishDone(true, true, 1, 1, () => calls.Add("likes"));
        character.ScheduleNeed(new DataBox("Need", template.Init(character.SceneObject), "Time", 5f));
        character.ScheduleNeed(new DataBox("Need", template.Init(character.SceneObject), "Time", 5f));
        // Stops as soon as both callbacks are in; the 60 extra frames after it would reveal one
        // that came twice.
        f.Host.StepUntil(() => calls.Count >= 2, 600);
        f.Host.Step(60);

        // Sorted before comparing, so the test does not depend on which coin arrives first.
        Assert.Equal(new[] { "happiness", "likes" }, calls.OrderBy(c => c));
        Assert.Equal(1, character.numCoins);
    }

    /// <summary>
    /// Zero and negative counts are refused even on success, and a failed need gets nothing even
    /// with 5 coins.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(true, -2)]
    [InlineData(false, 5)]
    public void No_coins_fly_and_no_callback_comes_without_coins_or_for_a_failed_need(bool success, int coins)
    {
        var called = false;

        character.WishDone(success, false, coins, 0, () => called = true);
        f.Host.Step(200);

        Assert.False(called);
        Assert.DoesNotContain(f.Icons(), i => i.SceneObject.ActiveSelf);
    }
}
