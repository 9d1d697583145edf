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

namespace Lumora.Game.Tests.Story.Cutscenes;

/// <summary>The director in the shipped scene: the camera on the mother at a level's end and the commands that move characters.</summary>
public sealed class DirectorCommandTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly HeadlessHost host = new(new ApplicationOptions { Settings = new MemoryStoredSettings() });
    private readonly IDataBus bus;
    private readonly CutscenesModule director;
    private int finished;

    public DirectorCommandTests()
    {
        AssemblerFixture.ResetProcessState();
        ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
        host.App.Scenes.LoadNow("Scenes/Main");
        bus = host.Scene.FindFirst<Assembler>()!.dataBus;
        bus.OnSignal(GameActions.DialogsFinished, (_, _) => finished++);
        Assert.True(host.StepUntil(() => finished == 1, 600), "the level start's story never ended");
        director = host.Scene.FindFirst<CutscenesModule>()!;
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        AssemblerFixture.ResetProcessState();
    }

    /// <summary>An action node of <paramref name="command"/> with parameters given as name, value, name, value...</summary>
    private static ActionNode Command(string command, params string[] pairs)
    {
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
        bus.Signal(outcome, new DataBox("Reason", 0, "Level", 1, "TimeIsOver", true));
        Assert.Equal(CutscenesModule.OutcomeZoom, camera.zoom);
        Assert.Equal(mother + new Vector3(0, CutscenesModule.OutcomeHeight, 0), camera.targetPosition);
        Assert.Null(camera.target);
        bus.Signal(GameActions.Continue);
        Assert.True(camera.gameMode);
    }

    [Fact]
    public void AMoveAtRunningSpeedRunsAndOnArrivalTheOldSpeedAndWalkComeBack()
    {
        var character = CharactersManager.Instance.All().First(c => c.agent is not null && c.Name != "Mother");
        var agent = character.agent!;
        agent.speed = 2;
        var walk = character.walkAnimation;
        var point = host.Scene.CreateObject("Spot").AddComponent<SpecialPoint>();
        point.mark = "TestSpot";
        point.SceneObject.Transform.Position = character.SceneObject.Transform.Position + new Vector3(0.6f, 0, 0);

        director.HandleActionNode(Command("MoveTo", "Point", "TestSpot", "Character", character.Name, "Speed", "4.1", "Wait", "true"));
        Assert.Equal(4.1f, agent.speed);
        Assert.Equal(CutscenesModule.RunAnimation, character.walkAnimation);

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
        director.HandleActionNode(Command("MoveTo", "Point", "TestSpot", "Character", character.Name, "Speed", "2"));
        Assert.Equal(walk, character.walkAnimation);
    }

    [Fact]
    public void ARemovalByTemplateSkipsCopiesDestroyedElsewhereAndDestroysTheFirstLiveOne()
    {
        var template = host.Scene.CreateObject("Box");
        var make = new ActionNode { actionName = "Instantiate" };
        make.parameters.Add(new ActionNode.Parameter { name = "Prefab", obj = template });
        director.HandleActionNode(make);
        director.HandleActionNode(make);
        var copies = director.instantiatedObjects[template];
        var (first, second) = (copies[0], copies[1]);
        host.Scene.Destroy(first);
        host.Step();

        var remove = new ActionNode { actionName = "RemoveItem" };
        remove.parameters.Add(new ActionNode.Parameter { name = "Prefab", obj = template });
        director.HandleActionNode(remove);
        host.Step();
        Assert.False(second.IsAlive());
        Assert.True(template.IsAlive());
        director.HandleActionNode(remove);
        host.Step();
        Assert.True(template.IsAlive(), "nothing is left to remove; the template stays");
    }
}
