using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Timing;

namespace Lumora.Desktop;

/// <summary>
/// What a window runs that needs no window itself: the application on the real clock, its
/// content, and when asked the start scene's document loaded into it. Made on a worker while the
/// window opens (see <see cref="GameWindow.OpenOnStartScene"/>).
/// </summary>
internal sealed class ApplicationStart
{
    // Beside the main thread, the content's parsing and the software renderer's raster threads.
    private static readonly int PaintAheadWorkers = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);

    private ApplicationStart(Application app, string contentFolder, ContentServices content)
    {
        App = app;
        ContentFolder = contentFolder;
        Content = content;
    }

    public Application App { get; }

    public string ContentFolder { get; }

    public ContentServices Content { get; }

    /// <summary>True when the start scene's document was there and loaded; when false, the window shows the demo scene instead.</summary>
    public bool SceneLoaded { get; private set; }

    public static ApplicationStart Make(DesktopOptions options, bool startScene)
    {
        if (options.DataDirectory is { } dataDir) Directory.CreateDirectory(dataDir);
        var app = new Application(new ApplicationOptions
        {
            Clock = options.Clock ?? new StopwatchClock(),
            WallClock = options.WallClock,
            DataFolder = options.DataDirectory,
            IsDevelopmentBuild = options.DevelopmentBuild,
            ScreenWidth = (int)ScreenMapping.ReferenceResolution.X,
            ScreenHeight = (int)ScreenMapping.ReferenceResolution.Y,
        });
        var folder = options.ContentFolder ?? ContentRoot.Find();
        if (folder is null) Log.Warning($"[Desktop] No '{ContentRoot.FolderName}' folder found beside or above {AppContext.BaseDirectory}.");
        folder ??= Path.Combine(AppContext.BaseDirectory, ContentRoot.FolderName);
        var content = ContentServices.Attach(app, folder);
        // Read while the scene loads, for the loading screen's first listing of the content.
        content.Database.PrepareListing();
        // A first start would otherwise paint each sprite on the main thread as the loading asks for it.
        _ = content.Sprites.PaintAhead(PaintAheadWorkers);
        var start = new ApplicationStart(app, folder, content);
        if (startScene) start.SceneLoaded = SceneSetup.TryLoadDocument(app, content.Database, options.ScenePath);
        return start;
    }

    /// <summary>Ends what <paramref name="making"/> made, for a window that could not be opened; its failure, if it failed, is only logged: the window's is the one to report.</summary>
    public static void Discard(Task<ApplicationStart> making)
    {
        try
        {
            var start = making.GetAwaiter().GetResult();
            start.Content.Sprites.StopPaintingAhead();
            start.App.Shutdown();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Desktop] Making the application for a window that did not open failed");
        }
    }
}
