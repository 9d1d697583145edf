using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Storage;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Startup;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Testing.Tutorials;
using Lumora.Game.Tests.Core.Startup;
using Lumora.Game.Tutorials;
using Lumora.Game.Tutorials.Repeat;

namespace Lumora.Game.Tests.Tutorials.Repeat;

/// <summary>The hint kinds in house 1's real levels, played from the stored progress by a player who only watches: the first object each kind points at for its need (for a hidden-object need, the object it chose), the finger on it.</summary>
public sealed class RepeatHintKindsTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly MemoryStoredSettings stored = new();
    private readonly HeadlessHost host;
    private readonly Random previousPlaces = PointOfInterest.RandomSource;
    private readonly Random previousIdles = Character.RandomSource;
    private bool started;

    public RepeatHintKindsTests()
    {
        AssemblerFixture.ResetProcessState();
        PointOfInterest.RandomSource = new Random(3);
        Character.RandomSource = new Random(3);
        host = new HeadlessHost(new ApplicationOptions { Settings = stored });
        ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        PointOfInterest.RandomSource = previousPlaces;
        Character.RandomSource = previousIdles;
        AssemblerFixture.ResetProcessState();
    }

    [Theory]
    [InlineData(6, nameof(RepeatPacifiersTutorial), "PacifierDispenser")]
    [InlineData(6, nameof(RepeatFoodTutorial), "Fridge")]
    [InlineData(6, nameof(RepeatAppleTutorial), "Apples")]
    [InlineData(6, nameof(RepeatDaughterHelpTutorial), "Daughter")]
    [InlineData(18, nameof(RepeatTVTutorial), null)]
    [InlineData(6, nameof(RepeatToyTutorial), null)]
    [InlineData(14, nameof(RepeatDiaperTutorial), "Baby")]
    [InlineData(17, nameof(RepeatRepairTutorial), "Toolbox")]
    [InlineData(24, nameof(RepeatPureeTutorial), "Apples")]
    [InlineData(18, nameof(RepeatBookTutorial), null)]
    public void EachKindPointsAtTheFirstObjectItsNeedAsksFor(int level, string kindName, string? expected)
    {
        var kind = PlayWithOnly(level, kindName);
        var overlay = host.Scene.FindFirst<TutorialManager>()!;

        Assert.True(host.StepUntil(() => kind.targetObject is not null && overlay.IsFingerShown(), 30 * 200), kindName + " never pointed");

        // No name given: the hidden object the need chose (a book, a disk, a toy).
        var required = (kind.Need as Lumora.Game.Needs.HiddenObjectNeed)?.requiredObject;
        Assert.Equal(expected ?? required?.SceneObject.Name, kind.targetObject!.SceneObject.Name);
        Assert.Same(kind.targetObject.SceneObject.Transform, overlay.fingerTarget);
    }

    // A repeat hint only shows the way: the player may tap and drop anything meanwhile, and one who
    // follows the lessons is not held back by its finger.
    [Fact]
    public void UnderARepeatFingerEveryTapStaysFreeAndTheLessonFollowerLeavesThePlayerToPlay()
    {
        var kind = PlayWithOnly(6, nameof(RepeatPacifiersTutorial));
        var overlay = host.Scene.FindFirst<TutorialManager>()!;
        Assert.True(host.StepUntil(() => kind.targetObject is not null && overlay.IsFingerShown(), 30 * 200), "the pacifier hint never pointed");
        var taps = new List<System.Numerics.Vector3>();
        var follower = new TutorialFollower(taps.Add);

        for (var frame = 0; frame < 60; frame++)
        {
            Assert.False(follower.Think(host.Scene), "the follower held the player under the repeat finger");
            host.Step();
        }

        Assert.Empty(taps);
        Assert.Empty(follower.Journal);
        foreach (var item in Lumora.Game.Characters.Items.ItemsManager.Instance.All())
            Assert.True(Lumora.Game.Core.ActionPermissions.Permissions.IsActionAllowed(TutorialBase.ClickAction, new DataBox("Object", item)), "the hint refuses a tap on " + item.Name);
        Assert.True(Lumora.Game.Core.ActionPermissions.Permissions.IsActionAllowed(TutorialBase.DropAction, new DataBox()), "the hint refuses a drop");
    }

    [Fact]
    public void InTheOpenFridgeTheFoodHintPointsAtAWrongPickThenAtTheMissingIngredientThenAtTheDishInTheMenu()
    {
        var kind = (RepeatFoodTutorial)PlayWithOnly(14, nameof(RepeatFoodTutorial));
        Assert.True(host.StepUntil(() => kind.targetObject is not null, 30 * 120), "the porridge hint never pointed");
        Assert.Same(kind.frigeOpener, kind.targetObject);
        Assert.Equal(new[] { "Porridge" }, kind.ingredients);
        var frige = kind.frige!;
        frige.FridgeMenuOpen();
        host.Step(2);
        var buttons = kind.ingredientsButtons;
        var porridge = buttons.First(b => b.ingredientName == "Porridge");
        var wrong = buttons.First(b => b.ingredientName.Length > 0 && b.ingredientName != "Porridge" && b.SceneObject.ActiveInHierarchy);
        Assert.Same(porridge.button, kind.targetObject);
        wrong.Switch();
        host.Step(2);
        Assert.Same(wrong.button, kind.targetObject);
        wrong.Switch();
        porridge.Switch();
        host.Step(2);
        Assert.Same(kind.take, kind.targetObject);
        // The finger goes on the dish in the menu, where the tap takes it, not on the shelf the
        // mother walks to for it: a tap down there closes the menu and the dish is never taken.
        var overlay = host.Scene.FindFirst<TutorialManager>()!;
        var dish = frige.result!.SceneObject.Transform;
        Assert.True(host.StepUntil(() => overlay.IsFingerShown() && ReferenceEquals(overlay.fingerTarget, dish), 60), "the finger is on " + overlay.fingerTarget?.SceneObject.Name);
    }

    // The level from the stored progress, started from the menu, with only the named kind left, so
    // no other family's hint holds the queue.
    private RepeatTutorialBase PlayWithOnly(int level, string kindName)
    {
        stored.SetInt("CurrentLevel_1", level - 1);
        // A level's story is not what these hints are about: a first play's dialogue would hold the start.
        stored.SetInt("SkipDialogue_1_" + level, 1);
        host.App.Scenes.LoadNow("Scenes/Main");
        // The hints under test run without the level's own lesson, which holds them back.
        LevelTutorials.Drop(host.App);
        var assembler = host.Scene.FindFirst<Assembler>()!;
        assembler.dataBus.OnSignal(GameActions.GameStarted, (_, _) => started = true);
        Assert.True(host.StepUntil(() =>
        {
            AutoplayScreens.PressPlay(host.Scene, ScreenTaps.Of(host));
            return started;
        }, 900), "the level did not start");
        var kinds = host.Scene.FindAll<RepeatTutorialBase>().ToList();
        var kind = kinds.Single(k => k.GetType().Name == kindName);
        foreach (var other in kinds)
            if (!ReferenceEquals(other, kind)) other.Dispose();
        return kind;
    }
}
