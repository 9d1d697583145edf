using Lumora.Engine.Input;
using Lumora.Engine.Scenes;
using Lumora.Engine.Timing;

namespace Lumora.Engine.Hosting;

/// <summary>
/// Runs an application with no window: a fixed frame time (1/30 s unless told otherwise) on a
/// manual clock, as fast as the machine allows. Tests and the benchmark drive the whole game
/// through it; input is injected on <see cref="Input"/> before a step. Unless a data folder is
/// given, each host gets a fresh temporary one, deleted when the host is disposed, so a test never
/// touches the user's real data.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? ownedDataFolder;

    public HeadlessHost(ApplicationOptions? options = null, float frameTime = 1f / 30f)
    {
        FrameTime = frameTime;
        var o = options ?? new ApplicationOptions();
        if (o.DataFolder is null)
        {
            ownedDataFolder = Path.Combine(Path.GetTempPath(), "lumora-test-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(ownedDataFolder);
        }
        App = new Application(new ApplicationOptions
        {
            Clock = Clock,
            WallClock = o.WallClock,
            DataFolder = o.DataFolder ?? ownedDataFolder,
            Settings = o.Settings,
            SystemLanguage = o.SystemLanguage ?? "English",
            IsDevelopmentBuild = o.IsDevelopmentBuild,
            ScreenWidth = o.ScreenWidth,
            ScreenHeight = o.ScreenHeight,
        });
    }

    public ManualClock Clock { get; } = new();

    public float FrameTime { get; set; }

    public Application App { get; }

    public Scene Scene => App.Scene;

    public InputState Input => App.Input;

    /// <summary>Runs frames; input injected before the call applies to the first of them.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(FrameTime);
            App.RunFrame();
            App.Input.BeginFrame();
        }
    }

    /// <summary>Runs frames until the condition holds (checked after each frame); false if it never did.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs as many frames as cover this many seconds of frame time.</summary>
    public void StepSeconds(float seconds) => Step((int)Math.Ceiling(seconds / FrameTime - 1e-4));

    public void Dispose()
    {
        App.Shutdown();
        if (ownedDataFolder is null) return;
        try
        {
            Directory.Delete(ownedDataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open by the test itself; the temp folder is cleaned up by the system.
        }
    }
}
