/*
 * Tests the needs of the older family members: lemonade, homework help and the mother's tiredness.
 * Each test creates a character, places a need on it from a template, starts it with ShouldStart
 * and steps the clock to just before and just after a moment that matters. The checks cover the
 * need's state, the callbacks, and what it changes on its character, such as the work dial,
 * walking speed and animations. Upgrades live in a process-wide system that is cleared before and
 * after each test, since a leftover booster would alter the measured times.
 */
using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Core.Processes;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Tests.Characters;

namespace Lumora.Game.Tests.Needs;

/// <summary>The lemonade, homework help and tiredness needs on characters of the walking floor, in 30 frames a second.</summary>
public sealed class FamilyNeedsTests : IDisposable
{
    private readonly CharacterFixture f = new();

    public FamilyNeedsTests() => UpgradesSystem.Instance.Clear();

    public void Dispose()
    {
        UpgradesSystem.Instance.Clear();
        f.Dispose();
    }

    private Scene Scene => f.Nav.Scene;

    /// <summary>
    /// Creates the need and adds it to the loop but does not start it, so a test can subscribe or
    /// apply upgrades before it calls ShouldStart. The setup works on the template, ahead of Init,
    /// so its values are there when the need is made.
    /// </summary>
    private T Placed<T>(Character character, string name, float duration, Action<T>? setup = null) where T : Need, new()
    {
        var template = f.Template<T>(name);
        template.settings.character = character.Name;
        template.settings.duration = duration;
        setup?.Invoke(template);
        var need = (T)template.Init(character.SceneObject);
        f.Nav.Loop!.AddUpdatable(need);
        return need;
    }

    private static Upgrade Modifier(string id, params (Parameter key, object value)[] values)
    {
        var upgrade = new SceneObject(id + "Upgrade").AddComponent<Upgrade>();
        upgrade.target = id;
        foreach (var (key, value) in values) upgrade.SetParameter(key, value);
        return upgrade;
    }

    /// <summary>
    /// Starts hidden, so a dial found shown later was brought up by the need.
    /// </summary>
    private TimerUI Dial(Character character)
    {
        var dial = Scene.CreateObject("WorkDial", character.SceneObject).AddComponent<TimerUI>();
        dial.SceneObject.SetActive(false);
        character.prepareTimer = dial;
        return dial;
    }

    [Fact]
    public void ALemonadeIsDrunkForThreeSecondsAfterTheSitDownAndEndsTheNeedServed()
    {
        var husband = f.Character("Husband", 0f);
        var need = Placed<LemonadeNeed>(husband, "HusbandLemonade", 20f, t =>
        {
            t.animation = f.Sequence(husband, "idle");
            t.drinkAnimation = f.Sequence(husband, "idle");
        });
        var outcomes = new List<bool>();
        need.OnFinalized += outcomes.Add;
        Assert.Equal("Lemonade", need.PlaceMark);

        need.ShouldStart();
        // Brackets the sitting down: at 1.4 s the glass is refused, at 1.6 s the need has started
        // and takes the same glass.
        f.StepSeconds(1.4f);
        var glass = Scene.CreateObject("Lemonade").AddComponent<Lemonade>();
        Assert.False(need.Apply(glass, null));
        f.StepSeconds(0.2f);
        Assert.True(need.started);
        // Once started, the need still refuses an item of another type.
        Assert.False(need.Apply(Scene.CreateObject("Plate").AddComponent<Food>(), null));
        Assert.True(need.Apply(glass, null));
        Assert.True(need.satisfied);

        // Serving comes first and the drinking after it: no end at 2.9 s, then one within the next
        // 60 frames (2 s).
        f.StepSeconds(2.9f);
        Assert.Empty(outcomes);
        Assert.True(f.StepUntil(() => outcomes.Count > 0, 60));
        Assert.Equal(new[] { true }, outcomes);
    }

    [Fact]
    public void ALemonadeNeedServedByTheLollipopGetsItsLikeAndStillDrinks()
    {
        var husband = f.Character("Husband", 0f);
        var need = Placed<LemonadeNeed>(husband, "HusbandLemonade", 20f);
        need.useLikes = true;
        need.ShouldStart();
        // Uses up 15 of the 20 s countdown; the lollipop still earns the one like expected below.
        f.StepSeconds(15f);

        Assert.True(need.Apply(Scene.CreateObject("Lollipop").AddComponent<Lollipop>(), null));

        Assert.True(need.lollipop);
        Assert.Equal(1, need.Likes);
        // This wait is meant to run out: StepUntil returns false when the need is still there
        // after all 60 frames (2 s).
        Assert.False(f.StepUntil(() => need.IsDestroyed, 60));
    }

    /// <summary>
    /// The booster's speed of 2 divides the time: 2 / 2 = 1 s.
    /// </summary>
    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 1f)]
    public void HelpLastsTwoSecondsAndOneUnderTheWorkSpeedBooster(bool booster, float seconds)
    {
        if (booster) UpgradesSystem.Instance.ApplyUpgrade(Modifier(WorkTime.InstantWorkId, (Parameter.Speed, 2f)));
        var daughter = f.Character("Daughter", 0f);
        var dial = Dial(daughter);
        var need = Placed<DaughterHelpNeed>(daughter, "DaughterHomework", 30f);
        need.ShouldStart();
        f.Step(2);
        Assert.True(need.NeedHelp());
        var helper = Scene.CreateObject("Helper").AddComponent<AbilityHelp>();
        var results = new List<bool>();

        Assert.True(need.StartHelp(helper, results.Add));
        // A second start during the help is refused, and its callback stays silent: the list ends
        // up with a single true.
        Assert.False(need.StartHelp(helper, results.Add));
        Assert.True(dial.IsShown);
        var start = f.Now;
        Assert.True(f.StepUntil(() => need.satisfied, 200));

        // The tolerance of 0.1 s is three frames.
        Assert.Equal(seconds, f.Now - start, 0.1f);
        Assert.Equal(new[] { true }, results);
        Assert.False(dial.IsShown);
    }

    [Fact]
    public void HelpThatHasStartedIsNotCutShortByTheCountdown()
    {
        var daughter = f.Character("Daughter", 0f);
        // The 1 s countdown is shorter than the 2 s of help, so it runs out halfway. The help
        // still completes, and the lateness shows in the reward alone.
        var need = Placed<DaughterHelpNeed>(daughter, "DaughterHomework", 1f);
        need.ShouldStart();
        f.Step(2);
        need.StartHelp(Scene.CreateObject("Helper").AddComponent<AbilityHelp>(), _ => { });

        Assert.True(f.StepUntil(() => need.done, 200));

        Assert.True(need.satisfied);
        Assert.Equal(10 - Need.REDUCE_HAPPINESS_IF_RED, need.Happiness);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHelpNeedTakenOutOfPlayMidHelpLeavesTheProcessClockAndLetsTheMotherGo(bool remove)
    {
        var daughter = f.Character("Daughter", 0f);
        var need = Placed<DaughterHelpNeed>(daughter, "DaughterHomework", 30f);
        need.ShouldStart();
        f.Step(2);
        var results = new List<bool>();
        need.StartHelp(Scene.CreateObject("Helper").AddComponent<AbilityHelp>(), results.Add);
        // Counted while the help is running, so a drop of exactly one is the help's own process
        // leaving the clock.
        var running = ProcessUpdater.instance!.Count;

        if (remove) need.Remove();
        else Scene.Destroy(need);
        f.Step();

        Assert.Equal(running - 1, ProcessUpdater.instance!.Count);
        // The false is what tells the helper's side that the help is over; without it the mother
        // would go on waiting.
        Assert.Equal(new[] { false }, results);
    }

    /// <summary>
    /// The speed falls in a straight line, 1 - 0.5 * t / 15: 0.75 at 7.5 s and 0.5 at 15 s, where
    /// it stays. The steps add up to 7.5, 11.9, 12.1 and 15.1 s, so the change of walk is caught
    /// between 11.9 and 12.1 s.
    /// </summary>
    [Fact]
    public void TheTiredMotherSlowsToHalfSpeedOverFifteenSecondsAndWalksTiredFromTwelve()
    {
        var mother = f.Character("Mother", 0f);
        var need = Placed<MotherSleepNeed>(mother, "MotherSleep", 30f);
        var agent = mother.GetComponent<Agent>()!;
        need.ShouldStart();
        Assert.Equal(1f, agent.speedMult, 2);
        Assert.Equal(MotherSleepNeed.TiredRun, mother.walkAnimation);

        f.StepSeconds(7.5f);
        Assert.Equal(0.75f, agent.speedMult, 2);
        f.StepSeconds(4.4f);
        Assert.Equal(MotherSleepNeed.TiredRun, mother.walkAnimation);
        f.StepSeconds(0.2f);
        Assert.Equal(MotherSleepNeed.TiredWalk, mother.walkAnimation);
        f.StepSeconds(3f);
        Assert.Equal(0.5f, agent.speedMult, 2);
        // Brings the total to about 45 s, well past the 30 s duration; a running countdown would
        // have ended the need by now.
        f.StepSeconds(30f);
        Assert.Equal(0.5f, agent.speedMult, 2);
        // The countdown stood still all along: no time-out, the full reward is still there.
        Assert.False(need.done);
        Assert.Equal(0f, need.RemainingTimePercent);
    }

    [Fact]
    public void LyingDownOnTheBedServesTirednessAndGivesTheMotherHerOwnPaceBack()
    {
        var mother = f.Character("Mother", 0f);
        mother.SceneObject.AddComponent<Player>().anim = mother.animator;
        var dial = Dial(mother);
        var need = Placed<MotherSleepNeed>(mother, "MotherSleep", 30f, t =>
        {
            // The name decides which object can serve the need: the bed matches it, and the toilet
            // below is refused.
            t.itemName = "Bed";
            t.anim = f.Sequence(mother, "idle");
            // Looped, so the animation does not run out by itself before the use is over.
            t.anim.loop = true;
        });
        var agent = mother.GetComponent<Agent>()!;
        need.ShouldStart();
        // Five seconds of tiredness bring the speed to 1 - 0.5 * 5 / 15, about 0.83, so there is a
        // slowdown to undo at the end.
        f.StepSeconds(5f);
        var bed = Scene.CreateObject("Bed").AddComponent<InterfaceUseItem>();
        var toilet = Scene.CreateObject("Toilet").AddComponent<InterfaceUseItem>();
        bed.itemName = "Bed";
        toilet.itemName = "Toilet";
        var finished = new List<bool>();

        Assert.False(need.Interact(toilet, finished.Add));
        Assert.True(need.Interact(bed, finished.Add));
        f.Step(2);
        Assert.True(need.satisfied);
        Assert.Equal(10, need.Happiness);
        Assert.True(dial.IsShown);
        // The use lasts 2 s, then the animation's exit ends it.
        f.StepSeconds(1.8f);
        Assert.Empty(finished);
        var finalized = false;
        need.OnFinalized += _ => finalized = true;
        // Waits for both signals, so the test does not depend on which of them comes first.
        Assert.True(f.StepUntil(() => finished.Count > 0 && finalized, 60));
        // As the character does with a finalized need.
        Scene.Destroy(need);
        f.Step();

        Assert.Equal(new[] { true }, finished);
        // Compared without a tolerance: her pace must be restored in full, and her own idle and
        // walk animations with it.
        Assert.Equal(1f, agent.speedMult);
        Assert.Equal("idle", mother.idleAnimation);
        Assert.Equal("walk", mother.walkAnimation);
    }
}
