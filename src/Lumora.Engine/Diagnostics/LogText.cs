using System.Buffers;
using System.Globalization;
using System.Text;

namespace Lumora.Engine.Diagnostics;

/// <summary>
/// Keeps outside values (stored settings, typed text, addresses) from filling the log: a value put
/// into a log line is clipped to a few hundred characters, and <see cref="Log"/> clips any whole
/// line to <see cref="MaxLineCharacters"/>. Text from outside the game (a server's reply, a typed
/// name) goes through <see cref="Escape"/>, so that no line break in it can start a forged line.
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

    /// <summary>
    /// The text clipped as by <see cref="Clip"/>, with every control character and line or
    /// paragraph separator written as an escape ("\n", "\r", "\t", "\u001b"), so that it stays
    /// on its log line. Null reads as an empty text.
    /// </summary>
    public static string Escape(string? text, int maxCharacters = MaxValueCharacters)
    {
        var clipped = Clip(text, maxCharacters);
        if (!clipped.AsSpan().ContainsAny(Breaking)) return clipped;
        var escaped = new StringBuilder(clipped.Length + 16);
        foreach (var c in clipped)
        {
            switch (c)
            {
                case '\n': escaped.Append("\\n"); break;
                case '\r': escaped.Append("\\r"); break;
                case '\t': escaped.Append("\\t"); break;
                default:
                    if (Breaking.Contains(c)) escaped.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else escaped.Append(c);
                    break;
            }
        }
        return escaped.ToString();
    }

    private static readonly SearchValues<char> Breaking = SearchValues.Create(BreakingCharacters());

    private static string BreakingCharacters()
    {
        var all = new StringBuilder();
        for (var c = (char)0; c < 0x20; c++) all.Append(c);
        for (var c = (char)0x7F; c <= 0x9F; c++) all.Append(c);
        return all.Append('\u2028').Append('\u2029').ToString();
    }
}
