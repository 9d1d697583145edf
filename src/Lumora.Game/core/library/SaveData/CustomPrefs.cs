using System.Text.Json;
using Lumora.Engine.Diagnostics;

namespace Lumora.Game.Core.Library.SaveData;

/// <summary>
/// Stores any object as JSON text under one stored-settings key (see
/// <see cref="LibraryStorage"/> for which settings). Every object in the text carries a "$type"
/// member naming its type; reading ignores it and builds the type asked for. Invariant culture.
/// </summary>
public static class CustomPrefs
{
    /// <summary>Appended to a key to keep the text of a record that could not be read.</summary>
    public const string CorruptSuffix = "_corrupt";

    /// <summary>
    /// The value stored under <paramref name="key"/> read as a <typeparamref name="T"/>; the empty
    /// value of T when nothing is stored. Stored text that cannot be read as a T is logged as a
    /// warning and also answers the empty value.
    /// </summary>
    public static T? GetObjectValue<T>(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var settings = LibraryStorage.Settings;
        if (!settings.HasKey(key)) return default;
        var text = settings.GetString(key);
        try
        {
            return JsonSerializer.Deserialize<T>(text, RecordJson.Options);
        }
        catch (JsonException e)
        {
            // The unreadable text is kept beside the record before anything rewrites it, so a
            // damaged save can still be looked at or mended by hand.
            settings.SetString(key + CorruptSuffix, text);
            Log.Warning($"[CustomPrefs] The record under '{key}' could not be read as {typeof(T).Name} ({e.Message}); its default values are used, the stored text is kept under '{key}{CorruptSuffix}'");
            return default;
        }
    }

    /// <summary>Writes the JSON text of <paramref name="obj"/> under <paramref name="key"/>, replacing what was there.</summary>
    public static void SetObjectValue<T>(T obj, string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        LibraryStorage.Settings.SetString(key, JsonSerializer.Serialize(obj, RecordJson.Options));
    }
}
