using Lumora.Engine.Diagnostics;

namespace Lumora.Engine.Storage;

/// <summary>Opens the stored settings of a data folder.</summary>
public static class StoredSettingsFactory
{
    public const string FileName = "settings.db";

    /// <summary>
    /// Opens <see cref="FileName"/> in the data folder, creating the folder when it is missing. Never
    /// throws for a bad disk or file: the settings then live in memory for the run (logged). The
    /// caller disposes the result (<see cref="IDisposable"/>) when the program ends.
    /// </summary>
    public static IStoredSettings Open(string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        try
        {
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The store below reports the file it then cannot open; this line says why.
            Log.Error("[Settings] Could not create the data folder \"" + dataFolder + "\" (" + ex.Message + ").");
        }
        return new SqliteStoredSettings(Path.Combine(dataFolder, FileName));
    }
}
