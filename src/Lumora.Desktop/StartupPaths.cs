using Lumora.Engine.Storage;

namespace Lumora.Desktop;

/// <summary>
/// Settles, before anything is written, the folders a run writes to: the data folder (the
/// options' own, else <see cref="DataFolder.Resolve()"/>) and the screenshot's folder. A path
/// that cannot be used is one clear message, as a missing display is, not a crash later on.
/// </summary>
internal static class StartupPaths
{
    /// <summary>
    /// True with <paramref name="prepared"/> naming the data folder, both folders created and
    /// writable; false with the message to show. <paramref name="warning"/> says, for the log, what
    /// the folder resolution passed over.
    /// </summary>
    public static bool TryPrepare(DesktopOptions options, out DesktopOptions prepared, out string error, out string? warning)
    {
        prepared = options;
        error = string.Empty;
        warning = null;
        var dataFolder = options.DataDirectory ?? DataFolder.Resolve(out warning);
        if (dataFolder is null)
        {
            error = "Lumora cannot find a folder for its data: " + warning;
            return false;
        }
        if (!DataFolder.TryMakeWritable(dataFolder, out var reason))
        {
            error = $"Lumora cannot use the data folder \"{dataFolder}\": {reason}.";
            return false;
        }
        if (options.ScreenshotPath is { } shot && !TryPrepareScreenshot(shot, out reason))
        {
            error = $"Lumora cannot write the screenshot \"{shot}\": {reason}.";
            return false;
        }
        prepared = options with { DataDirectory = dataFolder };
        return true;
    }

    private static bool TryPrepareScreenshot(string path, out string reason)
    {
        if (Directory.Exists(path) || path.EndsWith(Path.DirectorySeparatorChar) || path.EndsWith(Path.AltDirectorySeparatorChar))
        {
            reason = "it names a folder, not a file";
            return false;
        }
        var folder = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(folder))
        {
            reason = string.Empty;
            return true;
        }
        if (DataFolder.TryMakeWritable(folder, out reason)) return true;
        reason = $"its folder \"{folder}\" cannot be used ({reason})";
        return false;
    }
}
