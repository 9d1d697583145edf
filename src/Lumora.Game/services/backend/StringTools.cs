using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Services.Backend;

/// <summary>
/// Text helpers of the services: counts with Russian word forms, short times with Cyrillic unit
/// letters, hashes, colour codes and the install-referrer parser. Every operation is pure, and
/// every number is written in the invariant culture whatever the player's language.
/// </summary>
public static partial class StringTools
{
    /// <summary>The word form for a count: 1, 21, 31 … take <paramref name="item_1"/>; 2–4, 22–24 … and negatives <paramref name="item_2_4"/>; the rest <paramref name="item_5_20"/>.</summary>
    public static string GetProperNumeralString(int count, string item_1, string item_2_4, string item_5_20)
    {
        var n = count % 100;
        if (n >= 20) n %= 10;
        if (n == 1) return item_1;
        if (n is >= 2 and <= 4 || n < 0) return item_2_4;
        return item_5_20;
    }

    /// <summary>The form for a number: 11–19 take <paramref name="str_5"/>, otherwise by the last digit.</summary>
    public static string GetNumericSentense(int num, string str_1, string str_2, string str_5)
    {
        if (num is >= 11 and <= 19) return str_5;
        return (num % 10) switch
        {
            1 => str_1,
            2 or 3 or 4 => str_2,
            _ => str_5,
        };
    }

    /// <summary>The verb form for a value (three forms needed; the empty text otherwise).</summary>
    public static string GetNumericVerb(int value, IReadOnlyList<string>? verb)
    {
        if (verb is null || verb.Count < 3) return string.Empty;
        var n = value % 20;
        if (n == 1) return verb[0];
        return n <= 4 ? verb[1] : verb[2];
    }

    /// <summary>Rounds half up to <paramref name="scale"/> decimals (one decimal below a scale of 2).</summary>
    public static float Round(float number, int scale)
    {
        var factor = scale >= 2 ? MathF.Pow(10, scale) : 10f;
        var x = number * factor;
        if (x - MathF.Truncate(x) >= 0.5f) x += 1;
        return MathF.Truncate(x) / factor;
    }

    /// <summary>A colour channel (0..1) as two upper-case hexadecimal digits.</summary>
    public static string GetValueHash(float value)
    {
        var hex = ((int)(value * 255)).ToString("X", CultureInfo.InvariantCulture);
        return hex.Length == 1 ? "0" + hex : hex;
    }

    /// <summary>The colour as RRGGBB (alpha left out), in square brackets when <paramref name="isNeedTags"/>.</summary>
    public static string GetColorHash(Color colour, bool isNeedTags)
    {
        var hash = GetValueHash(colour.R) + GetValueHash(colour.G) + GetValueHash(colour.B);
        return isNeedTags ? "[" + hash + "]" : hash;
    }

    /// <summary>The MD5 digest of the text's ASCII bytes as 32 upper-case hexadecimal digits.</summary>
    public static string CalculateMD5Hash(string? input)
    {
#pragma warning disable CA5351 // The back end identifies a referrer by this digest; it protects nothing.
        var digest = MD5.HashData(Encoding.ASCII.GetBytes(input ?? string.Empty));
#pragma warning restore CA5351
        return Convert.ToHexString(digest);
    }

    /// <summary>Whether the text holds a numbered placeholder such as {0}.</summary>
    public static bool HasPlaceholder(string? text) => text is not null && Placeholder().IsMatch(text);

    /// <summary>The text with "'" between groups of three characters counted from the right.</summary>
    public static string AddApostrophe(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? string.Empty;
        var builder = new StringBuilder(text.Length + text.Length / 3);
        for (var i = 0; i < text.Length; i++)
        {
            if (i > 0 && (text.Length - i) % 3 == 0) builder.Append('\'');
            builder.Append(text[i]);
        }
        return builder.ToString();
    }

    /// <summary>A short time left: "1ч 1м", "5м", "59сек"; "0сек" for none.</summary>
    public static string SecondsToCooldown(int seconds)
    {
        if (seconds <= 0) return "0сек";
        var minutes = seconds / 60 % 60;
        if (minutes > 0 || seconds >= 3600)
        {
            var hours = seconds >= 3600 ? Invariant($"{seconds / 3600}ч ") : string.Empty;
            return hours + Invariant($"{minutes}м");
        }
        return Invariant($"{seconds}сек");
    }

    /// <summary>A time left as hh:mm:ss (hours not capped); one blank for none.</summary>
    public static string SecondsToCooldownExpanded(int seconds)
    {
        if (seconds <= 0) return " ";
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", seconds / 3600, seconds / 60 % 60, seconds % 60);
    }

    /// <summary>A long time left in its largest unit: whole days ("1д"), else hours rounded up ("2ч"), else minutes rounded up ("2м").</summary>
    public static string SecondsToLongCooldown(int seconds) => SecondsToLongCooldown((double)seconds);

    /// <inheritdoc cref="SecondsToLongCooldown(int)"/>
    public static string SecondsToLongCooldown(double seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        if (span.Days >= 1) return Invariant($"{span.Days}д");
        if (span.Hours >= 1) return Invariant($"{Math.Ceiling(span.TotalHours)}ч");
        return Invariant($"{Math.Ceiling(span.TotalMinutes)}м");
    }

    /// <summary>A count in short form: up to 9999 as is, then thousands ("10К"), then millions ("1.5М").</summary>
    public static string CookNumStringShort(int value)
    {
        if (value <= 9999) return value.ToString(CultureInfo.InvariantCulture);
        if (value <= 999999) return Invariant($"{value / 1000}К");
        return string.Format(CultureInfo.InvariantCulture, "{0:#.0}{1}", value / 1000 / 1000.0, "М");
    }

    /// <summary>Every "[br]" as a line feed.</summary>
    public static string ReplaceBR(string? text) => (text ?? string.Empty).Replace("[br]", "\n", StringComparison.Ordinal);

    /// <summary>The platform name the back end knows: "iOS" or "Android" (the desktop reports "Android").</summary>
    public static string GetPlatformName() => OperatingSystem.IsIOS() ? "iOS" : "Android";

    /// <summary>The install referrer's parameters ("source", "medium", "content", "term", "campaign", "google_id").</summary>
    public static Dictionary<string, string> ParseReferrerString(string? text)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(text)) return result;
        foreach (var part in text.Split('&'))
        {
            if (part.StartsWith("?google_id", StringComparison.Ordinal))
            {
                var pieces = part.Split('=');
                if (pieces.Length == 2) result["google_id"] = pieces[1];
                continue;
            }
            foreach (var (marker, key) in ReferrerKeys)
            {
                if (!part.Contains(marker, StringComparison.Ordinal)) continue;
                var pieces = part.Split(marker);
                if (pieces.Length == 2) result[key] = pieces[1];
                break;
            }
        }
        return result;
    }

    /// <summary>The date and time as "yyyy-MM-dd HH:mm:ss", in digits the same in every culture.</summary>
    public static string CookDateTimeString(DateTime dateTime) =>
        Invariant($"{dateTime.Year}-{TwoDigits(dateTime.Month)}-{TwoDigits(dateTime.Day)} {TwoDigits(dateTime.Hour)}:{TwoDigits(dateTime.Minute)}:{TwoDigits(dateTime.Second)}");

    /// <summary>The value with a "0" in front when it is 9 or less.</summary>
    public static string TwoCharInt(int value) => value <= 9 ? "0" + value.ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The names of the object and its ancestors from the root down, joined by "/".</summary>
    public static string GetObjectHierarhy(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        var names = new List<string>();
        for (var t = sceneObject.Transform; t is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    private static readonly (string Marker, string Key)[] ReferrerKeys =
    [
        ("utm_source=", "source"),
        ("utm_medium=", "medium"),
        ("utm_content=", "content"),
        ("utm_term=", "term"),
        ("utm_campaign=", "campaign"),
    ];

    private static string TwoDigits(int value) => value.ToString("00", CultureInfo.InvariantCulture);

    private static string Invariant(FormattableString text) => FormattableString.Invariant(text);

    [GeneratedRegex(@"{\d+}", RegexOptions.CultureInvariant)]
    private static partial Regex Placeholder();
}
