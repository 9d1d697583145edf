/*
 * Covers two variants of the food need: the seated meal, after which the character sits on until
 * the KeepWalking event, and the courier's order, which ends in thanks and departure. SeatedMeal
 * and Order each build a character, a template and a running instance; tests then call
 * ShouldStart, serve a dish and step through the phases. KeepWalking is looked up through a static
 * call and outlives a single test, so listener counts are compared with the number taken at
 * construction. A meal that ends properly must bring the count back to that number.
 */
using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Needs;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Tests.Characters;

namespace Lumora.Game.Tests.Needs;

public sealed class FoodNeedVariantsTests : IDisposable
{
    private readonly CharacterFixture f = new();
    /// <summary>
    /// Initialisers run in the order written, so this count is taken after f exists and before any
    /// test creates a meal.
    /// </summary>
    private readonly int keepWalkingListenersBefore = KeepWalking.ListenerCount;

    public FoodNeedVariantsTests() => UpgradesSystem.Instance.Clear();

    public void Dispose()
    {
        UpgradesSystem.Instance.Clear();
        f.Dispose();
    }

    private static EventDelegate KeepWalking => EventDelegate.GetEvent(FoodNeedSpecial.KeepWalkingEvent);

    /// <summary>
    /// A looping sequence does not end by itself, so the phases checked here end through the need's
    /// timing or the event, not because a clip ran out.
    /// </summary>
    private SkeletalSequenceSettings Looping(Character character, string clip)
    {
        var sequence = f.Sequence(character, clip);
        sequence.loop = true;
        return sequence;
    }

    /// <summary>
    /// Eating uses the clip "idle" and sitting on uses "fail", which lets Playing tell the two
    /// phases apart by name. The second character of a pair needs its own name and x.
    /// </summary>
    private (Character daughter, FoodNeedSpecial need) SeatedMeal(string name = "Daughter", float x = 0f)
    {
        var daughter = f.Character(name, x);
        var template = f.Template<FoodNeedSpecial>(name + "Lunch");
        template.settings.character = name;
        template.settings.duration = 20f;
        template.foodName = "CookedPorridge";
        template.animation = Looping(daughter, "idle");
        template.eatAnimation = Looping(daughter, "idle");
        template.sitAnimation = Looping(daughter, "fail");
        var need = (FoodNeedSpecial)template.Init(daughter.SceneObject);
        f.Nav.Loop!.AddUpdatable(need);
        return (daughter, need);
    }

    private Food Dish(string type)
    {
        var dish = f.Nav.Scene.CreateObject("Dish").AddComponent<Food>();
        dish.foodType = type;
        return dish;
    }

    /// <summary>
    /// Gives null when track 0 has no current entry or clip, so a check that the clip is not "fail"
    /// also holds when nothing plays.
    /// </summary>
    private static string? Playing(Character character) =>
        character.animator!.skeletonAnimation!.AnimationState!.GetCurrent(0)?.Clip?.name;

    /// <summary>
    /// The need's end and the character's sitting are separate: OnFinalized reports true about 6 s
    /// after serving, and the sit idle with its listener follows.
    /// </summary>
    [Fact]
    public void AServedSeatedMealEndsAfterTheMealButTheCharacterSitsOnUntilKeepWalking()
    {
        var (daughter, need) = SeatedMeal();
        Assert.Equal("DaughterFood", need.PlaceMark);
        Assert.False(need.walkOnFinish);
        var outcomes = new List<bool>();
        need.OnFinalized += outcomes.Add;
        need.ShouldStart();
        f.StepSeconds(1.6f);

        Assert.True(need.Apply(Dish("CookedPorridge"), null));
        Assert.False(daughter.playAnimOnSuccessNeed);
        // Eating 4 s, then 2 s before the meal's animation is told to exit and the need ends.
        f.StepSeconds(5.9f);
        Assert.Empty(outcomes);
        Assert.True(f.StepUntil(() => outcomes.Count > 0, 30));
        Assert.Equal(new[] { true }, outcomes);

        Assert.True(f.StepUntil(() => need.listensForKeepWalking, 60));
        // Ten seconds without the event show that the sit idle does not run out on a timer in that
        // span.
        f.StepSeconds(10f);
        Assert.Equal("fail", Playing(daughter));
        Assert.True(need.waiting);

        KeepWalking.Trigger(null);
        Assert.True(f.StepUntil(() => !need.waiting, 60));
        Assert.NotEqual("fail", Playing(daughter));
        // Ending the sit idle must also remove its listener, or the shared event would keep a
        // reference to a finished meal.
        Assert.Equal(keepWalkingListenersBefore, KeepWalking.ListenerCount);
    }

    // In play the character removes its finished need at once: the sit idle must outlive it.
    [Fact]
    public void TheSitIdleOutlivesTheNeedItsCharacterRemovesAndKeepWalkingStillEndsIt()
    {
        var (daughter, need) = SeatedMeal();
        // NewNeed gives the meal to the character, which starts it and later lets it go. The other
        // tests call ShouldStart themselves and so never reach the removal that this one checks.
        daughter.NewNeed(need);
        f.StepSeconds(1.6f);
        Assert.True(need.Apply(Dish("CookedPorridge"), null));

        Assert.True(f.StepUntil(() => need.done && daughter.currentNeed is null, 30 * 10), "the character never let go of its meal");
        // The extra second passes after the character has dropped the need, so the sit idle is
        // seen to survive the removal and not just the step in which it happened.
        f.StepSeconds(1f);
        Assert.Equal("fail", Playing(daughter));
        Assert.True(need.listensForKeepWalking, "the removed need took the sit idle's listener with it");

        KeepWalking.Trigger(null);
        Assert.True(f.StepUntil(() => Playing(daughter) != "fail", 60), "KeepWalking did not end the sit idle");
        Assert.Equal(keepWalkingListenersBefore, KeepWalking.ListenerCount);
    }

    /// <summary>
    /// An early trigger is not remembered: both meals still reach their sit idle and wait for the
    /// next one. Serving at 1.6 s and stepping 8 s goes well past the 6 s meal, so two listeners
    /// are added to the baseline. One trigger then releases both.
    /// </summary>
    [Fact]
    public void KeepWalkingBeforeTheSitIdleChangesNothingAndMealsLeaveNoListenerBehind()
    {
        var meals = new[] { SeatedMeal("Daughter", 0f), SeatedMeal("Son", 4f) };
        foreach (var (_, need) in meals) need.ShouldStart();
        f.StepSeconds(1.6f);

        // Too early: the meal has not reached its sit idle.
        KeepWalking.Trigger(null);
        foreach (var (_, need) in meals) Assert.True(need.Apply(Dish("CookedPorridge"), null));
        f.StepSeconds(8f);
        Assert.All(meals, m => Assert.True(m.need.listensForKeepWalking));
        Assert.Equal(keepWalkingListenersBefore + 2, KeepWalking.ListenerCount);

        KeepWalking.Trigger(null);
        f.StepSeconds(1f);
        Assert.All(meals, m => Assert.False(m.need.listensForKeepWalking));
        Assert.Equal(keepWalkingListenersBefore, KeepWalking.ListenerCount);
    }

    [Fact]
    public void ASeatedMealServedByTheLollipopSkipsTheMealAndTheSitIdle()
    {
        var (daughter, need) = SeatedMeal();
        var outcomes = new List<bool>();
        need.OnFinalized += outcomes.Add;
        need.ShouldStart();
        f.StepSeconds(1.6f);

        // Satisfying the need directly ends it after about 2 s instead of 6, as the 4 s of eating
        // fall away. The 3 s that follow leave time for a sit idle to appear, and none does.
        need.SatisfyNeed(true);
        f.StepSeconds(1.9f);
        Assert.Empty(outcomes);
        Assert.True(f.StepUntil(() => outcomes.Count > 0, 15));

        f.StepSeconds(3f);
        Assert.False(need.listensForKeepWalking);
        Assert.NotEqual("fail", Playing(daughter));
        Assert.Equal(keepWalkingListenersBefore, KeepWalking.ListenerCount);
    }

    /// <summary>
    /// Unlike the plain food need, which takes its duration from the seat's WaitTime, this one
    /// keeps the template's 20 s when offered 45.
    /// </summary>
    [Fact]
    public void TheSeatsWaitingTimeDoesNotChangeTheSeatedMealsCountdown()
    {
        var (_, need) = SeatedMeal();
        var seat = f.Nav.Scene.CreateObject("Seat").AddComponent<Parameters>();
        seat.SetParameter(Parameter.WaitTime, 45f);

        need.ApplyTargetPointParameters(seat);

        Assert.Equal(20f, need.NeedDuration);
    }

    /// <summary>
    /// RandomWalk is switched off before the need is made, so finding it enabled afterwards shows
    /// that creating the need turned it on.
    /// </summary>
    private (Courier courier, RunnerNeed need) Order(float duration = 10f)
    {
        var courier = f.Character<Courier>("Courier", 2f);
        courier.GetComponent<RandomWalk>()!.Enabled = false;
        var template = f.Template<RunnerNeed>("CourierOrder");
        template.settings.character = "Courier";
        template.settings.duration = duration;
        template.foodName = "CookedMeat";
        template.thanksAnimation = f.Sequence(courier, "win");
        var need = (RunnerNeed)template.Init(courier.SceneObject);
        f.Nav.Loop!.AddUpdatable(need);
        return (courier, need);
    }

    /// <summary>
    /// The wrong dish is refused without ending the wait, so the right one can still follow. The
    /// reward is the upgrade's 12, with no factor set on the template.
    /// </summary>
    [Fact]
    public void TheCourierComesToItsPlaceWaitsForItsDishThanksAndLeaves()
    {
        var oven = new SceneObject("OvenUpgrade").AddComponent<Upgrade>();
        oven.target = "Oven";
        oven.SetParameter(Parameter.Happiness, 12);
        UpgradesSystem.Instance.ApplyUpgrade(oven);
        var (courier, need) = Order();
        Assert.Equal(RunnerNeed.WaitPointMark, need.PlaceMark);
        Assert.True(courier.GetComponent<RandomWalk>()!.Enabled);
        var outcomes = new List<bool>();
        need.OnFinalized += outcomes.Add;
        need.ShouldStart();
        f.Step(3);

        Assert.False(need.Apply(Dish("CookedBacon"), null));
        Assert.True(need.waiting);
        Assert.True(need.Apply(Dish("CookedMeat"), null));

        Assert.Equal(12, need.Happiness);
        // RandomWalk is checked one step after serving, because the switch-off is not expected
        // within Apply itself.
        f.Step();
        Assert.False(courier.GetComponent<RandomWalk>()!.Enabled);
        // Thanks 1.75 s, then 0.5 s.
        f.StepSeconds(2.1f);
        Assert.Empty(outcomes);
        Assert.True(f.StepUntil(() => outcomes.Count > 0, 15));
        Assert.Equal(new[] { true }, outcomes);
    }

    /// <summary>
    /// The end comes at 3 s of countdown plus 0.5 s, so nothing is reported at 3.3 s. Thanks would
    /// add another 1.75 s.
    /// </summary>
    [Fact]
    public void ATimedOutCourierLeavesWithoutThanks()
    {
        var (_, need) = Order(duration: 3f);
        var outcomes = new List<bool>();
        need.OnFinalized += outcomes.Add;
        need.ShouldStart();

        // The countdown, then 0.5 s.
        f.StepSeconds(3.3f);
        Assert.Empty(outcomes);
        Assert.True(f.StepUntil(() => outcomes.Count > 0, 15));
        Assert.Equal(new[] { false }, outcomes);
    }

    /// <summary>
    /// The offer position is measured from the courier's current place, since its RandomWalk is
    /// enabled and it need not stand where it was created. Standing on the spot is within reach,
    /// 1.3 away is not, and the letter case of the dish counts.
    /// </summary>
    [Theory]
    [InlineData("CookedMeat", 0f, true)]
    [InlineData("cookedmeat", 0f, false)]
    [InlineData("CookedMeat", 1.3f, false)]
    public void TheCourierTakesOnlyItsDishWithinReach(string offered, float from, bool canApply)
    {
        var (courier, need) = Order();
        need.ShouldStart();
        f.Step(3);

        Assert.Equal(canApply, need.CanApplyItem(Dish(offered), courier.Transform.Position + new Vector3(from, 0, 0)));
    }
}
