/*
 * Runs the shipped main scene headless through the start of level 1, a soft reset, a lost level
 * with its second chance, and the mother's queue of taps. The constructor loads the scene, drops
 * the tutorials and starts noting four bus signals by name, and each test then steps the host
 * until the signal or state it needs appears. Taps go in through TapWorld as screen input, and
 * their effect is read from CommandBuffer, the mother's hands and the step markers. Tests that
 * restart the level clear the noted signals first, so a later wait cannot be met by the first
 * start.
 */
using System.Numerics;
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Modules;
using Lumora.Game.Core.Startup;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Input;
using Lumora.Game.Tests.Core.Startup;
using Lumora.Game.Testing.Tutorials;
using Lumora.Game.Testing.Story;

namespace Lumora.Game.Tests.Levels.Flow;

/// <summary>The shipped scene, headless, playing the first level of house 1 with what the game has so far.</summary>
public sealed class FirstLevelTests : IDisposable
{
    /// <summary>
    /// Kept in alphabetical order, because the tests compare it with sorted names.
    /// </summary>
    private static readonly string[] Cast = { "Baby", "Daughter", "Husband", "Mother" };

    private readonly LogCapture log = new();
    private readonly HeadlessHost host = new(new ApplicationOptions { Settings = WatchedStory.Seen(new MemoryStoredSettings()) });
    private readonly List<string> signals = new();
    private readonly Dictionary<string, Vector3> spawnedAt = new();
    /// <summary>
    /// Counts the named event apart from the bus signal of the same name, so a test can see that
    /// both were raised.
    /// </summary>
    private int namedGameStarted;

    public FirstLevelTests()
    {
        AssemblerFixture.ResetProcessState();
        // With the content's sprites and sounds, as the window has them, so pictures can be checked too.
        ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
        host.App.Scenes.LoadNow("Scenes/Main");
        // Not about the levels' tutorials: play starts as it does once they are over.
        LevelTutorials.Drop(host.App);
        Assembler = host.Scene.FindFirst<Assembler>()!;
        var bus = Assembler.dataBus;
        bus.OnSignal(GameActions.AllModulesInitialized, (_, _) =>
        {
            signals.Add("AllModulesInitialized");
        });
        // Only these three and AllModulesInitialized are noted, so the first test can compare the
        // whole list, order included.
        foreach (var action in new[] { GameActions.StartingGame, GameActions.GameStarted, GameActions.DialogsFinished })
            bus.OnSignal(action, (a, _) => signals.Add(a.ToString()));
        EventDelegate.GetEvent("GameStarted").AddListener((_, _) => namedGameStarted++);
    }

    private Assembler Assembler { get; }

    private TasksModule Tasks => Assembler.ActiveModules.OfType<TasksModule>().Single();

    /// <summary>
    /// Unlike Tasks, this gives false rather than throwing while no TasksModule is active, so it
    /// can be polled from the first step.
    /// </summary>
    private bool ANeedStarted() =>
        Assembler.ActiveModules.OfType<TasksModule>().SingleOrDefault() is { } tasks && tasks.PlacedNeeds.Any(n => n.IsAlive() && n.started);

    // Where each character stood in the frame it was spawned, before anyone could walk off.
    private bool NoteNewcomers()
    {
        // TryAdd keeps the first position seen, so later calls do not overwrite it once a
        // character has walked off.
        foreach (var character in CharactersManager.Instance.All())
            if (character.IsAlive()) spawnedAt.TryAdd(character.Name, character.Transform.Position);
        // The constant true lets the call stand in front of && in a StepUntil condition.
        return true;
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        AssemblerFixture.ResetProcessState();
    }

    [Fact]
    public void TheFirstLevelStartsWithTheHouseAndItsCastAndANeedComesUp()
    {
        // NoteNewcomers comes first so that it runs at every check, also before the level has
        // started. The message is built after the stepping ends, so it names the modules that are
        // still waiting at that point.
        Assert.True(host.StepUntil(() => NoteNewcomers() && signals.Contains("GameStarted"), 300),
            "The level never started: " + string.Join("; ", Assembler.ActiveModules.OfType<ModuleBase>().Where(m => !m.Ready).Select(m => m.Name + " waits for " + m.WaitingFor)));

        Assert.Equal(new[] { "AllModulesInitialized", "DialogsFinished", "StartingGame", "GameStarted" }, signals);
        Assert.Equal(1, namedGameStarted);
        Assert.True(House.instance.IsAlive());
        Assert.NotNull(House.instance!.Scene);
        House? published = null;
        // The assertion follows without a step between, so the provider has to answer at once.
        Assembler.dataBus.GetProviderAsync<House>("House", p => published = p.Get<House>("House"));
        Assert.Same(House.instance, published);
        Assert.Equal("Level1", Tasks.loadedLevel!.Name);

        // Everyone appeared on the spawn point kept for them (the depth sorting owns z).
        Assert.Equal(Cast, spawnedAt.Keys.Order());
        // ToDictionary throws on a repeated mark, so this also requires each spawn point's mark to
        // be unique in the scene.
        var points = host.Scene.FindAll<SpawnPoint>().ToDictionary(p => p.mark);
        foreach (var name in Cast)
        {
            var point = points[name].Transform.Position;
            Assert.Equal((point.X, point.Y), (spawnedAt[name].X, spawnedAt[name].Y));
        }
        Assert.True(CharactersManager.Instance.Get("Mother")!.randomIdles);

        Assert.True(host.StepUntil(ANeedStarted, 300), "no scheduled need started");
        var need = Tasks.PlacedNeeds.First(n => n.IsAlive() && n.started);
        var owner = need.SceneObject.GetComponent<Character>()!;
        Assert.Equal(need.Character, owner.Name);
        Assert.True(owner.needTimer!.SceneObject.ActiveSelf, "the started need shows no dial");
        // The character must be heading for a place that carries the mark its need asks for.
        Assert.Contains(need.PlaceMark, owner.targetPointForNeed!.marks);

        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void AfterASoftResetTheSameCastIsBackOnItsSpawnPointsAndTheLevelPlaysAgain()
    {
        Assert.True(host.StepUntil(ANeedStarted, 600), "no scheduled need started");
        // The instances are kept, not just the names, because the reset must bring back the same
        // objects and not copies of them.
        var cast = CharactersManager.Instance.All().Where(c => c.IsAlive()).ToDictionary(c => c.Name);
        // Without this the StartingGame of the first start would satisfy the wait below at once.
        signals.Clear();

        Assembler.dataBus.Signal(GameActions.Finish);
        Assert.True(host.StepUntil(() => signals.Contains("StartingGame"), 600), "the level did not start again");

        Assert.Equal(Cast, CharactersManager.Instance.All().Select(c => c.Name).Order());
        foreach (var name in Cast) Assert.Same(cast[name], CharactersManager.Instance.Get(name));
        // The registry holds one entry per name, so a second copy left in the scene would only
        // show up in a search of the scene itself.
        Assert.Single(host.Scene.FindAll<Character>(), c => c.Name == "Husband");
        // Z is set to zero before comparing, which leaves only x and y to match.
        Assert.Equal(new Vector3(-2, 0, 0), CharactersManager.Instance.Get("Mother")!.Transform.Position with { Z = 0 });
        // Checked as soon as the level starts again, before a newly scheduled need can put the
        // component back.
        Assert.DoesNotContain(CharactersManager.Instance.All(), c => c.GetComponent<Lumora.Game.Characters.Needs.Need>() is not null);

        Assert.True(host.StepUntil(ANeedStarted, 600), "no need started after the reset");
        Assert.Single(host.Scene.FindAll<House>());
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ABabyLeftOnTheChangingTableAtAResetIsBackOnHerChairAndTheTableIsFreeAgain()
    {
        Assert.True(host.StepUntil(() => signals.Contains("GameStarted"), 600), "the level did not start");
        var baby = Assert.IsType<Baby>(CharactersManager.Instance.Get("Baby"));
        var chair = ItemsManager.Instance.Get<BabyChair>(BabyChair.RegistryName)!;
        var table = ItemsManager.Instance.Get<BabyTable>(BabyTable.RegistryName)!;
        // The baby is put on the table directly, without the mother carrying her, and the
        // completion callback is ignored.
        Assert.True(table.Apply(baby.Item, _ => { }));
        Assert.Equal(Baby.State.OnTable, baby.state);
        signals.Clear();

        Assembler.dataBus.Signal(GameActions.Finish);
        Assert.True(host.StepUntil(() => signals.Contains("GameStarted"), 900), "the level did not start again");

        Assert.Equal(Baby.State.OnChair, baby.state);
        // The seat is recorded on both sides: the baby's state alone could be right while the
        // chair or the table still held the wrong item.
        Assert.Same(baby.Item, chair.babyItem);
        Assert.Null(table.babyItem);
        // A tap on the table is the table's again, not a take of a baby who sits elsewhere.
        Assert.Same(table.SceneObject, ((IClickable)table.clickable!).SceneObject);
        Assert.Same(table.SceneObject, table.interfacesProvider!.interfacesProvider);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void AWalkCutShortByALostLevelGoesOnAfterASecondChanceAndTheQueueMovesAgain()
    {
        Assert.True(host.StepUntil(() => signals.Contains("GameStarted"), 600), "the level did not start");
        var mother = Player.instance!;
        var toolbox = ItemsManager.Instance.Get("Toolbox")!;
        TapWorld(toolbox.Transform.Position + new Vector3(0, 0.3f, 0));
        Assert.True(host.StepUntil(() => mother.agent!.state != Lumora.Game.Characters.Navigation.Agent.State.Idle, 60), "the mother never set off");
        // A few more steps put her on the way, so that the loss interrupts a walk that has really
        // begun.
        host.Step(5);

        // The level is lost on her way: the queue is thinned to the walk, and she stands sad
        // until the second chance is taken.
        EventDelegate.GetEvent(ImplementCommandBuffer.ClearEventName).Trigger(null);
        Assembler.dataBus.Signal(GameActions.Fail);
        var secondChance = host.Scene.FindFirst<SecondChancePanelControl>()!;
        Assert.True(host.StepUntil(() => secondChance.IsOpen, 120), "no second chance was offered");
        // A tap on the toolbox queues two commands, the walk and the take. The clear event dropped
        // the second, so one is left.
        Assert.Equal(1, CommandBuffer.Instance!.NumCommands());

        secondChance.ContinueBtnClick();
        // The count reaches zero only if the resumed walk reports its end; a walk that stayed cut
        // short would hold the queue until the limit.
        Assert.True(host.StepUntil(() => CommandBuffer.Instance.NumCommands() == 0, 900), "the walk cut short never ended");
        var stand = toolbox.GetComponent<StandPoints>()!.points[0].Transform.Position;
        // She may stop up to 0.3 units from the first stand point, measured in x and y only.
        Assert.InRange(Vector2.Distance(new Vector2(stand.X, stand.Y), new Vector2(mother.Transform.Position.X, mother.Transform.Position.Y)), 0, 0.3f);

        // And the next tap is carried out.
        TapWorld(toolbox.Transform.Position + new Vector3(0, 0.3f, 0));
        // Both are required: the tools show that the take happened, and the empty queue that it
        // was reported as finished.
        Assert.True(host.StepUntil(() => mother.leftHand is Tools && CommandBuffer.Instance.NumCommands() == 0, 900), "the tap after the second chance was not carried out");
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheToolboxOfTheHouseHandsOutAFreshSetOfToolsAtEachTake()
    {
        Assert.True(host.StepUntil(() => signals.Contains("AllModulesInitialized"), 300));
        var toolbox = Assert.IsType<Toolbox>(ItemsManager.Instance.Get("Toolbox"));
        var first = Assert.IsType<Tools>(toolbox.prefab);
        // What the toolbox offers for collecting is the component of the set it currently holds.
        Assert.Same(first.GetComponent<InterfaceCollect>(), toolbox.provider!.providedInterface);
        Assert.NotNull(toolbox.GetComponent<Lumora.Engine.Physics.BoxCollider2D>());
        Assert.NotEmpty(toolbox.GetComponent<StandPoints>()!.points);

        // Called directly, so the refill is tested without a tap or a walk.
        first.OnBeforeTake();

        var next = Assert.IsType<Tools>(toolbox.prefab);
        Assert.NotSame(first, next);
        Assert.Equal("Tools", next.SceneObject.Name);
        // The provider must move on together with the prefab, or the next take would collect the
        // set that has already gone.
        Assert.Same(next.GetComponent<InterfaceCollect>(), toolbox.provider.providedInterface);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ATapOnTheToolboxSendsTheMotherToTakeTheToolsWithAStepMarkerWhileTheyWait()
    {
        Assert.True(host.StepUntil(() => signals.Contains("GameStarted"), 600), "the level did not start");
        var mother = Player.instance!;
        var toolbox = ItemsManager.Instance.Get("Toolbox")!;
        // Read before the tap, because a take makes the toolbox hold a fresh set. The instance
        // found here is the one that must end up in her hand.
        var tools = Assert.IsType<Tools>(Assert.IsType<Toolbox>(toolbox).prefab);
        var steps = Assembler.ActiveModules.OfType<ImplementModule>().Single().SceneObject.Scene!.FindFirst<ImplementCommandsStepsUI>()!;
        var markersSeen = new List<string>();

        TapWorld(toolbox.Transform.Position + new Vector3(0, 0.3f, 0));
        // One tap on an item makes two commands, first the walk to it and then the take.
        Assert.Equal(2, CommandBuffer.Instance!.NumCommands());
        Assert.True(host.StepUntil(() =>
        {
            // The marker is gone once the tools are taken, so its texts are gathered along the
            // way. Each text is kept once, and the final list must be just "1".
            foreach (var text in steps.activeTexts)
                if (text is not null && !markersSeen.Contains(text.text)) markersSeen.Add(text.text);
            return mother.leftHand is not null || mother.rightHand is not null;
        }, 900), "the mother never took the tools");

        var held = mother.leftHand ?? mother.rightHand!;
        Assert.Same(tools, held);
        var stand = toolbox.GetComponent<StandPoints>()!.points[0].Transform.Position;
        Assert.InRange(Vector2.Distance(new Vector2(stand.X, stand.Y), new Vector2(mother.Transform.Position.X, mother.Transform.Position.Y)), 0, 0.3f);
        Assert.Equal(new[] { "1" }, markersSeen);
        Assert.Empty(steps.activeUIs);

        var display = host.Scene.FindFirst<DisplayPlayerHands>()!;
        // The display is checked on the side of whichever hand took the tools.
        var shown = mother.leftHand is not null ? display.itemLeft! : display.itemRight!;
        Assert.True(shown.Enabled, "the hands display does not show the tools");
        Assert.NotNull(held.icon);
        Assert.Same(held.icon, shown.Sprite);
        // The tools can be in her hand before the take has left the queue, so the empty queue is
        // waited for separately.
        Assert.True(host.StepUntil(() => CommandBuffer.Instance.NumCommands() == 0, 300), "the interaction never reported");

        // The bare wall between the rooms has nothing to tap.
        var wall = new Vector3(EmptyWall.X, EmptyWall.Y, 0);
        // This makes sure the spot is bare within the radius a tap reaches; otherwise the empty
        // queue below would say nothing about taps on walls.
        Assert.DoesNotContain(host.Scene.Physics.OverlapCircleAll(EmptyWall, PlayerMovement.TapRadius), c => c.SceneObject.GetComponentInChildren<IClickable>() is not null);
        TapWorld(wall);
        host.Step(5);
        Assert.Equal(0, CommandBuffer.Instance.NumCommands());
        Assert.Empty(steps.activeUIs);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheMotherCarriesTheBabyFromHerChairToTheCribAndBack()
    {
        Assert.True(host.StepUntil(() => signals.Contains("GameStarted"), 600), "the level did not start");
        var mother = Player.instance!;
        var baby = Assert.IsType<Baby>(CharactersManager.Instance.Get("Baby"));
        var chair = ItemsManager.Instance.Get<BabyChair>(BabyChair.RegistryName)!;
        // The changing table only comes at level 12; on the first level the crib takes her.
        var crib = ItemsManager.Instance.Get<Crib>(Crib.RegistryName)!;
        Assert.Equal(Baby.State.OnChair, baby.state);

        // The baby as she sits, then the crib, the baby again and the chair, one tap each as the last is done.
        var steps = new (Func<Vector3> where, Func<bool> done, string what)[]
        {
            (() => baby.Transform.Position + new Vector3(0, 0.3f, 0), () => mother.leftHand == baby.Item, "took the baby from her chair"),
            (() => crib.Transform.Position + new Vector3(0.6f, 0.3f, 0), () => baby.state == Baby.State.OnCrib, "put the baby into the crib"),
            (() => baby.Transform.Position + new Vector3(0, 0.2f, 0), () => mother.leftHand == baby.Item, "took the baby from the crib"),
            (() => chair.Transform.Position + new Vector3(0, 0.5f, 0), () => baby.state == Baby.State.OnChair, "seated the baby on her chair"),
        };
        // The positions are functions, evaluated when each step's turn comes. The third tap must
        // land on the baby in the crib, not where she sat at the start.
        foreach (var (where, done, what) in steps)
        {
            TapWorld(where());
            // Waiting for the empty queue as well means the next tap starts from an idle mother.
            Assert.True(host.StepUntil(() => done() && CommandBuffer.Instance!.NumCommands() == 0, 1500), "the mother never " + what);
            // True after the first and third steps, when she carries the baby; after the second
            // and fourth her hands must be empty.
            if (mother.leftHand == baby.Item)
            {
                Assert.Equal(Baby.State.OnHands, baby.state);
                Assert.Null(mother.rightHand);
                // The layer for both arms takes the place of the left hand's own layer, although
                // the baby is recorded in leftHand.
                Assert.True(mother.twoHandsLayer!.isOn, "the mother does not hold the baby in both arms");
                Assert.False(mother.leftHandLayer!.isOn);
            }
            else
            {
                Assert.Null(mother.leftHand);
                Assert.False(mother.twoHandsLayer!.isOn);
            }
        }
        var seat = chair.sitPoint!.Transform.Position;
        Assert.Equal((seat.X, seat.Y), (baby.Transform.Position.X, baby.Transform.Position.Y));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TakesOfASecondSetOfToolsAreShruggedOffAndTheQueueMovesOn()
    {
        Assert.True(host.StepUntil(() => signals.Contains("GameStarted"), 600), "the level did not start");
        var mother = Player.instance!;
        var toolbox = ItemsManager.Instance.Get("Toolbox")!;
        var steps = host.Scene.FindFirst<ImplementCommandsStepsUI>()!;
        var shrugs = 0;
        var shrugging = false;
        // Counts the beginnings of shrugs, not the steps they last: a shrug seen in 20 checks in a
        // row adds one, because shrugging stays true after the first. The constant true lets it
        // lead a StepUntil condition.
        bool WatchTheShrug()
        {
            // Busy alone would also count other animations, so the current settings must be the
            // shrug's own.
            var now = mother.anim!.busy && mother.anim.currSettings == mother.quandryAnim;
            if (now && !shrugging) shrugs++;
            shrugging = now;
            return true;
        }

        for (var i = 0; i < 3; i++) TapWorld(toolbox.Transform.Position + new Vector3(0, 0.3f, 0));
        // Three taps of two commands each.
        Assert.Equal(6, CommandBuffer.Instance!.NumCommands());
        // Taps on the same target share one marker, which joins their numbers.
        Assert.Equal(new[] { "1+2+3" }, steps.activeTexts.Select(t => t!.text));

        // The watcher stands before && so that it samples at every check and misses no shrug.
        Assert.True(host.StepUntil(() => WatchTheShrug() && CommandBuffer.Instance.NumCommands() == 0, 1500), "the queue stuck");
        // One set of tools is all she carries: the second and third taps are refused.
        Assert.IsType<Tools>(mother.leftHand);
        Assert.Null(mother.rightHand);
        Assert.Equal(2, shrugs);
        Assert.Empty(steps.activeUIs);

        // The queue is free again: the next tap is taken up, and shrugged off the same way.
        TapWorld(toolbox.Transform.Position + new Vector3(0, 0.3f, 0));
        Assert.True(host.StepUntil(() => WatchTheShrug() && CommandBuffer.Instance.NumCommands() == 0, 600), "the queue stuck");
        // The count carries on from the two above, so this tap adds exactly one.
        Assert.Equal(3, shrugs);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void QueuedTapsNumberTheirMarkersAndAFullQueueShakesThem()
    {
        Assert.True(host.StepUntil(() => signals.Contains("GameStarted"), 600), "the level did not start");
        var toolbox = ItemsManager.Instance.Get("Toolbox")!.Transform.Position + new Vector3(0, 0.3f, 0);
        var baby = CharactersManager.Instance.Get("Baby")!.Transform.Position + new Vector3(0, 0.3f, 0);
        var steps = host.Scene.FindFirst<ImplementCommandsStepsUI>()!;
        // The texts come in marker order, by the first tap on each target, so the toolbox is at
        // index 0 and the baby at index 1.
        string[] Shown() => steps.activeTexts.Select(t => t!.text).ToArray();

        TapWorld(toolbox);
        TapWorld(baby);
        TapWorld(toolbox);
        // Taps one and three went to the toolbox and tap two to the baby.
        Assert.Equal(new[] { "1+3", "2" }, Shown());
        // The baby's marker floats over her chair, not at her feet.
        var chairMarker = host.Scene.FindAll<MarkerPlace>().Single(m => m.SceneObject.Parent?.Name == "BabyChair").place!;
        Assert.Equal(chairMarker.Transform.Position, steps.activeUIs[1].Transform.Position);
        // Held in an array so that the same two animations can be checked again after the later
        // taps.
        var shakes = steps.activeUIs.Select(m => m.GetComponentInChildren<Lumora.Game.Presentation.Animation.FrameAnimation>(true)!).ToArray();
        Assert.All(shakes, a => Assert.False(a.Enabled));

        TapWorld(baby);
        // Four taps of two commands fill the queue at eight. The fifth tap below leaves both the
        // count and the numbers as they were, and only sets off the shake.
        Assert.Equal(8, CommandBuffer.Instance!.NumCommands());
        TapWorld(toolbox);
        Assert.Equal(8, CommandBuffer.Instance.NumCommands());
        Assert.Equal(new[] { "1+3", "2+4" }, Shown());
        Assert.All(shakes, a => Assert.True(a.Enabled));
        host.Step(30);
        // A frame index at or past the frame count means the shake has played to its end.
        Assert.All(shakes, a => Assert.True(a.currFrame >= a.frames.Count, "the shake did not come to rest"));
        // Every refused tap shakes them again, not only the first.
        Assert.Equal(8, CommandBuffer.Instance.NumCommands());
        TapWorld(toolbox);
        // The index had passed the last frame, so a lower value shows that the animation was
        // rewound and started again.
        Assert.All(shakes, a => Assert.True(a.currFrame < a.frames.Count, "a second overflow did not shake the marker"));
        host.Step(30);
        Assert.All(shakes, a => Assert.True(a.currFrame >= a.frames.Count, "the second shake did not come to rest"));

        // Once the first take starts, every number moves up.
        Assert.True(host.StepUntil(() => steps.activeTexts.Count > 0 && steps.activeTexts[0]!.text == "2", 900), "the first take never started");
        Assert.Equal(new[] { "2", "1+3" }, Shown());
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// A world point that must stay clear of anything clickable; the toolbox test checks this
    /// before tapping it.
    /// </summary>
    private static readonly Vector2 EmptyWall = new(1.5f, 3.2f);

    // A press and a release at the screen point of a world point, as the player's finger would.
    private void TapWorld(Vector3 world)
    {
        // The injector takes screen points, so the world point goes through the main camera, with
        // its z dropped.
        var screen = host.Scene.MainCamera!.WorldToScreenPoint(new Vector2(world.X, world.Y));
        new InputInjector(host).Tap(screen);
    }
}
