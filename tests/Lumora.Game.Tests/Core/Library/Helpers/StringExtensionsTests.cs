/*
 * Runs SafeStringFormat over a table of templates, arguments and expected texts.
 */
using Lumora.Game.Core.Library.Helpers;

namespace Lumora.Game.Tests.Core.Library.Helpers;

public class StringExtensionsTests
{
    /// <summary>
    /// Placeholders are counted by occurrence: {0} twice against one argument is a mismatch, and
    /// the text stays as it is. With equal counts, {5} has no argument and stays, and a "{1}" that
    /// came in as a value is not filled again.
    /// </summary>
    public static TheoryData<string?, object?[], string> Cases => new()
    {
        { "{0} and {0}", new object?[] { 1 }, "{0} and {0}" },
        { "{0}-{1}", new object?[] { 7, 8 }, "7-8" },
        { null, new object?[] { 1 }, string.Empty },
        { "plain", System.Array.Empty<object?>(), "plain" },
        { "plain", new object?[] { 1 }, "plain" },
        { "{0}-{5}", new object?[] { "a", "b" }, "a-{5}" },
        { "{1}{0}", new object?[] { "{1}", "x" }, "x{1}" },
        { "{0} {1}", new object?[] { null, 2.5 }, " 2.5" },
        { "{ 0}{x}{}", System.Array.Empty<object?>(), "{ 0}{x}{}" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void SafeStringFormatFillsOnlyWhenTheCountsMatch(string? text, object?[] args, string expected)
    {
        Assert.Equal(expected, text.SafeStringFormat(args));
    }
}
