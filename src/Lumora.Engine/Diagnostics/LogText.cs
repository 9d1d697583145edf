using System.Globalization;

namespace Lumora.Engine.Diagnostics;

/// <summary>
/// Keeps outside values (stored settings, typed text, addresses) from filling the log: a value put
/// into a log line is clipped to a few hundred characters, and <see cref="Log"/> clips any whole
/// line to <see cref="MaxLineCharacters"/>.
/// </summary>
public static class LogText
{
    /// <summary>What a log line shows of one value.</summary>
    public const int MaxValueCharacters = 300;

    /// <summary>The longest line the log passes on; long enough for an exception with its stack.</summary>
    public const int MaxLineCharacters = 16 * 1024;

    /// <summary>
    /// The text whole when it has at most <paramref name="maxCharacters"/> characters, else its
    /// start followed by "… (N more characters)". Null reads as an empty text.
    /// </summary>
    public static string Clip(string? text, int maxCharacters = MaxValueCharacters)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxCharacters);
        text ??= string.Empty;
        if (text.Length <= maxCharacters) return text;
        var cut = maxCharacters;
        // Never split a surrogate pair: half a character is not text any sink can write.
        if (cut > 0 && char.IsHighSurrogate(text[cut - 1])) cut--;
        return text[..cut] + "… (" + (text.Length - cut).ToString(CultureInfo.InvariantCulture) + " more characters)";
    }
}
