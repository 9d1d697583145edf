/*
 * Checks what two attributes answer: the text read back from an enum member, and the colour parsed
 * from an HTML string.
 */
using Lumora.Engine.Rendering;
using Lumora.Game.Core.Library.Attributes;

namespace Lumora.Game.Tests.Core.Library.Attributes;

public enum PartlyNamed
{
    [StringValue("named")]
    Named,
    Unnamed,
}

public class StringValueAttributeTests
{
    /// <summary>
    /// An unmarked member, a number that names no member and a null value give null instead of an
    /// exception.
    /// </summary>
    public static TheoryData<Enum?, string?> Cases => new()
    {
        { StringEnum.Qwerty, "1" },
        { StringEnum.Asdf, "2" },
        { StringEnum.Place, "Place" },
        { PartlyNamed.Named, "named" },
        { PartlyNamed.Unnamed, null },
        { (StringEnum)7, null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheTextOfAMemberIsReadBack(Enum? value, string? expected)
    {
        Assert.Equal(expected, StringValueAttribute.GetStringValue(value));
    }

    /// <summary>
    /// Eight digits carry alpha last, so hex 80 becomes 128 / 255. Three digits are doubled, F00 to
    /// FF0000. Unreadable or empty text sets all four channels to zero.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("#00FF0080", 0f, 1f, 0f, 128 / 255f)]
    [InlineData("#F00", 1f, 0f, 0f, 1f)]
    [InlineData("not a colour", 0f, 0f, 0f, 0f)]
    [InlineData("", 0f, 0f, 0f, 0f)]
    public void HtmlColoursThatCannotBeReadAreTransparent(string html, float r, float g, float b, float a)
    {
        Assert.Equal(new Color(r, g, b, a), new ColorHtmlPropertyAttribute(html).Color);
    }
}
