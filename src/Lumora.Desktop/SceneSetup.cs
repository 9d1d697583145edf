using Lumora.Desktop.Demo;
using Lumora.Engine.Diagnostics;

namespace Lumora.Desktop;

/// <summary>
/// What the window shows at start: the scene document at the options' scene path; until the
/// game's scene document exists, the built-in demo scene.
/// </summary>
internal static class SceneSetup
{
    public static void Load(GameWindow window)
    {
        var app = window.App;
        if (window.Content.Database.DocumentPaths().Contains(window.Options.ScenePath))
        {
            app.Scenes.LoadNow(window.Options.ScenePath);
            return;
        }
        Log.Info($"[Desktop] There is no scene document '{window.Options.ScenePath}' yet; showing the built-in demo scene.");
        DemoScene.Build(app, window.Sprites);
        var font = window.Font;
        window.UiDrawing = (_, list) => DemoScene.DrawUi(list, font);
    }
}
