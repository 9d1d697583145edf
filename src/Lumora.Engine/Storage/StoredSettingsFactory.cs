namespace Lumora.Engine.Storage;

/// <summary>Opens the stored settings of a data folder.</summary>
public static class StoredSettingsFactory
{
    public const string FileName = "settings.db";

    public static IStoredSettings Open(string dataFolder) => new MemoryStoredSettings();
}
