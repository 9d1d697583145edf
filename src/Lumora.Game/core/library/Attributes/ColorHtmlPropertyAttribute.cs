using Lumora.Engine.Rendering;

namespace Lumora.Game.Core.Library.Attributes;

/// <summary>Editor only: shows a field tinted with a colour. No effect in play.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ColorHtmlPropertyAttribute : Attribute
{
    /// <summary>The colour as HTML text: "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA"; transparent when it cannot be read.</summary>
    public ColorHtmlPropertyAttribute(string htmlColor, TypeHighlighting typeHighlighting = TypeHighlighting.All)
    {
        Color = ParseHtml(htmlColor);
        TypeHighlighting = typeHighlighting;
    }

    public ColorHtmlPropertyAttribute(float r, float g, float b, float a = 1f, TypeHighlighting typeHighlighting = TypeHighlighting.All)
    {
        Color = new Color(r, g, b, a);
        TypeHighlighting = typeHighlighting;
    }

    public Color Color { get; }

    public TypeHighlighting TypeHighlighting { get; }

    private static Color ParseHtml(string? text)
    {
        if (text is null) return Color.Clear;
        var digits = text.StartsWith('#') ? text[1..] : text;
        // The short forms double each digit: "#F80" is "#FF8800".
        if (digits.Length is 3 or 4) digits = string.Concat(digits.Select(c => new string(c, 2)));
        return Color.TryParseHex(digits, out var color) ? color : Color.Clear;
    }
}
