using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;

namespace Lumora.Desktop;

/// <summary>
/// Writes an encoded screenshot. The window library's own file writer does not notice a short
/// write (a full disk, a file-size limit); this one does, logs it and takes the partial picture
/// away rather than leave a broken file behind.
/// </summary>
internal static class ScreenshotFile
{
    /// <summary>True when <paramref name="png"/> is in <paramref name="path"/>; false (logged, nothing left there) when it could not be written.</summary>
    /// <param name="create">Creates the file; default a new file on disk, replacing one there.</param>
    public static bool TryWrite(string path, ReadOnlySpan<byte> png, Func<string, Stream>? create = null)
    {
        try
        {
            using (var file = (create ?? CreateFile)(path))
            {
                file.Write(png);
                if (file is FileStream disk) disk.Flush(flushToDisk: true);
            }
            return true;
        }
        catch (Exception e) when (DataFiles.IsWriteFailure(e))
        {
            Log.Error($"[Desktop] The screenshot could not be written to {path}: {e.Message}.");
            try
            {
                File.Delete(path);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[Desktop] The partly written screenshot {path} could not be removed: {cleanup.Message}.");
            }
            return false;
        }
    }

    private static FileStream CreateFile(string path) => new(path, FileMode.Create, FileAccess.Write, FileShare.None);
}
