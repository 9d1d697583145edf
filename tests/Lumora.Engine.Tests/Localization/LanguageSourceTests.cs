/*
 * Covers loading term tables into a LanguageSource, where each line holds a term, a TAB and its
 * text. LoadTable returns how many lines it stored, and TryGetTerm reads the texts back by
 * language. Bad lines and unreadable files do not throw but are logged, so those tests open a
 * LogCapture before loading and compare the messages.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Localization;

namespace Lumora.Engine.Tests.Localization;

public class LanguageSourceTests
{
    /// <summary>
    /// Only the first two columns count, and a byte order mark or trailing carriage return is
    /// removed. Spaces are kept on both sides, a written backslash-n stays two characters, and an
    /// empty text is a valid entry.
    /// </summary>
    [Theory]
    [InlineData("hello\tHi", "hello", "Hi")]
    [InlineData("hello\tHi\r", "hello", "Hi")]
    [InlineData("hello\tHi\tnote for translators", "hello", "Hi")]
    [InlineData("hello\t", "hello", "")]
    [InlineData("\uFEFFhello\tHi", "hello", "Hi")]
    [InlineData("two\tLine one\\nline two", "two", "Line one\\nline two")]
    [InlineData(" spaced \t keep the spaces ", " spaced ", " keep the spaces ")]
    public void ALineStoresItsTextUnderItsTerm(string line, string term, string text)
    {
        var source = new LanguageSource("house1");
        Assert.Equal(1, source.LoadTable("English", line));
        Assert.True(source.TryGetTerm("English", term, out var found));
        Assert.Equal(text, found);
    }

    [Fact]
    public void CrlfAndLfTablesReadTheSame()
    {
        const string lf = "a\tApple\nb\tBanana\n\nc\tCherry\n";
        var unix = new LanguageSource("unix");
        var windows = new LanguageSource("windows");
        unix.LoadTable("English", lf);
        // Same table with Windows line ends; a carriage return left on a text would make the
        // comparison below fail.
        windows.LoadTable("English", lf.Replace("\n", "\r\n"));

        foreach (var term in new[] { "a", "b", "c" })
        {
            Assert.True(windows.TryGetTerm("English", term, out var text));
            Assert.True(unix.TryGetTerm("English", term, out var expected));
            Assert.Equal(expected, text);
        }
        // The blank line adds no term, and the lower-case name finds the "English" table.
        Assert.Equal(3, windows.TermCount("english"));
    }

    [Fact]
    public void MalformedLinesAreSkippedWithTheSourceAndLineNumber()
    {
        var source = new LanguageSource("house2");
        using var log = new LogCapture();

        var count = source.LoadTable("Russian", "ok\tДа\nno tab here\n\tno term\nfine\tХорошо");

        Assert.Equal(2, count);
        // Line numbers start at 1 and count every line, bad ones included, so they match what an
        // editor shows.
        Assert.Equal(new[]
        {
            "[Localization] house2 (Russian), line 2: no TAB between term and text; skipped.",
            "[Localization] house2 (Russian), line 3: the term is empty; skipped.",
        }, log.Messages(LogLevel.Warning));
        Assert.True(source.TryGetTerm("Russian", "fine", out var text));
        Assert.Equal("Хорошо", text);
    }

    [Fact]
    public void ADuplicateTermKeepsTheLaterTextWithAWarning()
    {
        var source = new LanguageSource("house1");
        using var log = new LogCapture();

        source.LoadTable("English", "door\tDoor\nlamp\tLamp\ndoor\tFront door\n");

        Assert.True(source.TryGetTerm("English", "door", out var text));
        Assert.Equal("Front door", text);
        Assert.Equal(new[] { "[Localization] house1 (English), line 3: 'door' is given again; the later text wins." }, log.Messages(LogLevel.Warning));

        // A second table for the language replaces texts without complaint: that is what it is for.
        source.LoadTable("English", "door\tBack door");
        // Still one message in total, so the warning is about repeats within one table, not across
        // loads.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void ATableFileIsReadAndAMissingOneIsLogged()
    {
        var path = Path.Combine(Path.GetTempPath(), "lumora-table-" + Guid.NewGuid().ToString("N") + ".txt");
        // The bad first line is deliberate: its warning shows which name is reported for a table
        // read from a file.
        File.WriteAllText(path, "bad line\r\nhi\tПривет\r\n");
        try
        {
            var source = new LanguageSource("house1");
            using var log = new LogCapture();
            // A skipped line does not make the load fail; false is for a file that cannot be read.
            Assert.True(source.LoadTableFile("Russian", path));
            Assert.False(source.LoadTableFile("English", path + ".missing"));

            Assert.True(source.TryGetTerm("Russian", "hi", out var text));
            Assert.Equal("Привет", text);
            Assert.Equal(2, log.Lines.Count);
            // The warning names the file, not the source "house1", so the bad line can be found.
            Assert.Contains(Path.GetFileName(path) + " (Russian), line 1", log.Lines[0].Message);
            Assert.StartsWith("[Localization] The English table of 'house1' could not be read from ", log.Lines[1].Message);
            // A failed load must not leave an empty language behind.
            Assert.False(source.HasLanguage("English"));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
