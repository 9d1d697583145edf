/*
 * Loads the shipped main scene headless, lets the story of the level start finish and then
 * exercises its CutscenesModule in two ways. Level outcomes are signalled on the game's data bus
 * and read back from the camera; story commands are built as action nodes and handed to
 * HandleActionNode, mostly without a dialogue around them. The results are read from the scene's
 * characters, points, renderers, doors and hidden objects. Much of this is reached through static
 * instances, so the process state is reset before the scene loads and again after the host is
 * disposed.
 */
using System.Numerics;
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Startup;
using Lumora.Game.Presentation.Cameras;
using Lumora.Game.Story.Cutscenes;
using Lumora.Game.Story.Dialogues;
using Lumora.Game.Tests.Core.Startup;
using Lumora.Game.Testing.Story;
using Lumora.Engine.Rendering;
using Lumora.Game.Core.Events;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Effects;
using Lumora.Game.Tests.Story.Dialogues;
using static Lumora.Game.Tests.Story.Dialogues.GraphBuilder;

namespace Lumora.Game.Tests.Story.Cutscenes;

/// <summary>The director in the shipped scene: the camera on the mother at a level's end and the commands that move characters.</summary>
public sealed class DirectorCommandTests : IDisposable
{
    private readonly LogCapture log = new();
    /// <summary>
    /// The settings come from WatchedStory.Seen, and with them the constructor expects the opening
    /// story to end by itself, without a tap.
    /// </summary>
    private readonly HeadlessHost host = new(new ApplicationOptions { Settings = WatchedStory.Seen(new MemoryStoredSettings()) });
    private readonly IDataBus bus;
    private readonly CutscenesModule director;
    private readonly ContentServices content;
    private int finished;

    /// <summary>
    /// Brings the scene to rest before a test begins. The content is attached before the scene that
    /// needs it is loaded, and the listener is added before the first step, so that the end of the
    /// opening story is not missed. Waiting for that end keeps the opening story's own commands
    /// from mixing with those of the test; 600 steps are the limit.
    /// </summary>
    public DirectorCommandTests()
    {
        AssemblerFixture.ResetProcessState();
        content = ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
        host.App.Scenes.LoadNow("Scenes/Main");
        bus = host.Scene.FindFirst<Assembler>()!.dataBus;
        bus.OnSignal(GameActions.DialogsFinished, (_, _) => finished++);
        Assert.True(host.StepUntil(() => finished == 1, 600), "the level start's story never ended");
        director = host.Scene.FindFirst<CutscenesModule>()!;
    }

    public void Dispose()
    {
        // The host goes first, while the log capture is still there to take what it writes on
        // closing; the static state is reset once both are gone.
        host.Dispose();
        log.Dispose();
        AssemblerFixture.ResetProcessState();
    }

    /// <summary>An action node of <paramref name="command"/> with parameters given as name, value, name, value...</summary>
    private static ActionNode Command(string command, params string[] pairs)
    {
        // Inside this class the name Command means this method, which hides the one imported from
        // GraphBuilder; that one has to be called with its class name. A last name without a value
        // is dropped.
        var node = new ActionNode { actionName = command };
        for (var i = 0; i + 1 < pairs.Length; i += 2) node.parameters.Add(new ActionNode.Parameter { name = pairs[i], value = pairs[i + 1] });
        return node;
    }

    [Theory]
    [InlineData(GameActions.Win)]
    [InlineData(GameActions.Fail)]
    public void TheEndOfALevelZoomsTheCameraOntoAPointAboveTheMotherAndContinueGivesItBack(GameActions outcome)
    {
        var camera = CameraController.instance!;
        var mother = Player.instance!.SceneObject.Transform.Position;
        // The box holds names and values in turn. No step follows, so the camera's zoom and target
        // position must be set while the signal is being handled.
        bus.Signal(outcome, new DataBox("Reason", 0, "Level", 1, "TimeIsOver", true));
        Assert.Equal(CutscenesModule.OutcomeZoom, camera.zoom);
        // Above her; on the ground floor a little higher than the zoom's height, so that the view keeps to the house.
        Assert.Equal(mother.X, camera.targetPosition.X, 3);
        Assert.InRange(camera.targetPosition.Y, mother.Y + CutscenesModule.OutcomeHeight, mother.Y + CutscenesModule.OutcomeHeight + 3f);
        // The camera is held on a fixed point and follows no object, until Continue puts it back
        // into game mode.
        Assert.Null(camera.target);
        bus.Signal(GameActions.Continue);
        Assert.True(camera.gameMode);
    }

    // Where the mother stands as the level ends (world units): the ground floor's ends and middle, upstairs at both ends.
    [Theory]
    [InlineData(GameActions.Fail, -10.6f, 0f)]
    [InlineData(GameActions.Fail, 10.6f, 0f)]
    [InlineData(GameActions.Win, -5f, 0f)]
    [InlineData(GameActions.Win, -10.6f, 4.8f)]
    [InlineData(GameActions.Fail, 10.6f, 4.8f)]
    public void TheEndOfALevelZoomShowsOnlyWhatThePlayViewShows(GameActions outcome, float x, float y)
    {
        var camera = CameraController.instance!;
        var cam = camera.cam!;
        camera.GameMode();
        // Two seconds let the camera settle, so that the play view is measured at rest. The mother
        // is moved only after that, which keeps her new place from affecting the measure.
        host.StepSeconds(2);
        var play = View(cam);
        var mother = Player.instance!.SceneObject.Transform;
        mother.Position = new Vector3(x, y, mother.Position.Z);

        bus.Signal(outcome, new DataBox("Reason", 0, "Level", 1, "TimeIsOver", true));
        host.StepSeconds(2);
        var zoomed = View(cam);

        // The zoom must narrow the view by more than one world unit; without this, a camera that
        // never moved would pass the bounds below.
        Assert.True(zoomed.Width < play.Width - 1f, $"no zoom: {zoomed} against {play}");
        // The house fills the play view; past it the zoom showed a wide flat lawn or sky, grey under the result panels' shade.
        const float give = 0.05f;
        Assert.True(zoomed.X >= play.X - give && zoomed.XMax <= play.XMax + give && zoomed.Y >= play.Y - give && zoomed.YMax <= play.YMax + give,
            $"the zoom's view {zoomed} leaves the play view {play}");
        // The mother stays in sight, a little inside the view's edges.
        Assert.InRange(x, zoomed.X + 1f, zoomed.XMax - 1f);
        // She needs one unit to each side and two above her. For x = -10.6 the zoomed view must
        // therefore begin at -11.6 or further left, even though it may not pass the play view's
        // edge.
        Assert.InRange(y, zoomed.Y, zoomed.YMax - 2f);
    }

    /// <summary>
    /// The world rectangle the camera shows. OrthographicSize is half the height and Aspect is
    /// width over height: size 5 and aspect 1.6 at the origin give a rectangle from (-8, -5), 16
    /// wide and 10 high.
    /// </summary>
    private static RectF View(Lumora.Engine.Cameras.Camera cam)
    {
        var h = cam.OrthographicSize;
        var w = h * cam.Aspect;
        var at = cam.Transform.Position;
        return new RectF(at.X - w, at.Y - h, 2 * w, 2 * h);
    }

    [Fact]
    public void AMoveAtRunningSpeedRunsAndOnArrivalTheOldSpeedAndWalkComeBack()
    {
        // The mother is left out, and a character without an agent has no speed to change.
        var character = CharactersManager.Instance.All().First(c => c.agent is not null && c.Name != "Mother");
        var agent = character.agent!;
        // Fixes the speed the move has to bring back; 4.1 is above it, so the move counts as
        // running.
        agent.speed = 2;
        var walk = character.walkAnimation;
        var point = host.Scene.CreateObject("Spot").AddComponent<SpecialPoint>();
        point.mark = "TestSpot";
        // Only 0.6 units away: far enough for a real walk and near enough to end well within the
        // 600 steps.
        point.SceneObject.Transform.Position = character.SceneObject.Transform.Position + new Vector3(0.6f, 0, 0);

        director.HandleActionNode(Command("MoveTo", "Point", "TestSpot", "Character", character.Name, "Speed", "4.1", "Wait", "true"));
        Assert.Equal(4.1f, agent.speed);
        Assert.Equal(CutscenesModule.RunAnimation, character.walkAnimation);

        // The director keeps the old speed under the character's name for as long as the move
        // lasts, so the entry's going marks the arrival.
        Assert.True(host.StepUntil(() => !director.baseSpeeds.ContainsKey(character.Name), 600), "the character never arrived");
        Assert.Equal(2f, agent.speed);
        Assert.Equal(walk, character.walkAnimation);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void AMoveAtTheBaseSpeedKeepsTheWalk()
    {
        var character = CharactersManager.Instance.All().First(c => c.agent is not null && c.Name != "Mother");
        character.agent!.speed = 2;
        var walk = character.walkAnimation;
        var point = host.Scene.CreateObject("Spot").AddComponent<SpecialPoint>();
        point.mark = "TestSpot";
        // The speed asked for equals the agent's own 2, so the run animation must not be put on.
        // This is checked straight after the command, before a step is taken.
        director.HandleActionNode(Command("MoveTo", "Point", "TestSpot", "Character", character.Name, "Speed", "2"));
        Assert.Equal(walk, character.walkAnimation);
    }

    [Fact]
    public void ARemovalByTemplateSkipsCopiesDestroyedElsewhereAndDestroysTheFirstLiveOne()
    {
        var template = host.Scene.CreateObject("Box");
        var make = new ActionNode { actionName = "Instantiate" };
        // The template travels as an object in obj, not as text in value, so the Command helper
        // cannot build this node.
        make.parameters.Add(new ActionNode.Parameter { name = "Prefab", obj = template });
        director.HandleActionNode(make);
        director.HandleActionNode(make);
        var copies = director.instantiatedObjects[template];
        // Both copies are kept in locals, since the removals below may change the director's list.
        var (first, second) = (copies[0], copies[1]);
        host.Scene.Destroy(first);
        // The step carries out the destruction, so that the director meets a dead first copy in
        // its list.
        host.Step();

        var remove = new ActionNode { actionName = "RemoveItem" };
        remove.parameters.Add(new ActionNode.Parameter { name = "Prefab", obj = template });
        // The dead copy must not use up the removal: the second copy is the one that goes, and the
        // template is left alone.
        director.HandleActionNode(remove);
        host.Step();
        Assert.False(second.IsAlive());
        Assert.True(template.IsAlive());
        // The same node once more, now with no live copy left.
        director.HandleActionNode(remove);
        host.Step();
        Assert.True(template.IsAlive(), "nothing is left to remove; the template stays");
    }

    [Fact]
    public void ATimedWaitingAnimationEndsAfterItsTimeOfScaledTimeAndThenTheDialogueGoesOn()
    {
        var mother = CharactersManager.Instance.Get("Mother")!;
        var work = new ActionNode.Parameter { name = "Animation", obj = content.Database.Load<SkeletalSequenceSettings>("Skeletons/Sequences/MotherWork.asset") };
        // The class name is needed here, because this class has a Command of its own with other
        // parameters. The animation itself is an asset, so it goes in through obj.
        var act = Action("act", GraphBuilder.Command("CharacterAnimation", true), "after");
        act.parameters.AddRange([work, new() { name = "Character", value = "Mother" }, new() { name = "Wait", value = "true" }, new() { name = "Time", value = "2" }]);
        var panel = DialogueController.instance!;
        panel.StartDialogue(Graph(Entry("start", "act"), act, Line("after")));
        Assert.Single(director.playingAnimations);
        // 54 steps are 1.8 s at 30 a second, just short of the 2 s asked for, so the dialogue must
        // still stand on the action.
        host.Step(54);
        Assert.Equal("act", panel.dialogue!.GetCurrentNodeID());
        Assert.True(host.StepUntil(() => panel.dialogue!.GetCurrentNodeID() == "after", 120), "the animation's end never let the dialogue go on");
        Assert.Empty(director.playingAnimations);
        Assert.NotNull(mother);
    }

    [Theory]
    [InlineData("", null, false, false)]
    [InlineData("UI", null, true, false)]
    [InlineData("", "7", false, true)]
    [InlineData("UI", "7", true, true)]
    public void SortingSettingsChangeOnlyWhatIsGiven(string layer, string? order, bool layerChanges, bool orderChanges)
    {
        var character = CharactersManager.Instance.Get("Daughter")!;
        // Only renderers that are switched on and active are compared. The list is fixed here, so
        // the same ones are read before and after the command.
        var renderers = character.SceneObject.GetComponentsInChildren<Renderer>().Where(r => r.Enabled && r.SceneObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(renderers);
        // ToList takes the values now; a lazy query would read them after the command and compare
        // the renderers with themselves.
        var before = renderers.Select(r => (r.SortingLayerName, r.SortingOrder)).ToList();
        var pairs = new List<string> { "Character", "Daughter" };
        if (layer.Length > 0) pairs.AddRange(["Layer", layer]);
        if (order is not null) pairs.AddRange(["Order", order]);
        director.HandleActionNode(Command("SortingSettings", pairs.ToArray()));
        for (var i = 0; i < renderers.Count; i++)
        {
            Assert.Equal(layerChanges ? layer : before[i].SortingLayerName, renderers[i].SortingLayerName);
            Assert.Equal(orderChanges ? 7 : before[i].SortingOrder, renderers[i].SortingOrder);
        }
    }

    [Fact]
    public void TheFacadeHidesAtOnceUnlessToldToFadeAndTheDoorOpens()
    {
        var facades = host.Scene.FindAll<HideForeground>();
        Assert.NotEmpty(facades);
        // Raised to 1 so that the drop to 0 can be seen whatever the scene had left there.
        foreach (var facade in facades) facade.alpha = 1;
        director.HandleActionNode(Command("ForegroundState", "State", "false", "Disable", "true"));
        Assert.All(facades, facade => Assert.Equal(0f, facade.alpha));
        Assert.All(facades, facade => Assert.True(facade.disabled));
        // With Instant false the change is spread over later frames. No step is taken, so alpha
        // must still be 0 here.
        director.HandleActionNode(Command("ForegroundState", "State", "true", "Instant", "false"));
        Assert.All(facades, facade => Assert.Equal(0f, facade.alpha));
        Assert.All(facades, facade => Assert.True(facade.disabled, "Disable not given leaves the flag"));

        var door = host.Scene.FindFirst<HouseDoor>()!;
        director.HandleActionNode(Command("HouseDoorState", "State", "true"));
        Assert.True(door.ShowsOpen);
        // Without a State the command counts as false, so the door closes.
        director.HandleActionNode(Command("HouseDoorState"));
        Assert.False(door.ShowsOpen);
    }

    [Fact]
    public void AnOccupiedPlaceIsHeldForTheStoryUntilFreedOrTheDirectorsReset()
    {
        var spot = host.Scene.CreateObject("Bench");
        // The command finds the place by this mark, while the occupant and the busy flag belong to
        // the PointOfInterest on the same object.
        spot.AddComponent<SpecialPoint>().mark = "TestBench";
        var place = spot.AddComponent<PointOfInterest>();
        host.Step();
        director.HandleActionNode(Command("OccupyPoint", "Point", "TestBench", "State", "true"));
        // The director itself becomes the occupant, and the place is switched off while it is
        // held.
        Assert.Same(director, place.occupant);
        Assert.False(place.Enabled);
        Assert.Single(director.occupiedPoints);

        // No State means false, which frees the place.
        director.HandleActionNode(Command("OccupyPoint", "Point", "TestBench"));
        Assert.False(place.busy);
        Assert.True(place.Enabled);

        director.HandleActionNode(Command("OccupyPoint", "Point", "TestBench", "State", "true"));
        // The reset has to free the places still held as well as clear the list; otherwise this
        // one would stay switched off.
        director.Reset();
        Assert.False(place.busy);
        Assert.True(place.Enabled);
        Assert.Empty(director.occupiedPoints);
    }

    [Fact]
    public void ATriggeredEventCarriesEveryParameterTheEventNameIncluded()
    {
        IDataProvider? heard = null;
        EventDelegate.GetEvent("TestBell").AddListener((_, data) => heard = data);
        director.HandleActionNode(Command("TriggerEvent", "Event", "TestBell", "Rings", "3"));
        Assert.NotNull(heard);
        Assert.Equal("TestBell", heard!.Get<string>("Event"));
        // The parameter was given as the text "3" and is read back as the number 3.
        Assert.Equal(3, heard.Get<int>("Rings"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHiddenObjectPlacedOnATakenPointSendsTheOtherAwayOrSwapsWithIt(bool movedLiesOnAPoint)
    {
        var manager = HiddenObjectsManager.Instance;
        var found = new List<string>();
        var placed = new List<(string, string)>();
        var shelf = Point("TestShelf", new Vector3(40, 40, 0));
        var drawer = Point("TestDrawer", new Vector3(44, 40, 0));
        // The cup's start decides the case: on the drawer at (44, 40) it has a place to trade,
        // while at (50, 40) it lies on no point and has nothing to offer the key.
        var cup = Hidden("TestCup", movedLiesOnAPoint ? drawer.SceneObject.Transform.Position : new Vector3(50, 40, 0));
        var key = Hidden("TestKey", shelf.SceneObject.Transform.Position);
        host.Step();
        // The hooks are set after the step that brings the new objects in, so the lists hold only
        // what the command causes.
        manager.ObjectFound = o => found.Add(o!.objectName);
        manager.PlaceObject = (o, p) => placed.Add((o!.objectName, p!.mark));
        manager.RequireObject = (_, _) => null;

        director.HandleActionNode(Command("PlaceHiddenObject", "Object", "TestCup", "Point", "TestShelf"));
        if (movedLiesOnAPoint)
        {
            Assert.Empty(found);
            // The order matters: the key is first moved to the drawer, and then the cup takes the
            // shelf it has left.
            Assert.Equal([("TestKey", "TestDrawer"), ("TestCup", "TestShelf")], placed);
            Assert.True(key.SceneObject.ActiveSelf);
        }
        else
        {
            // With no point to go to, the key is reported as found and switched off.
            Assert.Equal(["TestKey"], found);
            Assert.Equal([("TestCup", "TestShelf")], placed);
            Assert.False(key.SceneObject.ActiveSelf);
        }
        Assert.NotNull(cup);
    }

    private SpecialPoint Point(string mark, Vector3 at)
    {
        var point = host.Scene.CreateObject(mark).AddComponent<SpecialPoint>();
        point.mark = mark;
        point.SceneObject.Transform.Position = at;
        return point;
    }

    private HiddenObject Hidden(string name, Vector3 at)
    {
        var o = host.Scene.CreateObject(name);
        // Placed before the component is added, so that the component finds its object already at
        // its final position.
        o.Transform.Position = at;
        var hidden = o.AddComponent<HiddenObject>();
        hidden.objectName = name;
        return hidden;
    }
}
