using System.Globalization;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;

namespace Lumora.Game.Core.Data;

/// <summary>
/// A whole number of the stored settings that a tool or a damaged save may have set to anything: a
/// value out of its range, or text. What cannot stand is logged once, replaced by the nearest value
/// that can, and stored again, so the next read is quiet.
/// </summary>
public static class StoredInt
{
    /// <summary>
    /// The value of <paramref name="key"/> within <paramref name="min"/> to <paramref name="max"/>:
    /// <paramref name="fallback"/> when the key is missing; a text or float holding a whole number is
    /// read as that number; any other text or float counts as <paramref name="fallback"/>; a number
    /// out of range as the nearest bound. <paramref name="what"/> names the value in the warning.
    /// </summary>
    public static int Read(IStoredSettings settings, string key, int fallback, int min, int max, string owner, string what)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!settings.HasKey(key)) return fallback;
        var value = settings.GetInt(key, fallback);
        // A missing int answers the default whatever it is; two defaults tell an int from another kind.
        if (value == fallback && settings.GetInt(key, fallback == 0 ? 1 : 0) != fallback)
        {
            var text = StoredText(settings, key);
            value = TryWhole(text, out var parsed) ? parsed : fallback;
            Log.Warning(owner + " The stored " + what + " '" + key + "' holds \"" + LogText.Clip(text) + "\", which is not a whole number; it counts as " +
                Text(Math.Clamp(value, min, max)) + ".");
            value = Math.Clamp(value, min, max);
            settings.SetInt(key, value);
            return value;
        }
        if (value >= min && value <= max) return value;
        var sane = Math.Clamp(value, min, max);
        Log.Warning(owner + " The stored " + what + " '" + key + "' holds " + Text(value) + ", outside " + Text(min) + " to " + Text(max) + "; it counts as " + Text(sane) + ".");
        settings.SetInt(key, sane);
        return sane;
    }

    private static string StoredText(IStoredSettings settings, string key)
    {
        const string none = "\u0000";
        var text = settings.GetString(key, none);
        if (!ReferenceEquals(text, none) && text != none) return text;
        var number = settings.GetFloat(key, float.NaN);
        return number.ToString("R", CultureInfo.InvariantCulture);
    }

    private static bool TryWhole(string text, out int value)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out value)) return true;
        // A float of a whole number ("3", "3.0") is one; out of int's range it is clamped by the caller's bounds.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) && d == Math.Floor(d))
        {
            value = (int)Math.Clamp(d, int.MinValue, int.MaxValue);
            return true;
        }
        return false;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
