using Lumora.Engine.Input;
using Lumora.Engine.Scenes;
using Lumora.Engine.Timing;

namespace Lumora.Engine.Hosting;

/// <summary>
/// Runs an application with no window: a fixed frame time (1/30 s unless told otherwise) on a
/// manual clock, as fast as the machine allows. Tests and the benchmark drive the whole game
/// through it; input is injected on <see cref="Input"/> before a step.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(ApplicationOptions? options = null, float frameTime = 1f / 30f)
    {
        FrameTime = frameTime;
        var o = options ?? new ApplicationOptions();
        App = new Application(new ApplicationOptions
        {
            Clock = Clock,
            DataFolder = o.DataFolder,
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

    public void Dispose() => App.Shutdown();
}
