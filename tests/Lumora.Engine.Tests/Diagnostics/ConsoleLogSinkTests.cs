/*
 * Tests the console log sink with string writers in place of the two console streams. Plain log
 * lines belong on the output writer, warnings and errors on the error writer, and the text after
 * the level must be the message character for character. One test writes to the sink directly, the
 * other goes through the shared Log, where a LogCapture listens as well.
 */
using Lumora.Engine.Diagnostics;

namespace Lumora.Engine.Tests.Diagnostics;

public class ConsoleLogSinkTests
{
    [Theory]
    [InlineData(LogLevel.Log, false, "LOG [Assembler] All modules initialized")]
    [InlineData(LogLevel.Warning, true, "WARNING [Assembler] All modules initialized")]
    [InlineData(LogLevel.Error, true, "ERROR [Assembler] All modules initialized")]
    public void EachLineIsTheLevelAndTheExactMessageOnTheRightStream(LogLevel level, bool toError, string expected)
    {
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        new ConsoleLogSink(output, error).Write(level, "[Assembler] All modules initialized");
        Assert.Equal(expected + "\n", (toError ? error : output).ToString());
        Assert.Equal("", (toError ? output : error).ToString());
    }

    [Fact]
    public void AttachedSinksAndTheCaptureReceiveTheMessageUnchanged()
    {
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        var tag = Guid.NewGuid().ToString("N");
        // The double spaces, the {0} and the colour tag would show any trimming, formatting or
        // markup handling on the way.
        var message = "[LevelController]  spaced  " + tag + " 1,5 {0} <color=red>";
        using var capture = new LogCapture();
        using (Log.AddSink(new ConsoleLogSink(output, error)))
        {
            Log.Warning(message);
            Log.Info(message);
        }
        // Logged after the sink is detached: the capture still gets it, while the error writer
        // must hold only the warning.
        Log.Error(message);

        Assert.Equal([(LogLevel.Warning, message), (LogLevel.Log, message), (LogLevel.Error, message)], capture.Lines);
        // Other tests may log at the same time through the attached sink; only this test's lines count.
        Assert.Equal(["WARNING " + message], error.ToString().Split('\n').Where(l => l.Contains(tag)));
        Assert.Equal(["LOG " + message], output.ToString().Split('\n').Where(l => l.Contains(tag)));
    }
}
