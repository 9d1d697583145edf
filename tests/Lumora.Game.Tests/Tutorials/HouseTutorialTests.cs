/*
 * Runs tutorials in a simulated house and checks where they end, what they store and what they
 * leave behind. Each test creates its own fixture, then either assembles a tutorial from a few
 * steps or instantiates a shipped prefab. The host is advanced frame by frame under a frame limit,
 * while input comes from an autoplayer, from following the finger or from one direct tap. Progress
 * is read from the zero-based current step, so the numbers in the conditions depend on the order
 * in which the steps are listed.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Input;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tutorials;
using Lumora.Game.Tutorials.CustomSteps;
using static Lumora.Game.Tutorials.TutorialSettings;

namespace Lumora.Game.Tests.Tutorials;

/// <summary>The data-driven tutorial's need, cooking and hidden-object steps, and the sample tutorial, in the shipped house with real taps.</summary>
public sealed class HouseTutorialTests
{
    /// <summary>
    /// Converts seconds into the frame limits given to the host, so a limit of 20 seconds is 600
    /// frames. A limit that runs out fails the assertion around it instead of hanging the test.
    /// </summary>
    private const int FramesPerSecond = 30;
    private const string Done = "HouseTutorialDone";

    /// <summary>
    /// Returns the component on the loaded prefab itself, not on an instance in the scene. A step
    /// uses it as its template, so a test can load it again to see whether the definition has
    /// changed.
    /// </summary>
    private static Need Template(HouseTutorialFixture f, string name) =>
        f.Content.Load<SceneObject>("House1/Needs/" + name + ".prefab")!.GetComponent<Need>()!;

    /// <summary>
    /// Closes a tutorial by storing a flag. The boolean true is read back as the integer 1, which
    /// shows that the last step really ran.
    /// </summary>
    private static Step Finished() => new() { type = StepType.SetPlayerPrefs, playerPrefsName = Done, playerPrefsVal = true };

    [Fact]
    public void ANeedStepPlacesTheNeedWithItsCountdownHeldAndTheNextWaitsUntilThePlayerHasServedIt()
    {
        using var f = new HouseTutorialFixture();
        // Both forbid flags are switched off because the autoplayer below has to serve the need
        // with ordinary input while the tutorial is waiting.
        var tutorial = f.Tutorial(t => t._forbidClicks = t._forbidDrops = false,
            new Step { type = StepType.ScheduleNeed, need = Template(f, "BabyPacifier"), characterName = "Baby", waitNeedStart = true, timerPause = true },
            new Step { type = StepType.WaitNoActiveNeeds },
            Finished());

        Assert.True(f.Host.StepUntil(() => tutorial.CurrentStep == 1, FramesPerSecond * 20), "the need step never ended");
        // The reference is kept because the same need is examined again after the tutorial has
        // finished.
        var need = tutorial.currentNeed;
        Assert.NotNull(need);
        Assert.True(need.started);
        Assert.True(need.timer!.paused, "the need's countdown runs");

        var bot = new Autoplayer(f.Tap, 5);
        // The scene advances before the bot thinks, so the bot acts on the current frame. The loop
        // stops as soon as the tutorial finishes, or after 2700 frames.
        for (var frame = 0; frame < FramesPerSecond * 90 && !tutorial.tutorialFinished; frame++)
        {
            f.Host.Step();
            bot.Think();
        }
        Assert.True(tutorial.tutorialFinished, "the wait for the need's end never ended: " + string.Join("; ", bot.Journal));
        Assert.True(need.satisfied);
        // The level's own need that the forced one replaced before its time is gone with it (the
        // level's next wish for the baby may already wait in its queue, not yet started).
        Assert.DoesNotContain(Lumora.Game.Characters.CharactersManager.Instance.Get("Baby")!.SceneObject.GetComponents<Need>(), n => n.started || n.Name == need.Name);
        Assert.Equal(1, f.Host.App.Settings.GetInt(Done));
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheCookingStepSkipsAMissingRecipeThenLeadsThroughTheFridgeTheIngredientAndTheDish()
    {
        using var f = new HouseTutorialFixture();
        var fridge = Frige.instance!;
        // Starts as false, so the assertion below also fails if the step after the missing recipe
        // is never observed.
        var closeOnClickAfterTheMissingRecipe = false;
        // The half-second wait between the two cooking steps gives the callback frames in which to
        // look at the fridge after the unknown dish was skipped and before the real one begins.
        var tutorial = f.Tutorial(null,
            new Step { type = StepType.CookingFood, foodName = "NoSuchDish" },
            new Step { type = StepType.WaitTime, waitTime = 0.5f },
            new Step { type = StepType.CookingFood, foodName = "Porridge" },
            Finished());

        var led = f.FollowTheFinger(tutorial, FramesPerSecond * 60, 15, () =>
        {
            if (tutorial.CurrentStep == 1) closeOnClickAfterTheMissingRecipe = fridge.closeOnClick;
        });

        Assert.True(tutorial.tutorialFinished, "the cooking never ended; led to " + string.Join(", ", led));
        Assert.True(closeOnClickAfterTheMissingRecipe, "the missing recipe left the fridge open to outside taps");
        // The exact list also proves that the missing recipe never led the player anywhere: the
        // three targets belong to the porridge alone.
        Assert.Equal(new[] { "Fridge", "Porridge", "Result" }, led);
        Assert.True(fridge.closeOnClick);
        Assert.False(f.Overlay.IsFingerShown());
        Assert.Equal(1, f.Host.App.Settings.GetInt(Done));
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(7f, true)]
    public void TheHiddenObjectStepAsksForTheNamedToyAndShowsTheFingerOnlyToAPlayerWhoHasNotFoundItWithinFiveSeconds(float tapAfter, bool fingerExpected)
    {
        using var f = new HouseTutorialFixture();
        // The bear template is combined with a different toy name in the parameters, so finding
        // "Star" shows that the parameter wins over the template's own toy.
        var tutorial = f.Tutorial(null,
            new Step { type = StepType.HiddenObject, need = Template(f, "BabyBear"), characterName = "Baby", needParams = "Star", fingerCoord = new(0f, 0.6f) },
            Finished());

        Assert.True(f.Host.StepUntil(() => tutorial.allowedItem is HiddenObject, FramesPerSecond * 30), "the toy was never placed");
        // The record names the toy; the bear need's own definition is left as it was.
        var toy = (HiddenObject)tutorial.allowedItem!;
        Assert.Equal("Star", toy.objectName);
        Assert.Equal("Bear", ((ToyNeed)Template(f, "BabyBear")).toyName);
        // The time counts from the moment the toy becomes the allowed item: 1 second is 30 frames,
        // before the finger is due, and 7 seconds is 210 frames, after it.
        f.Host.Step((int)(tapAfter * FramesPerSecond));
        Assert.Equal(fingerExpected, f.Overlay.IsFingerShown());
        f.Tap(toy.SceneObject);

        Assert.True(f.Host.StepUntil(() => tutorial.tutorialFinished, FramesPerSecond * 30), "the search never ended");
        // Holds in both cases: a finger that had appeared must be gone once the toy is found.
        Assert.False(f.Overlay.IsFingerShown());
        Assert.Equal(1, f.Host.App.Settings.GetInt(Done));
    }

    [Fact]
    public void ARealTapOnTheHighChairWithTheBabySeatedReachesTheSampleTutorial()
    {
        using var f = new HouseTutorialFixture();
        var template = f.Content.Load<SceneObject>("Tutorials/Sample.prefab")!;
        var tutorial = f.Run(f.Host.Scene.Instantiate(template).GetComponent<TutorialSettings>()!);
        var chair = (BabyChair)ItemsManager.Instance.Get(BabyChair.RegistryName)!;
        // Index 4 is the fifth step of the prefab, so inserting or removing a step before it means
        // changing this number.
        Assert.True(f.Host.StepUntil(() => tutorial.CurrentStep == 4, FramesPerSecond * 5), "the tutorial never came to wait for the tap");
        Assert.NotNull(chair.babyItem);

        // The tap goes to the chair's clickable object, not to the chair's own object, and passes
        // through the fixture's input instead of calling the tutorial directly.
        f.Tap(chair.clickable!.SceneObject);

        Assert.True(f.Host.StepUntil(() => tutorial.tutorialFinished, FramesPerSecond * 5), "the tap on the chair did not reach the tutorial");
        Assert.Equal(1, f.Host.App.Settings.GetInt("SampleTutorialSeen"));
    }
    [Fact]
    public void TheShippedSampleOfTheLevelStepsPlaysThroughTheFridgeAndTheSearchToItsEndForAPlayerWhoFollowsTheFinger()
    {
        using var f = new HouseTutorialFixture();
        var template = f.Content.Load<SceneObject>("Tutorials/SampleLevelSteps.prefab")!;
        var tutorial = f.Run(f.Host.Scene.Instantiate(template).GetComponent<TutorialSettings>()!);
        var led = f.FollowTheFinger(tutorial, FramesPerSecond * 90, 20);

        Assert.True(tutorial.tutorialFinished, "the sample never ended; led to " + string.Join(", ", led));
        // The first three targets come from cooking and the last from the search, so this fixes
        // the order of the two parts as well as their content.
        Assert.Equal(new[] { "Fridge", "Porridge", "Result", "Bear" }, led);
        Assert.Equal(1, f.Host.App.Settings.GetInt("SampleLevelStepsSeen"));
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheAnimationStepWaitsForTheClipsEndOnlyWhenItIsAskedTo(bool waitingEnd)
    {
        using var f = new HouseTutorialFixture();
        var drink = f.Content.Load<Lumora.Game.Presentation.Animation.SkeletalSequenceSettings>("Skeletons/Sequences/BabyDrink.asset")!;
        var baby = Lumora.Game.Characters.CharactersManager.Instance.Get("Baby")!;
        // The 100-second wait outlasts the ten-second loop below, so the tutorial stays in step 1
        // and cannot finish before the assertions read it.
        var tutorial = f.Tutorial(null,
            new Step { type = StepType.PlayAnimation, characterName = "Baby", animation = drink, waitingEnd = waitingEnd },
            new Step { type = StepType.WaitTime, waitTime = 100f });
        Assert.True(f.Host.StepUntil(() => baby.animator!.currSettings == drink, 10), "the clip never started");
        // Counting starts once the clip is the current one, so the number measures only how long
        // the step stays on after that. It is zero if the step has already moved on.
        var frames = 0;
        while (tutorial.CurrentStep == 0 && frames < FramesPerSecond * 10)
        {
            f.Host.Step();
            frames++;
        }
        // Checked before the frame count, so a loop that merely ran into its limit fails here.
        Assert.Equal(1, tutorial.CurrentStep);
        // Waiting for the end must hold the step for at least 5 frames; without waiting, it may
        // last one more frame at most.
        if (waitingEnd) Assert.InRange(frames, 5, FramesPerSecond * 10);
        else Assert.InRange(frames, 0, 1);
    }
    [Fact]
    public void KeepingTheBabySeatedFollowsHerNextAnimationOnlyAndThenPlaysTheSitAnimation()
    {
        using var f = new HouseTutorialFixture();
        var drink = f.Content.Load<Lumora.Game.Presentation.Animation.SkeletalSequenceSettings>("Skeletons/Sequences/BabyDrink.asset")!;
        var sit = f.Content.Load<Lumora.Game.Presentation.Animation.SkeletalSequenceSettings>("Skeletons/Sequences/SitAndWait.asset")!;
        var baby = Lumora.Game.Characters.CharactersManager.Instance.Get("Baby")!;
        // The instance is kept so that the character it picked up can be compared with the baby
        // after the step has run.
        var keep = new CharacterDontStand();
        var custom = new Step { type = StepType.CustomScript, customTutorial = keep };
        // The script gets its sit animation through the step's parameter list, under this name.
        custom.parameters.list.Add(new Lumora.Game.Core.ParameterLists.ParametersContainer<string>.Element { parameter = "SitAnimation", obj = sit });
        var tutorial = f.Tutorial(t => t._forbidClicks = t._forbidDrops = false,
            new Step { type = StepType.ScheduleNeed, need = Template(f, "BabyPacifier"), characterName = "Baby", waitNeedStart = true, timerPause = true },
            custom,
            new Step { type = StepType.WaitTime, waitTime = 100f });
        Assert.True(f.Host.StepUntil(() => tutorial.CurrentStep == 2, FramesPerSecond * 20), "the steps never came to the wait");
        var need = tutorial.currentNeed!;
        Assert.Same(baby, keep.character);
        Assert.False(need.walkOnFinish);
        Assert.False(baby.playAnimOnSuccessNeed);

        var animator = baby.animator!;
        // The first animation after the custom step must be followed by the sit animation without
        // the test asking for it.
        animator.Play(drink, null);
        Assert.True(f.Host.StepUntil(() => animator.currSettings == sit, FramesPerSecond * 10), "the sit animation never followed");
        // Plays the same clip again to show that the follow-up happens once. When the animator is
        // idle, the drink clip must still be current; a second follow-up would have replaced it
        // with the sit clip.
        animator.Play(drink, null);
        Assert.True(f.Host.StepUntil(() => !animator.busy, FramesPerSecond * 10), "the second animation never ended");
        Assert.Same(drink, animator.currSettings);
    }
}
