using System.Globalization;

namespace Lumora.Desktop;

/// <summary>
/// The desktop program's command line: <c>--frames N</c> (quit after N frames),
/// <c>--screenshot FILE</c> (write the last frame as PNG), <c>--dev</c> (a development build),
/// <c>--data-dir DIR</c> (the data folder, as <c>LUMORA_DATA_DIR</c>) and <c>--scene PATH</c> (the
/// scene document to open).
/// </summary>
public sealed record DesktopOptions
{
    /// <summary>The scene document opened when none is named.</summary>
    public const string DefaultScenePath = "Scenes/Main";

    public const string Usage = "usage: Lumora [--frames N] [--screenshot FILE.png] [--dev] [--data-dir DIR] [--scene PATH]";

    /// <summary>Quit after this many frames; 0 runs until the window is closed.</summary>
    public int Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public bool DevelopmentBuild { get; init; }

    public string? DataDirectory { get; init; }

    public string ScenePath { get; init; } = DefaultScenePath;

    /// <summary>The content folder; none: the one found beside the program or above it.</summary>
    public string? ContentFolder { get; init; }

    public int WindowWidth { get; init; } = 1280;

    public int WindowHeight { get; init; } = 720;

    /// <summary>
    /// The application's real-time source; none: the system's stopwatch. A scripted run in the
    /// window (a test) passes a manual clock and advances it itself, so that its frames are as
    /// long as the headless host's.
    /// </summary>
    public Lumora.Engine.Timing.IClock? Clock { get; init; }

    /// <summary>The calendar the game reads (delivery and recovery times); none: the system's. A window test moves its own.</summary>
    public TimeProvider? WallClock { get; init; }

    /// <summary>Reads the command line; false with a message for an unknown option or a bad value.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = string.Empty;
        int frames = 0;
        string? screenshot = null, dataDir = null, scene = null;
        var dev = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (arg)
            {
                case "--frames":
                    var n = Value();
                    if (n is null || !int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames <= 0)
                    {
                        error = "--frames needs a positive whole number";
                        return false;
                    }
                    break;
                case "--screenshot":
                    screenshot = Value();
                    if (string.IsNullOrWhiteSpace(screenshot))
                    {
                        error = "--screenshot needs a file name";
                        return false;
                    }
                    break;
                case "--data-dir":
                    dataDir = Value();
                    if (string.IsNullOrWhiteSpace(dataDir))
                    {
                        error = "--data-dir needs a folder";
                        return false;
                    }
                    break;
                case "--scene":
                    scene = Value();
                    if (string.IsNullOrWhiteSpace(scene))
                    {
                        error = "--scene needs a scene path";
                        return false;
                    }
                    break;
                case "--dev":
                    dev = true;
                    break;
                default:
                    error = $"unknown option '{arg}'";
                    return false;
            }
        }
        options = new DesktopOptions
        {
            Frames = frames,
            ScreenshotPath = screenshot is null ? null : Path.GetFullPath(screenshot),
            DevelopmentBuild = dev,
            DataDirectory = dataDir is null ? null : Path.GetFullPath(dataDir),
            ScenePath = scene ?? DefaultScenePath,
        };
        return true;
    }
}
