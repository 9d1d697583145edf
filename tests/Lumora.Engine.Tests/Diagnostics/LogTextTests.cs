/*
 * Tests the helpers that keep log lines short and on one line: Clip cuts a long text and says how
 * much is missing, Escape makes control characters visible. The last test sends a huge message
 * through Log to show that clipping happens before the sinks and captures receive it.
 */
using Lumora.Engine.Diagnostics;

namespace Lumora.Engine.Tests.Diagnostics;

public class LogTextTests
{
    [Theory]
    [InlineData(null, 5, "")]
    [InlineData("", 5, "")]
    [InlineData("abcde", 5, "abcde")]
    [InlineData("abcdef", 5, "abcde… (1 more characters)")]
    [InlineData("abcdef", 0, "… (6 more characters)")]
    // A pair that would be cut in half is left out whole.
    [InlineData("abcd🎮xy", 5, "abcd… (4 more characters)")]
    public void ClipKeepsShortTextsAndSaysHowMuchOfALongOneIsLeftOut(string? text, int max, string expected)
    {
        Assert.Equal(expected, LogText.Clip(text, max));
    }

    /// <summary>
    /// Line breaks, tabs, escape codes and Unicode line separators become visible sequences, so a
    /// text from outside cannot start a line that looks like a log entry. A backslash is not
    /// doubled, so the result cannot be turned back unambiguously.
    /// </summary>
    [Theory]
    [InlineData("Mum", "Mum")]
    [InlineData("C:\\folder", "C:\\folder")]
    [InlineData("bad\r\n2026-12-27T00:00:00.000Z ERROR forged", "bad\\r\\n2026-12-27T00:00:00.000Z ERROR forged")]
    [InlineData("tab\there", "tab\\there")]
    [InlineData("\u001b[31mred\u0085next\u2028line", "\\u001b[31mred\\u0085next\\u2028line")]
    [InlineData("Мама 🎮", "Мама 🎮")]
    public void EscapeKeepsOutsideTextOnItsLine(string text, string expected)
    {
        Assert.Equal(expected, LogText.Escape(text));
    }

    [Fact]
    public void AHugeValueInALogLineReachesTheSinksAndCapturesClipped()
    {
        var sink = new RecordingSink();
        using var capture = new LogCapture();
        using (Log.AddSink(sink))
        {
            Log.Warning("[Test] value " + new string('x', 50_000_000));
            Log.Error("[Test] short line");
        }

        var captured = capture.Messages(LogLevel.Warning)[0];
        // The 40 leaves room for the tail: with an eight-digit count, "… (N more characters)"
        // takes 28 characters.
        Assert.True(captured.Length < LogText.MaxLineCharacters + 40, captured.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.StartsWith("[Test] value xxx", captured);
        Assert.EndsWith(" more characters)", captured);
        // Other tests log to the same sinks at the same time.
        var mine = sink.Lines.Where(l => l.StartsWith("[Test] value", StringComparison.Ordinal) || l == "[Test] short line").ToArray();
        Assert.Equal([captured, "[Test] short line"], mine);
    }

    private sealed class RecordingSink : ILogSink
    {
        private readonly List<string> lines = new();

        public string[] Lines
        {
            // Returns a copy made under the lock, because other tests may add lines while the
            // caller goes through the result.
            get { lock (lines) return lines.ToArray(); }
        }

        public void Write(LogLevel level, string message)
        {
            lock (lines) lines.Add(message);
        }
    }
}
