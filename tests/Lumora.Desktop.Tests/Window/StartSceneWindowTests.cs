using Lumora.Engine.Timing;
using Lumora.Game.Core.Startup;

using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>The window the program opens: its start scene is there when the window is, before the first frame.</summary>
[Collection(WindowTestCollection.Name)]
public sealed class StartSceneWindowTests : IDisposable
{
    private readonly FrameFolder folder = new();

    public StartSceneWindowTests() => ResetGameProcessState();

    public void Dispose()
    {
        ResetGameProcessState();
        folder.Dispose();
    }

    [SkippableTheory]
    [InlineData("Scenes/Main", true)]
    [InlineData("Scenes/NoSuchScene", false)]
    public void TheStartSceneOrElseTheDemoIsLoadedWhileTheWindowOpens(string scenePath, bool game)
    {
        TestDisplay.Require();
        var options = new DesktopOptions { DataDirectory = folder["data"], ScenePath = scenePath, Clock = new ManualClock(), WindowWidth = 640, WindowHeight = 360 };
        using var window = GameWindow.OpenOnStartScene(options, out var error);
        Assert.True(window is not null, error);

        Assert.Equal(0, window.FramesDrawn);
        var scene = window.App.Scene;
        Assert.Equal(game, scene.FindFirst<Assembler>() is not null);
        Assert.Equal(!game, scene.Find("Wall") is not null);
        // The scene's objects were woken, so the first frame starts the game as before.
        if (game) Assert.Same(scene.FindFirst<Assembler>(), Assembler.instance);
    }
}
