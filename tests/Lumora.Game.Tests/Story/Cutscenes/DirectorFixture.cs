using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Storage;
using Lumora.Engine.UI;
using Lumora.Game.Presentation.Widgets;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Startup;
using Lumora.Game.Story.Cutscenes;
using Lumora.Game.Story.Dialogues;
using Lumora.Game.Story.Variables;
using Lumora.Game.Tests.Core.Startup;

namespace Lumora.Game.Tests.Story.Cutscenes;

/// <summary>The shipped dialogue panel with a director of its own on a bus of its own, headless.</summary>
public sealed class DirectorFixture : IDisposable
{
    public readonly LogCapture Log = new();
    public readonly MemoryStoredSettings Settings = new();
    public readonly HeadlessHost Host;
    public readonly DialogueController Panel;
    public readonly CutscenesModule Director;
    public readonly DataBus Bus = new();
    public readonly ContentServices Content;
    public readonly List<(GameActions action, float at)> Signals = new();

    /// <param name="shipped">The director is the shipped module's template, its story canvas and skip button with it.</param>
    public DirectorFixture(bool shipped = false)
    {
        AssemblerFixture.ResetProcessState();
        Host = new HeadlessHost(new ApplicationOptions { Settings = Settings });
        Content = ContentServices.Attach(Host.App, ContentRoot.FindInRepository()!);
        Host.App.Scenes.LoadNow("Samples/Dialogue");
        Host.Step();
        Panel = DialogueController.instance!;
        Director = shipped
            ? Host.Scene.Instantiate(Content.Database.Load<Lumora.Engine.Scenes.SceneObject>("Modules/CutscenesModule.prefab")).GetComponent<CutscenesModule>()!
            : Host.Scene.CreateObject("Director").AddComponent<CutscenesModule>();
        Director.Connect(Bus);
        Director.Initialize();
        Host.Step(2);
        foreach (var action in Enum.GetValues<GameActions>())
            Bus.OnSignal(action, (a, _) => Signals.Add((a, Host.App.Time.Time)));
    }

    public void Dispose()
    {
        GameState.restart = false;
        GlobalVariables.instance?.Unregister();
        Host.Dispose();
        Log.Dispose();
        AssemblerFixture.ResetProcessState();
    }

    public int Count(GameActions action) => Signals.Count(s => s.action == action);

    public string Shown => Panel.textHandler is UITextHandler { Text: { } text } ? text.Value : "";

    /// <summary>Loads <paramref name="level"/> as the level of <paramref name="house"/> and starts it.</summary>
    public void StartLevel(Level level, int house)
    {
        LevelController.Instance.Initialize(100, level, house, Bus);
        Bus.Signal(GameActions.AllModulesInitialized);
    }

    /// <summary>Reads each of <paramref name="lines"/> to its end and taps on past it.</summary>
    public void TapThrough(params string[] lines)
    {
        foreach (var line in lines)
        {
            Assert.Equal(line, Panel.dialogue!.GetCurrentNodeID());
            Assert.True(Host.StepUntil(() => !Panel.IsTyping, 300), line + " is never typed out");
            Panel.Next();
        }
    }
}
