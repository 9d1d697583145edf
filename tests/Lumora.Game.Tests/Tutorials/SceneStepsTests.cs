/*
 * Plays tutorials built from Step records on an overlay fixture with a level flow, and calls some
 * custom steps directly. Run hands the records to the fixture and then signals DialogsFinished,
 * which sets them going; a test steps frames or seconds and reads the tutorial's state, the
 * permissions, the log or the stored flag. Done is the usual last record, so reaching it shows
 * that the steps before it let go. A 100 second wait takes its place where the tutorial must still
 * be running when it is checked.
 */
using System.Collections;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Widgets;
using Lumora.Game.Tutorials;
using Lumora.Game.Tutorials.CustomSteps;
using static Lumora.Game.Tutorials.TutorialSettings;

namespace Lumora.Game.Tests.Tutorials;

/// <summary>The data-driven tutorial's level steps away from the house: what they do with data that cannot play, and the custom steps.</summary>
public sealed class SceneStepsTests
{
    private const string Flag = "SceneStepsDone";

    private static OverlayFixture Level() => OverlayFixture.WithLevelFlow();

    private static TutorialSettings Run(OverlayFixture f, params Step[] records)
    {
        // The tutorial has to exist before the signal is sent, or it would miss the end of the
        // dialogues and stay at its start.
        var t = f.DataDriven("SceneSteps", records);
        f.Bus.Signal(GameActions.DialogsFinished, new DataBox());
        return t;
    }

    private static Step Done() => new() { type = StepType.SetPlayerPrefs, playerPrefsName = Flag, playerPrefsVal = true };

    private static ToyNeed Toy() => new SceneObject("BabyBear").AddComponent<ToyNeed>();

    /// <summary>
    /// waitNeedStart would hold the step until the need begins, which cannot happen here, so
    /// CurrentStep 1 shows that the failure itself ended the step. The long wait then keeps the
    /// tutorial at that index. Clicks and drops must be allowed again even though the tutorial has
    /// not finished.
    /// </summary>
    [Theory]
    [InlineData(StepType.ScheduleNeed)]
    [InlineData(StepType.HiddenObject)]
    public void ANeedTheLevelFlowCannotPlaceIsLoggedEndsItsStepAndFreesThePlayer(StepType kind)
    {
        using var f = Level();
        using var log = new LogCapture();
        var t = Run(f,
            new Step { type = kind, need = Toy(), characterName = "Baby", needParams = "Bear", waitNeedStart = true },
            new Step { type = StepType.WaitTime, waitTime = 100f });
        f.Host.Step(5);
        Assert.Equal(1, t.CurrentStep);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("BabyBear", StringComparison.Ordinal) && m.Contains("could not be scheduled on Baby", StringComparison.Ordinal));
        Assert.True(Permissions.IsActionAllowed(TutorialBase.ClickAction, new DataBox("Object", null)));
        Assert.True(Permissions.IsActionAllowed(TutorialBase.DropAction, new DataBox()));
    }

    /// <summary>
    /// The wait keeps the tutorial unfinished, so the close-panel permission can only have come
    /// back through the NotEnoughResources signal. StartGame, forbidden in the same way, must stay
    /// forbidden.
    /// </summary>
    [Fact]
    public void BeingAskedForWhatTheyLackLiftsTheClosePanelTheStepsForbadeAndNothingElse()
    {
        using var f = Level();
        Run(f,
            new Step { type = StepType.AddForbidder, actionName = ClosePanelAction },
            new Step { type = StepType.AddForbidder, actionName = "StartGame" },
            new Step { type = StepType.WaitTime, waitTime = 100f });
        f.Host.Step(5);
        Assert.False(Permissions.IsActionAllowed(ClosePanelAction));
        f.Bus.Signal(GameActions.NotEnoughResources, new DataBox("ResourceType", 2));
        Assert.True(Permissions.IsActionAllowed(ClosePanelAction));
        Assert.False(Permissions.IsActionAllowed("StartGame"));
    }

    /// <summary>
    /// Each record's name tells what it lacks. The second does have a need, but a plain Need, which
    /// the hidden-object kind does not accept. The stored flag proves that the tutorial got past
    /// all five bad records, and each error must carry both index and name, such as "step 2 (no
    /// dish)".
    /// </summary>
    [Fact]
    public void RecordsOfTheLevelKindsMissingWhatTheyNeedAreLoggedAndSkipped()
    {
        using var f = Level();
        using var log = new LogCapture();
        var t = Run(f,
            new Step { name = "no need", type = StepType.ScheduleNeed, characterName = "Baby" },
            new Step { name = "not hidden", type = StepType.HiddenObject, need = new SceneObject("Porridge").AddComponent<Need>(), characterName = "Baby" },
            new Step { name = "no dish", type = StepType.CookingFood },
            new Step { name = "no script", type = StepType.CustomScript },
            new Step { name = "no clip", type = StepType.PlayAnimation, characterName = "Baby" },
            Done());
        f.Host.StepUntil(() => t.tutorialFinished, 60);
        Assert.Equal(1, f.Stored.GetInt(Flag));
        var errors = log.Messages(LogLevel.Error);
        foreach (var (index, name) in new[] { (0, "no need"), (1, "not hidden"), (2, "no dish"), (3, "no script"), (4, "no clip") })
            Assert.Contains(errors, m => m.Contains("step " + index + " (" + name + ")", StringComparison.Ordinal));
    }

    /// <summary>Notes the parameters of every run.</summary>
    private sealed class Recorder : CustomTutorialStep
    {
        /// <summary>
        /// An entry is null when the run got no data, or data without a CurrentNeed, so the list's
        /// length counts the runs either way.
        /// </summary>
        public readonly List<Need?> needs = new();

        public override IEnumerator? CustomMethod(IDataProvider? data)
        {
            needs.Add(data?.Get<Need>("CurrentNeed"));
            // Null instead of an enumerator leaves the tutorial nothing to wait for, and it moves
            // on to the next record.
            return null;
        }
    }

    [Fact]
    public void TheCustomScriptStepPassesTheCurrentNeedIntoTheRecordsOwnParametersReplacingItOnTheNextRun()
    {
        using var f = Level();
        var recorder = new Recorder();
        var record = new Step { type = StepType.CustomScript, customTutorial = recorder };
        record.parameters.list.Add(new ParametersContainer<string>.Element { parameter = "Character", value = "Baby" });
        // The same record is played twice on purpose. If the step appended CurrentNeed on each
        // run, the parameters would read Character, CurrentNeed, CurrentNeed; the assertion below
        // expects two entries, so the second run must replace the value. The third run comes from
        // the allowed-item step.
        var t = Run(f, record, record, new Step { type = StepType.AssignAllowedItem, targetType = ClickableType.CustomScript, customTutorial = recorder }, Done());
        f.Host.StepUntil(() => t.tutorialFinished, 60);
        Assert.Equal(3, recorder.needs.Count);
        Assert.Equal(new[] { "Character", "CurrentNeed" }, record.parameters.list.Select(e => e.parameter));
        // The allowed-item step hands its own parameters on, without the tutorial's need.
        Assert.Null(recorder.needs[2]);
    }

    /// <summary>
    /// The two checks stand at 4.5 and 5.5 seconds, on either side of the five second end. The
    /// State parameter is there only to show that it changes nothing.
    /// </summary>
    [Fact]
    public void TheFiveSecondStepLastsFiveSecondsWhateverItsParameters()
    {
        using var f = Level();
        var record = new Step { type = StepType.CustomScript, customTutorial = new CustomTutorialStep1() };
        record.parameters.list.Add(new ParametersContainer<string>.Element { parameter = "State", value = "True" });
        var t = Run(f, record, Done());
        f.Seconds(4.5f);
        Assert.False(t.tutorialFinished);
        f.Seconds(1f);
        Assert.True(t.tutorialFinished);
    }

    /// <summary>
    /// RandomWalk is enabled to begin with, so only the "False" row shows a switch. The null row
    /// adds no State element at all, and the wandering must stay as it was.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("False", false)]
    [InlineData("True", true)]
    public void TheWalkStepSwitchesTheCharactersWanderingOnlyWhenItIsGivenAState(string? state, bool walking)
    {
        using var f = Level();
        var daughter = f.Host.Scene.CreateObject("Daughter").AddComponent<Character>();
        var walk = daughter.SceneObject.AddComponent<RandomWalk>();
        // The step is given only the name "Daughter", so the character must be registered under it
        // to be found.
        CharactersManager.Instance.Add("Daughter", daughter);
        var data = new List<ParametersContainer<string>.Element> { new() { parameter = "Character", value = "Daughter" } };
        if (state is not null) data.Add(new() { parameter = "State", value = state });
        Assert.Null(new RandomWalkStateStep().CustomMethod(new ParametersContainer(data)));
        Assert.Equal(walking, walk.Enabled);
    }

    /// <summary>
    /// The data holds nothing but the animation. The step must keep that very object, leave its
    /// character null and return no coroutine.
    /// </summary>
    [Fact]
    public void KeepingACharacterSeatedWithoutANeedOnlyKeepsTheSitAnimation()
    {
        var step = new CharacterDontStand();
        var sit = new Lumora.Game.Presentation.Animation.SkeletalSequenceSettings { Name = "Sit" };
        var data = new DataBox("SitAnimation", sit);
        Assert.Null(step.CustomMethod(data));
        Assert.Same(sit, step.sitAnimation);
        Assert.Null(step.character);
    }
    // A fridge with a pie of three ingredients, the meat chosen already, and a button named like the pie for the recipe mode.
    private static Frige Fridge(OverlayFixture f, int mode)
    {
        var o = f.Host.Scene.CreateObject("Fridge");
        o.AddComponent<SpriteButton>();
        var fridge = o.AddComponent<Frige>();
        fridge.mode = mode;
        fridge.receipts.Add(new Frige.Receipt { foodName = "Pie", ingredients = ["Dough", "Meat", "Rasp"] });
        foreach (var name in new[] { "Dough", "Meat", "Rasp", "Pie" })
        {
            var b = f.Host.Scene.CreateObject(name, o);
            var button = b.AddComponent<IngredientButton>();
            button.ingredientName = name;
            button.button = b.AddComponent<SpriteButton>();
            // Marks the meat as already in the dish, which is why the expected path for mode 0
            // goes from Dough straight to Rasp.
            button.inside = name == "Meat";
            // The recipe button starts hidden, yet in mode 1 the tutorial is expected to lead the
            // player to it.
            if (name == "Pie") b.SetActive(false);
        }
        var result = f.Host.Scene.CreateObject("Result", o);
        fridge.result = result.AddComponent<Lumora.Engine.Rendering.SpriteRenderer>();
        result.AddComponent<Lumora.Game.Characters.Commands.Clickable>();
        // One frame lets the new components start before a tutorial looks for them.
        f.Host.Step();
        return fridge;
    }

    /// <summary>
    /// Mode 0 leads through the ingredients still missing and mode 1 through the button named like
    /// the dish; both begin at the fridge and end at the result.
    /// </summary>
    [Theory]
    [InlineData(0, "Fridge,Dough,Rasp,Result")]
    [InlineData(1, "Fridge,Pie,Result")]
    public void TheCookingStepPointsAtTheFridgeEachIngredientNotChosenYetOrTheRecipeAndTheDish(int mode, string expected)
    {
        using var f = Level();
        var fridge = Fridge(f, mode);
        var t = Run(f, new Step { type = StepType.CookingFood, foodName = "Pie" }, Done());
        var led = new List<string>();
        // The limit of 300 frames makes a stuck tutorial fail at the assertion below instead of
        // looping for ever.
        for (var frame = 0; frame < 300 && !t.tutorialFinished; frame++)
        {
            f.Host.Step();
            // Frames between two targets are passed over. A target is noted only while the
            // tutorial waits for it, and the click signalled below ends that wait, so a name noted
            // twice would mean that the click had not been taken.
            if (t.allowedItem is not { } target || !t.waiting) continue;
            // The fridge must not close on a click while the step leads through it; after the
            // tutorial the setting has to be back at true.
            Assert.False(fridge.closeOnClick);
            var own = target is Component c ? c.SceneObject : target.SceneObject;
            led.Add(own.Name);
            Assert.True(f.Overlay.IsFingerShown(), "no finger on " + own.Name);
            f.Bus.Signal(GameActions.ObjectClicked, new DataBox("Object", target));
        }
        Assert.True(t.tutorialFinished);
        Assert.Equal(expected, string.Join(",", led));
        Assert.True(fridge.closeOnClick);
    }
}
