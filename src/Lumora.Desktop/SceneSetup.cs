using Lumora.Desktop.Demo;
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;

namespace Lumora.Desktop;

/// <summary>
/// What the window shows at start: the scene document at the options' scene path; while there is
/// no such document, or it cannot even be read, the built-in demo scene.
/// </summary>
internal static class SceneSetup
{
    public static void Load(GameWindow window)
    {
        var app = window.App;
        var path = window.Options.ScenePath;
        if (CanLoad(window.Content.Database, path))
        {
            app.Scenes.LoadNow(path);
            return;
        }
        DemoScene.Build(app, window.Sprites);
        var font = window.Font;
        window.UiDrawing = (_, list) => DemoScene.DrawUi(list, font);
    }

    /// <summary>
    /// True when the scene document at <paramref name="path"/> is there to be loaded; else false,
    /// having logged why the demo scene is shown instead: no such document yet, or one that is
    /// broken (an error, with the document's errors).
    /// </summary>
    internal static bool CanLoad(ContentDatabase content, string path)
    {
        // One file read, not the whole listing: loading the scene starts the content afresh anyway.
        if (content.HasDocument(path)) return true;
        try
        {
            // Only a document that cannot be read is left out of the list; loading it names its errors.
            content.Validate(path);
            return true;
        }
        catch (ContentException e) when (e.IsMissing)
        {
            Log.Info($"[Desktop] There is no scene document '{path}' yet; showing the built-in demo scene.");
        }
        catch (ContentException e)
        {
            Log.Error($"[Desktop] The scene document '{path}' is broken; showing the built-in demo scene instead:" + Environment.NewLine +
                string.Join(Environment.NewLine, e.Errors.Select(error => "  " + error)));
        }
        return false;
    }
}
