using Lumora.Desktop.Demo;
using Lumora.Engine.Diagnostics;

namespace Lumora.Desktop;

/// <summary>
/// What the window shows at start: the scene document at the options' scene path when a scene
/// document source is set (the content loader); until one exists, the built-in demo scene.
/// </summary>
internal static class SceneSetup
{
    public static void Load(GameWindow window)
    {
        var app = window.App;
        if (app.Scenes.DocumentSource is not null)
        {
            app.Scenes.LoadNow(window.Options.ScenePath);
            return;
        }
        Log.Info($"[Desktop] No scene document source yet; showing the built-in demo scene instead of '{window.Options.ScenePath}'.");
        DemoScene.Build(app, window.Sprites);
        var font = window.Font;
        window.UiDrawing = (_, list) => DemoScene.DrawUi(list, font);
    }
}
