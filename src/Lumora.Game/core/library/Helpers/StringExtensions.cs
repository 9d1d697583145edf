using System.Globalization;
using System.Text.RegularExpressions;

namespace Lumora.Game.Core.Library.Helpers;

/// <summary>Text formatting that never throws on a mismatched format.</summary>
public static partial class StringExtensions
{
    /// <summary>
    /// Fills placeholders "{0}", "{1}", ... with the arguments' invariant texts. A missing text
    /// gives the empty text. When the number of placeholder occurrences (repeats counted) differs
    /// from the number of arguments the text comes back unchanged; a placeholder whose index has no
    /// argument stays as it is. Argument texts are not searched for placeholders again.
    /// </summary>
    public static string SafeStringFormat(this string? text, params object?[]? args)
    {
        if (text is null) return string.Empty;
        args ??= Array.Empty<object?>();
        var placeholder = Placeholder();
        if (placeholder.Count(text) != args.Length) return text;
        return placeholder.Replace(text, match =>
        {
            if (!int.TryParse(match.Groups[1].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index >= args.Length)
                return match.Value;
            return Convert.ToString(args[index], CultureInfo.InvariantCulture) ?? string.Empty;
        });
    }

    [GeneratedRegex(@"\{([0-9]+)\}", RegexOptions.CultureInvariant)]
    private static partial Regex Placeholder();
}
