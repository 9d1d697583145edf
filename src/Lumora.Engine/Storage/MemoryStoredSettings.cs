/*
 * Boxes ints, floats and strings into one dictionary with ordinal keys, so a lookup must match
 * both the key and the stored type. Transact copies that dictionary before running the changes and
 * puts the copy back if they throw, while inChange lets a nested call join the change already
 * running.
 */
using System.Globalization;

namespace Lumora.Engine.Storage;

/// <summary>Stored settings kept in memory only: for tools and tests that must not touch the disk. One thread only.</summary>
public sealed class MemoryStoredSettings : IStoredSettings
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private bool inChange;

    /// <summary>
    /// No conversion between types: after SetFloat("a", 2f), GetInt("a", 7) answers 7, though
    /// HasKey("a") is true.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    public void SetFloat(string key, float value) => values[key] = value;

    public void SetString(string key, string value) => values[key] = value ?? string.Empty;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) => values.Remove(key);

    public void DeleteAll() => values.Clear();

    public void Transact(Action changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        if (inChange)
        {
            // A nested call takes no copy of its own; an exception passes up to the outermost
            // call, whose copy undoes both.
            changes();
            return;
        }
        // A shallow copy is enough, since the boxed numbers and strings cannot change.
        var before = new Dictionary<string, object>(values, StringComparer.Ordinal);
        inChange = true;
        try
        {
            changes();
        }
        catch
        {
            values.Clear();
            foreach (var pair in before) values.Add(pair.Key, pair.Value);
            throw;
        }
        finally
        {
            inChange = false;
        }
    }

    public void Save()
    {
    }

    public override string ToString() => string.Join(", ", values.Select(kv => kv.Key + "=" + Convert.ToString(kv.Value, CultureInfo.InvariantCulture)));
}
