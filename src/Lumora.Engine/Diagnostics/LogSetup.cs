namespace Lumora.Engine.Diagnostics;

/// <summary>Attaches the sinks of a real run (the window, the benchmark); tests leave the log unattached.</summary>
public static class LogSetup
{
    /// <summary>
    /// Attaches a <see cref="ConsoleLogSink"/> and a <see cref="FileLogSink"/> writing
    /// <see cref="FileLogSink.FileName"/> in the data folder. When the file cannot be opened, or is
    /// a link (the lines would be written to wherever it points, outside the data folder), the
    /// console alone is attached and one warning says why. Dispose the result to detach both and
    /// close the file.
    /// </summary>
    public static IDisposable Install(string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        var attached = new List<IDisposable> { Log.AddSink(new ConsoleLogSink()) };
        var path = Path.Combine(dataFolder, FileLogSink.FileName);
        if (new FileInfo(path).LinkTarget is { } target)
        {
            Log.Warning("[Log] The log file \"" + path + "\" is a link to \"" + target + "\"; nothing is written through it: logging to the console only.");
            return new Installation(attached);
        }
        try
        {
            var file = new FileLogSink(path);
            attached.Add(Log.AddSink(file));
            attached.Add(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Log] Could not open the log file \"" + path + "\" (" + ex.Message + "); logging to the console only.");
        }
        return new Installation(attached);
    }

    private sealed class Installation(List<IDisposable> attached) : IDisposable
    {
        public void Dispose()
        {
            // Detach before closing, so no line goes to a closed file.
            foreach (var item in attached) item.Dispose();
            attached.Clear();
        }
    }
}
