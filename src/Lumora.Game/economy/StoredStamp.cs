using System.Globalization;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;

namespace Lumora.Game.Economy;

/// <summary>
/// The dates the economy keeps in the stored settings (a life's recovery stamp, the end of infinite
/// lives, the ads refill): UTC written as ISO-8601 text, whatever the player's culture. Earlier
/// builds wrote the device culture's own date text; such a value is read leniently once, logged and
/// rewritten in the ISO form, so no stamp is lost to an update or a change of language.
/// </summary>
public static class StoredStamp
{
    /// <summary>The stored form: "2026-12-26T23:05:00.0000000Z".</summary>
    public const string Format = "yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'";

    /// <summary>Stores <paramref name="utc"/> under <paramref name="key"/> in the ISO form.</summary>
    public static void Write(IStoredSettings settings, string key, DateTime utc)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.SetString(key, ToText(utc));
    }

    /// <summary>The stored form of a time (converted to UTC first when it carries a kind).</summary>
    public static string ToText(DateTime time)
    {
        var utc = time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : DateTime.SpecifyKind(time, DateTimeKind.Utc);
        return utc.ToString(Format, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Reads the time stored under <paramref name="key"/>: true with the UTC time when the key holds
    /// one. A missing key answers false quietly; an older culture-formatted value is converted and
    /// stored again; a value that reads as no date at all answers false with a warning, and the
    /// caller decides what it means (the key is left as it was).
    /// </summary>
    public static bool TryRead(IStoredSettings settings, string key, out DateTime utc)
    {
        ArgumentNullException.ThrowIfNull(settings);
        utc = default;
        if (!settings.HasKey(key)) return false;
        var text = settings.GetString(key, string.Empty);
        if (TryParseIso(text, out utc)) return true;
        if (TryParseOlder(text, out utc))
        {
            Log.Warning($"[Stamp] '{key}' held the date \"{text}\" in an older form; stored again as {ToText(utc)}.");
            Write(settings, key, utc);
            return true;
        }
        Log.Warning($"[Stamp] '{key}' holds \"{text}\", which is not a date.");
        return false;
    }

    /// <summary>
    /// <see cref="TryRead"/>, with a time later than <paramref name="latest"/> (only a damaged save
    /// or a clock set far ahead writes one) logged once and stored again as <paramref name="latest"/>.
    /// </summary>
    public static bool TryReadNoLaterThan(IStoredSettings settings, string key, DateTime latest, out DateTime utc)
    {
        if (!TryRead(settings, key, out utc)) return false;
        if (utc <= latest) return true;
        Log.Warning($"[Stamp] '{key}' holds {ToText(utc)}, later than it can be; it counts as {ToText(latest)}.");
        utc = latest;
        Write(settings, key, utc);
        return true;
    }

    private static readonly string[] isoForms = { Format, "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK" };

    private static bool TryParseIso(string text, out DateTime utc) =>
        DateTime.TryParseExact(text, isoForms, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out utc);

    // The device culture's default text was written from a UTC time, so it is read as UTC.
    private static bool TryParseOlder(string text, out DateTime utc)
    {
        const DateTimeStyles styles = DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal | DateTimeStyles.AllowWhiteSpaces;
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, styles, out utc)) return true;
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, styles, out utc);
    }
}
