using System.Diagnostics;
using System.Numerics;
using Lumora.Desktop.Audio;
using Lumora.Desktop.Rendering;
using Lumora.Engine.Audio;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Storage;
using Lumora.Engine.UI;
using Raylib_cs;

namespace Lumora.Desktop;

/// <summary>
/// The game in a native window: a resizable window titled "Lumora" running an
/// <see cref="Application"/> on the real clock. Each frame it feeds the mouse to the engine's input,
/// runs the frame (whose drawing step fills the world and UI draw lists), then replays the world
/// through the camera's view and the UI on top, both letterboxed to the reference resolution.
/// Closing the window shuts the application down (quit callbacks, stored settings flushed).
/// The application's screen is the reference resolution whatever the window's size; mouse
/// positions are converted through <see cref="Mapping"/>. One window per process at a time, on
/// the thread that opened it.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const string Title = "Lumora";

    private readonly TextureUploader textures = new();
    private readonly InputFeeder input = new();
    private readonly DrawListPlayer player;
    private readonly SpriteShader shader = new();
    private readonly RaylibAudioOutput? audio;
    private readonly FramePacer pacer = new();
    private readonly FrameStatistics statistics = new();

    private bool focused = true;
    private bool minimised;
    private bool closed;

    private GameWindow(DesktopOptions options, RaylibFont font, ApplicationStart start)
    {
        Options = options;
        Font = font;
        player = new DrawListPlayer(textures, font, shader);
        App = start.App;
        App.Renderer = FillDrawLists;
        App.RenderStatistics = statistics;
        UiDrawing = DrawCanvases;
        ContentFolder = start.ContentFolder;
        Content = start.Content;
        Sprites = Content.Sprites;
        audio = RaylibAudioOutput.TryStart(App.Audio());
        Mapping = ScreenMapping.Fit(ScreenMapping.ReferenceResolution, new Vector2(options.WindowWidth, options.WindowHeight));
    }

    public DesktopOptions Options { get; }

    public Application App { get; }

    public string ContentFolder { get; }

    public SpriteLibrary Sprites { get; }

    /// <summary>The content database, sprite and sound libraries of the application.</summary>
    public ContentServices Content { get; }

    /// <summary>The window's text font, also what text of any other font is drawn with.</summary>
    public RaylibFont Font { get; }

    public WorldRenderer World { get; } = new();

    /// <summary>This frame's world, in world units.</summary>
    public DrawList WorldList { get; } = new();

    /// <summary>This frame's UI, in canvas pixels (origin bottom left), drawn over the world.</summary>
    public DrawList UiList { get; } = new();

    /// <summary>The size of the UI canvas in its pixels; by default the reference resolution.</summary>
    public Vector2 UiCanvasSize { get; set; } = ScreenMapping.ReferenceResolution;

    /// <summary>Where the screen sits in the window this frame; converts mouse positions too.</summary>
    public ScreenMapping Mapping { get; private set; }

    /// <summary>
    /// The camera's view for this frame; its screen size must be the application's screen. By
    /// default the scene's main camera, or a fixed view of 10.8 world units in height centred on
    /// the origin when the scene has none.
    /// </summary>
    public Func<Application, WorldView> ViewSource { get; set; } = CameraView;

    /// <summary>Fills the UI list (already cleared) in the drawing step of each frame; by default the scene's UI canvases.</summary>
    public Action<Application, DrawList>? UiDrawing { get; set; }

    /// <summary>
    /// Whether each frame reads the window's mouse and keyboard (true). A scripted run (a test, a
    /// recorded scenario) turns it off and injects its own input on the application instead.
    /// </summary>
    public bool FeedsWindowInput { get; set; } = true;

    /// <summary>Whether frames are replayed with the window's own sprite program (true) or the stock one, to compare the two.</summary>
    internal bool UsesSpriteShader { get; set; } = true;

    /// <summary>Whether frames are drawn for less (see <see cref="DrawListPlayer.DrawsForLess"/>) or every quad textured and blended, to compare the two.</summary>
    internal bool DrawsForLess
    {
        get => player.DrawsForLess;
        set => player.DrawsForLess = value;
    }

    /// <summary>Whether frames are kept whole and drawn again only where they changed (see <see cref="DrawListPlayer.KeepsFrames"/>), or each drawn whole, to look at what lies under it.</summary>
    internal bool KeepsFrames
    {
        get => player.KeepsFrames;
        set => player.KeepsFrames = value;
    }

    /// <summary>How many vertices at the front of the world's draw list the last frame copied from its kept picture (0: none).</summary>
    internal int SettledVertices => player.SettledVertices;

    /// <summary>How many moving quads in that front the last frame left out of the kept picture and drew again in place.</summary>
    internal int SettledMoving => player.SettledMoving;

    /// <summary>How the last frame was drawn: -1 whole, else how many changed regions it drew again over the last frame's kept picture (0: copied as it was).</summary>
    internal int FrameRegions => player.FrameRegions;

    /// <summary>Frames presented so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>How long the last <see cref="Step"/> spent in the application's frame (updates, routines, filling the draw lists).</summary>
    public TimeSpan LastRunTime { get; private set; }

    /// <summary>How long the last <see cref="Step"/> spent replaying the draw lists and presenting them (OpenGL included).</summary>
    public TimeSpan LastPresentTime { get; private set; }

    /// <summary>From the process's start to the end of the first presented frame.</summary>
    public TimeSpan TimeToFirstFrame { get; private set; }

    /// <summary>True once a screenshot asked for could not be written (logged).</summary>
    public bool ScreenshotFailed { get; private set; }

    /// <summary>True once the window was closed by the user or the game asked to quit.</summary>
    public bool CloseRequested => closed || Raylib.WindowShouldClose() || App.IsQuitRequested;

    /// <summary>The view of <see cref="ViewSource"/>'s default: centre (0, 0), orthographic size 5.4, the application's screen.</summary>
    public static WorldView DefaultView(Application app) => new(Vector2.Zero, 5.4f, new Vector2(app.ScreenWidth, app.ScreenHeight));

    /// <summary>The view of the scene's main camera, or <see cref="DefaultView"/> without one.</summary>
    public static WorldView CameraView(Application app) =>
        app.Scene.MainCamera is { } camera
            ? new WorldView(camera.Transform.Position2D, camera.OrthographicSize, new Vector2(app.ScreenWidth, app.ScreenHeight))
            : DefaultView(app);

    private void DrawCanvases(Application app, DrawList list)
    {
        var ui = UISystem.For(app.Scene);
        ui.DefaultFont = Font;
        ui.DefaultCamera = app.Scene.MainCamera;
        ui.Draw(list);
    }

    /// <summary>
    /// Opens the window, or answers null with a message when there is no display or the window
    /// cannot be made (no OpenGL 3.3, a refused connection). The scene is the caller's to fill.
    /// </summary>
    public static GameWindow? Open(DesktopOptions options, out string error) => OpenWindow(options, startScene: false, out error);

    /// <summary>
    /// <see cref="Open"/> on the start scene (<see cref="SceneSetup"/>): the options' scene
    /// document, or the built-in demo scene while there is none that can be read.
    /// </summary>
    public static GameWindow? OpenOnStartScene(DesktopOptions options, out string error) => OpenWindow(options, startScene: true, out error);

    private static GameWindow? OpenWindow(DesktopOptions options, bool startScene, out string error)
    {
        if (!DisplayCheck.HasDisplay(out error)) return null;
        // Before any other thread is started and before OpenGL is loaded.
        SoftwareRendererThreads.Limit();
        NativeHeap.KeepLittleFree();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The font's glyphs need no window: they are rasterised while the window opens, and the
        // program's types, which the first document and the first frame look up, are found meanwhile.
        var glyphs = RaylibFont.Prepare(FontLocator.Candidates());
        _ = Task.Run(Application.PrepareStartupHooks);
        // Neither do the application, its content and the start scene's document: opening the
        // window is the longest wait before the first frame, and they are made during it. Nothing
        // else runs on the main thread meanwhile, so the scene is still only ever touched by one
        // thread at a time.
        var making = Task.Run(() => ApplicationStart.Make(options, startScene));
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, Title);
        DisplayCheck.Release();
        if (!Raylib.IsWindowReady())
        {
            // Closing a window that never opened would release graphics state that was never made.
            error = $"Lumora could not open a window on display '{Environment.GetEnvironmentVariable("DISPLAY")}' (it needs OpenGL 3.3).";
            ApplicationStart.Discard(making);
            RaylibFont.Discard(glyphs);
            return null;
        }
        var start = making.GetAwaiter().GetResult();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        var font = RaylibFont.Load(glyphs);
        var window = new GameWindow(options, font, start);
        if (startScene && !start.SceneLoaded) SceneSetup.ShowDemo(window);
        return window;
    }

    /// <summary>Runs frames until the window is closed, the game quits or <see cref="DesktopOptions.Frames"/> have run; writes the screenshot if asked.</summary>
    public void Run()
    {
        var frames = Options.Frames;
        var shot = Options.ScreenshotPath;
        var captured = false;
        while (!CloseRequested)
        {
            var last = frames > 0 && FramesDrawn + 1 >= frames;
            Step(last ? shot : null);
            if (last)
            {
                captured = true;
                break;
            }
        }
        if (shot is not null && !captured) Present(shot);
    }

    /// <summary>One frame: input, the application's frame, the drawing; writes the frame to <paramref name="screenshotPath"/> when given.</summary>
    public void Step(string? screenshotPath = null)
    {
        Mapping = ScreenMapping.Fit(ScreenMapping.ReferenceResolution, new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        NotifyWindowState();
        if (FeedsWindowInput) input.Feed(App.Input, Mapping);
        var started = Stopwatch.GetTimestamp();
        App.RunFrame();
        var ran = Stopwatch.GetTimestamp();
        Present(screenshotPath);
        LastRunTime = Stopwatch.GetElapsedTime(started, ran);
        LastPresentTime = Stopwatch.GetElapsedTime(ran);
        App.Input.BeginFrame();
        pacer.Wait(App.TargetFrameRate);
    }

    /// <summary>Draws the current draw lists again, e.g. to capture them.</summary>
    public void Present(string? screenshotPath = null)
    {
        Raylib.BeginDrawing();
        // Nothing is depth tested; with depth writes off the clears leave the depth buffer alone,
        // which software OpenGL would otherwise clear pixel by pixel around its stencil bits.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        if (UsesSpriteShader) shader.Begin();
        var view = ViewSource(App);
        var screen = Mapping.Viewport;
        var worldOrigin = Mapping.ScreenToWindow(view.WorldToScreen(Vector2.Zero));
        var uiScale = Mapping.Scale * Mapping.ScreenSize.X / MathF.Max(1f, UiCanvasSize.X);
        player.PlayFrame(WorldList, new SpaceToWindow(worldOrigin, Mapping.Scale * view.PixelsPerUnit), UiList, new SpaceToWindow(Mapping.ScreenToWindow(Vector2.Zero), uiScale), screen, UsesSpriteShader);
        if (UsesSpriteShader) shader.End();
        if (screenshotPath is not null) Capture(screenshotPath);
        Raylib.EndDrawing();
        textures.UploadFullPage(Sprites.Atlas);
        textures.EndFrame();
        FramesDrawn++;
        if (FramesDrawn == 1) TimeToFirstFrame = DateTime.Now - Process.GetCurrentProcess().StartTime;
    }

    private void FillDrawLists(Application app)
    {
        WorldList.Clear();
        UiList.Clear();
        World.Render(app.Scene, ViewSource(app), WorldList);
        UiDrawing?.Invoke(app, UiList);
        statistics.Count(WorldList, UiList);
    }

    private void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder) && !DataFolder.TryMakeWritable(folder, out var reason))
        {
            ScreenshotFailed = true;
            Log.Error($"[Desktop] The screenshot could not be written to {path}: {reason}.");
            return;
        }
        var image = Raylib.LoadImageFromScreen();
        byte[]? png;
        try
        {
            png = EncodePng(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        if (png is null)
        {
            ScreenshotFailed = true;
            Log.Error($"[Desktop] The screenshot could not be encoded for {path}.");
            return;
        }
        if (!ScreenshotFile.TryWrite(path, png)) ScreenshotFailed = true;
    }

    private static unsafe byte[]? EncodePng(Raylib_cs.Image image)
    {
        var size = 0;
        var type = ".png"u8;
        byte* data;
        fixed (byte* name = type) data = Raylib.ExportImageToMemory(image, (sbyte*)name, &size);
        if (data is null || size <= 0) return null;
        try
        {
            return new ReadOnlySpan<byte>(data, size).ToArray();
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    private void NotifyWindowState()
    {
        var nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            App.NotifyFocus(nowFocused);
        }
        var nowMinimised = Raylib.IsWindowMinimized();
        if (nowMinimised != minimised)
        {
            minimised = nowMinimised;
            App.NotifyPause(nowMinimised);
        }
    }

    /// <summary>Shuts the application down (quit callbacks, settings flushed), releases the GPU copies and closes the window.</summary>
    public void Dispose()
    {
        if (closed) return;
        closed = true;
        Sprites.StopPaintingAhead();
        App.Shutdown();
        audio?.Dispose();
        player.Dispose();
        textures.Dispose();
        shader.Dispose();
        Font.Dispose();
        Raylib.CloseWindow();
    }
}
