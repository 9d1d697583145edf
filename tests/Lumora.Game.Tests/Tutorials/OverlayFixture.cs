using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Tutorials;

namespace Lumora.Game.Tests.Tutorials;

/// <summary>A headless scene with the shipped tutorial overlay set up on a bus, as the module list sets it up.</summary>
internal sealed class OverlayFixture : IDisposable
{
    public OverlayFixture(int screenWidth = 1280, int screenHeight = 720)
    {
        Permissions.Clear();
        TutorialManager.ClearElements();
        Host = new HeadlessHost(new ApplicationOptions { Settings = Stored, ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        var content = ContentServices.Attach(Host.App, ContentRoot.FindInRepository()!);
        content.Database.BeginSceneLoad();
        Overlay = Host.Scene.Instantiate(content.Database.Load<SceneObject>("Modules/TutorialManager.prefab")).GetComponent<TutorialManager>()!;
        Overlay.Connect(Bus);
        Overlay.Initialize();
        Host.Step();
    }

    public MemoryStoredSettings Stored { get; } = new();

    public HeadlessHost Host { get; }

    public DataBus Bus { get; } = new();

    public TutorialManager Overlay { get; }

    public void Seconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>The overlay with a level flow that has no level: a need forced on anyone cannot be placed.</summary>
    public static OverlayFixture WithLevelFlow()
    {
        var f = new OverlayFixture();
        TutorialHolds.Clear();
        LevelController.Instance.Reset();
        var tasks = f.Host.Scene.CreateObject("Tasks").AddComponent<TasksModule>();
        tasks.Connect(f.Bus);
        tasks.Initialize();
        return f;
    }

    /// <summary>A data-driven tutorial of <paramref name="records"/> that does not wait for the game's start, implemented and stepped until it waits for the dialogues.</summary>
    public TutorialSettings DataDriven(string name, params TutorialSettings.Step[] records)
    {
        var t = Host.Scene.CreateObject(name).AddComponent<TutorialSettings>();
        t._waitForGameStart = false;
        t.stepsSettings.AddRange(records);
        t.Implement(Bus, _ => { });
        Host.Step(3);
        return t;
    }

    public void Dispose()
    {
        Host.Dispose();
        Permissions.Clear();
        TutorialManager.ClearElements();
    }
}
