/*
 * Plays a husband's dinner from arrival to outcome and checks its timing, which dishes it takes,
 * its reward, its seat and its place in the draw of needs. Setup builds a character and a
 * template, and Place makes an instance from the template and adds it to the loop, without which
 * stepping would not advance it. A test then calls ShouldStart, steps past the 1.5 s of sitting
 * down and only then offers a dish. Results are read from OnUnsatisfied and OnFinalized or from
 * the need's own fields. Upgrades live in a singleton, so they are cleared before and after each
 * test.
 */
using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Needs;
using Lumora.Game.Tests.Characters;

namespace Lumora.Game.Tests.Needs;

public sealed class FoodNeedTests : IDisposable
{
    private readonly CharacterFixture f = new();

    public FoodNeedTests() => UpgradesSystem.Instance.Clear();

    public void Dispose()
    {
        UpgradesSystem.Instance.Clear();
        f.Dispose();
    }

    /// <summary>
    /// The template is named HusbandDinner while its character is Husband. Both matter: the place
    /// mark is expected to be HusbandFood, and CanBeNext compares the previous need with the
    /// template's name.
    /// </summary>
    private (Character husband, FoodNeed template) Setup(float duration = 20f)
    {
        var husband = f.Character("Husband", 0f);
        var template = f.Template<FoodNeed>("HusbandDinner");
        template.settings.character = "Husband";
        template.settings.duration = duration;
        template.foodName = "CookedBacon";
        template.animation = f.Sequence(husband, "idle");
        return (husband, template);
    }

    /// <summary>
    /// Template values such as mult must be set before this call if the instance is to carry them.
    /// The need does not begin here; that takes ShouldStart.
    /// </summary>
    private FoodNeed Place(Character husband, FoodNeed template)
    {
        var need = (FoodNeed)template.Init(husband.SceneObject);
        f.Nav.Loop!.AddUpdatable(need);
        return need;
    }

    private Food Dish(string type, float x = 0f)
    {
        var dish = f.Nav.Scene.CreateObject("Dish").AddComponent<Food>();
        dish.foodType = type;
        dish.Transform.Position = new Vector3(x, 0, 0);
        return dish;
    }

    /// <summary>
    /// The expected time is 1.5 s of sitting down plus the 20 s countdown, 21.5 s in all, give or
    /// take 0.1 s. The check at 1.4 s pins the first part: the need has not started yet.
    /// </summary>
    [Fact]
    public void ATwentySecondNeedRunsOutTwentyOneAndAHalfSecondsAfterTheArrivalAsTheCountdownWaitsForTheCharacterToSit()
    {
        var (husband, template) = Setup();
        var need = Place(husband, template);
        Assert.Equal("HusbandFood", need.PlaceMark);
        var outcomes = new List<bool>();
        float? failedAt = null;
        // The callback notes the moment of failure itself. OnFinalized comes later, so the two
        // events are recorded separately.
        need.OnUnsatisfied += () => failedAt = f.Now;
        need.OnFinalized += outcomes.Add;

        var arrival = f.Now;
        need.ShouldStart();
        f.StepSeconds(1.4f);
        Assert.False(need.started);
        Assert.True(f.StepUntil(() => failedAt is not null, 30 * 25));

        Assert.InRange(failedAt!.Value - arrival, 21.5f - 0.1f, 21.5f + 0.1f);
        // The sit-down animation is told to exit and given 1.5 s before the need is over.
        Assert.Empty(outcomes);
        f.StepSeconds(1.6f);
        Assert.Equal(new[] { false }, outcomes);
    }

    /// <summary>
    /// CanApplyItem and Apply answer differently, hence two expected values. From 1.3 away
    /// CanApplyItem refuses the right dish, but Apply takes no position and accepts it. The
    /// lollipop is the reverse: CanApplyItem lets it through, while Apply returns false and leaves
    /// the need unsatisfied.
    /// </summary>
    [Theory]
    [InlineData("CookedBacon", 0f, true, true)]
    [InlineData("cookedbacon", 0f, false, false)]
    [InlineData("CookedEggs", 0f, false, false)]
    [InlineData("CookedBacon", 1.3f, false, true)]
    [InlineData("Lollipop", 0f, true, false)]
    public void OnlyTheDishAskedForInTheExactLetterCaseAndWithinReachIsTaken(string offered, float from, bool canApply, bool taken)
    {
        var (husband, template) = Setup();
        var need = Place(husband, template);
        need.ShouldStart();
        // 1.6 s is just past the 1.5 s of sitting down, so the need has started and can be served.
        f.StepSeconds(1.6f);
        Assert.True(need.started);
        Lumora.Game.Characters.Items.Item item = offered == "Lollipop"
            ? f.Nav.Scene.CreateObject("Lollipop").AddComponent<Lollipop>()
            : Dish(offered);

        Assert.Equal(canApply, need.CanApplyItem(item, new Vector3(from, 0, 0)));
        Assert.Equal(taken, need.Apply(item, null));
        Assert.Equal(taken, need.satisfied);
    }

    /// <summary>
    /// The upgrade sets Happiness to 12 and mult is 2, so the reward after serving is 24. Both are
    /// in place before the instance is made.
    /// </summary>
    [Fact]
    public void TheOvenUpgradeSetsTheRewardThatTheFactorMultipliesAndTheCharacterEatsAndGetsUp()
    {
        var oven = new SceneObject("OvenUpgrade").AddComponent<Upgrade>();
        oven.target = "Oven";
        oven.SetParameter(Parameter.Happiness, 12);
        UpgradesSystem.Instance.ApplyUpgrade(oven);
        var (husband, template) = Setup();
        template.mult = 2;
        var need = Place(husband, template);
        var outcomes = new List<bool>();
        need.OnFinalized += outcomes.Add;
        need.ShouldStart();
        f.StepSeconds(2f);

        Assert.True(need.Apply(Dish("CookedBacon"), null));

        Assert.Equal(24, need.Happiness);
        Assert.False(need.skipEating);
        // 1.5 s of eating, 1 s, then the exit of the sequence.
        f.StepSeconds(2.4f);
        Assert.Empty(outcomes);
        Assert.True(f.StepUntil(() => outcomes.Count > 0, 90));
        Assert.Equal(new[] { true }, outcomes);
    }

    /// <summary>
    /// A missed meal lies between two served ones, all on the same character, so any shift left by
    /// one round would still show in the next. With a 3 s countdown starting at 1.5 s, the dish
    /// served at 2 s arrives in time.
    /// </summary>
    [Fact]
    public void ACharacterWhoStaysSeatedIsBackAtItsSeatAfterEveryMealServedOrMissed()
    {
        var (husband, template) = Setup(duration: 3f);
        var seat = husband.Transform.Position;
        foreach (var served in new[] { true, false, true })
        {
            var need = Place(husband, template);
            var outcomes = new List<bool>();
            need.OnFinalized += outcomes.Add;
            need.ShouldStart();
            f.StepSeconds(2f);
            if (served) Assert.True(need.Apply(Dish("CookedBacon"), null));
            Assert.True(f.StepUntil(() => outcomes.Count > 0, 30 * 10));
            Assert.Equal(seat, husband.Transform.Position);
        }
    }

    // The baby is half the figure's size: a seat that set its own scale made her twice as big and
    // put her over the husband's seat, where his dinner's taps picked her up instead.
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(-1f, -0.5f)]
    public void TheSeatMirrorsTheSeatedCharacterAndKeepsItsOwnSize(float seatScaleX, float scaleX)
    {
        // The sign of x comes from the stand and the size from the character. Starting at -0.5, a
        // stand with x = 1 gives 0.5 and one with x = -1 gives -0.5. The height stays 0.5 although
        // the stand's is 1.
        var (baby, template) = Setup();
        baby.animator!.Transform.LocalScale = new Vector3(-0.5f, 0.5f, 1f);
        var stand = f.Nav.Scene.CreateObject("Stand");
        stand.Transform.LocalScale = new Vector3(seatScaleX, 1f, 1f);
        var seat = f.Nav.Scene.CreateObject("Seat").AddComponent<Parameters>();
        seat.SetParameter(Parameter.StandPoint, stand);
        var need = Place(baby, template);
        // The seat's parameters are handed over before ShouldStart, because the scale is checked
        // once the character has sat down.
        need.ApplyTargetPointParameters(seat);

        need.ShouldStart();
        f.StepSeconds(2f);

        Assert.True(need.started);
        Assert.Equal(new Vector3(scaleX, 0.5f, 1f), baby.animator.Transform.LocalScale);
    }

    /// <summary>
    /// The seat changes the first instance from 20 to 40 s. A second instance made afterwards from
    /// the same template still reads 20, which would fail if the instances shared the template's
    /// settings.
    /// </summary>
    [Fact]
    public void ASeatsWaitingTimeIsTheInstancesOwnAndTheTemplateKeepsItsDuration()
    {
        var (husband, template) = Setup();
        var seat = f.Nav.Scene.CreateObject("Seat").AddComponent<Parameters>();
        seat.SetParameter(Parameter.WaitTime, 40f);
        var first = Place(husband, template);

        first.ApplyTargetPointParameters(seat);

        Assert.Equal(40f, first.NeedDuration);
        Assert.Equal(20f, template.settings.duration);
        var second = (FoodNeed)template.Init(f.Character("Husband2", 3f).SceneObject);
        Assert.Equal(20f, second.NeedDuration);
    }

    /// <summary>
    /// The first row is the template's own name and the second comes from its cantBeNext list; both
    /// are refused. Null, meaning no previous need, is allowed.
    /// </summary>
    [Theory]
    [InlineData("HusbandDinner", false)]
    [InlineData("HusbandTV", false)]
    [InlineData("DaughterBook", true)]
    [InlineData(null, true)]
    public void ANeedIsNotDrawnRightAfterItselfOrANeedItsListNames(string? previous, bool expected)
    {
        var (_, template) = Setup();
        template.cantBeNext.Add("HusbandTV");

        Assert.Equal(expected, template.CanBeNext(previous));
    }
}
