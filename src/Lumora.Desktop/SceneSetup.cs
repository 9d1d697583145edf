using Lumora.Desktop.Demo;
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;

namespace Lumora.Desktop;

/// <summary>
/// What the window shows at start: the scene document at the options' scene path; while there is
/// no such document, or it cannot even be read, the built-in demo scene.
/// </summary>
internal static class SceneSetup
{
    public static void Load(GameWindow window)
    {
        if (!TryLoadDocument(window.App, window.Content.Database, window.Options.ScenePath)) ShowDemo(window);
    }

    /// <summary>Loads the scene document at <paramref name="path"/> when it is there to be loaded; false (logged by <see cref="CanLoad"/>) when not. Needs no window.</summary>
    internal static bool TryLoadDocument(Application app, ContentDatabase content, string path)
    {
        if (!CanLoad(content, path)) return false;
        app.Scenes.LoadNow(path);
        return true;
    }

    /// <summary>The built-in demo scene, drawn with the window's sprites and font.</summary>
    internal static void ShowDemo(GameWindow window)
    {
        DemoScene.Build(window.App, window.Sprites);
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
