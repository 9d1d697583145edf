/*
 * Tests the file log sink against real files in a temporary folder: the line format, appending,
 * rotation by size, and writing from several threads or from two sinks at once. It also covers the
 * ends of a sink's life, where writes after Dispose, a repeated Dispose and a device that refuses
 * data must pass without an exception. Tests that compare times or sizes pass a FixedTimeProvider,
 * so that the timestamps are known beforehand.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Lumora.Engine.Diagnostics;

namespace Lumora.Engine.Tests.Diagnostics;

public class FileLogSinkTests
{
    /// <summary>
    /// The offset is deliberately not zero: 06:15:00.042 at +03:00 must appear in the file as
    /// 03:15:00.042Z, which shows that times are converted to UTC.
    /// </summary>
    private static readonly DateTimeOffset Moment = new(2026, 12, 26, 6, 15, 0, 42, TimeSpan.FromHours(3));

    [Fact]
    public void LinesAreTimeLevelAndExactMessageAndANewSinkAppends()
    {
        using var folder = new TempFolder();
        var path = folder.File(FileLogSink.FileName);
        var time = new FixedTimeProvider(Moment);
        using (var sink = new FileLogSink(path, time: time))
        {
            sink.Write(LogLevel.Log, "[Assembler] Loading");
            sink.Write(LogLevel.Warning, "[Impl] Не найден ✓");
            // Each line is on the disk as soon as it is written, before the sink is closed.
            Assert.Equal(2, File.ReadAllLines(path).Length);
        }
        time.Now = Moment.AddSeconds(1);
        // A second sink on the same path must continue the file, so the line of the first sink's
        // run stays above the new one.
        using (var sink = new FileLogSink(path, time: time))
        {
            sink.Write(LogLevel.Error, "[System] 1,5 failed");
        }
        Assert.Equal(
            "2026-12-26T03:15:00.042Z LOG [Assembler] Loading\n" +
            "2026-12-26T03:15:00.042Z WARNING [Impl] Не найден ✓\n" +
            "2026-12-26T03:15:01.042Z ERROR [System] 1,5 failed\n",
            File.ReadAllText(path));
    }

    [Fact]
    public void FileIsRotatedPastTheSizeKeepingTheNewestLinesInOrder()
    {
        using var folder = new TempFolder();
        var path = folder.File(FileLogSink.FileName);
        const int maxBytes = 400;
        using (var sink = new FileLogSink(path, maxBytes, new FixedTimeProvider(Moment)))
        {
            // A line here takes 44 bytes with its newline, so at most nine fit into 400 bytes. The
            // 40 lines therefore force several rotations, and the two files together can keep no
            // more than the last 18.
            for (var i = 0; i < 40; i++) sink.Write(LogLevel.Log, "[Test] line " + i.ToString("00", CultureInfo.InvariantCulture));
            Assert.Equal(path + ".1", sink.RotatedPath);
        }
        var rotated = File.ReadAllLines(path + ".1");
        var current = File.ReadAllLines(path);
        Assert.True(new FileInfo(path).Length <= maxBytes);
        Assert.True(new FileInfo(path + ".1").Length <= maxBytes);
        Assert.False(File.Exists(path + ".2"));

        // The two files hold the newest lines, contiguous and in order, ending with the last one.
        var numbers = rotated.Concat(current).Select(l => int.Parse(l[^2..], CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(39, numbers[^1]);
        // Comparing with an unbroken range from the first number found catches a line lost or
        // swapped at a rotation, without fixing where the rotation falls.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
        Assert.True(rotated.Length > 0 && current.Length > 0);
    }

    [Fact]
    public void LinesFromManyThreadsStayWhole()
    {
        using var folder = new TempFolder();
        var path = folder.File(FileLogSink.FileName);
        const int threads = 8;
        const int perThread = 300;
        using (var sink = new FileLogSink(path))
        {
            Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
            {
                // The run of x changes length from 0 to 49, so pieces of two lines mixed together
                // would not match the pattern below.
                for (var i = 0; i < perThread; i++) sink.Write(LogLevel.Warning, "[Worker" + t + "] message " + i + " " + new string('x', i % 50));
            });
        }
        var lines = File.ReadAllLines(path);
        // Only the main file is read, so the sink's default size limit must leave room for all
        // 2400 lines without rotating.
        Assert.Equal(threads * perThread, lines.Length);
        // One digit is enough for the worker because the thread count is below ten.
        var shape = new Regex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z WARNING \[Worker(\d)\] message (\d+) x*$");
        Assert.All(lines, l => Assert.Matches(shape, l));
        for (var t = 0; t < threads; t++)
        {
            // Workers may interleave freely, but the lines of one worker must keep the order in
            // which it wrote them.
            var own = lines.Select(l => shape.Match(l)).Where(m => m.Groups[1].Value == t.ToString(CultureInfo.InvariantCulture)).Select(m => int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
            Assert.Equal(Enumerable.Range(0, perThread), own);
        }
    }

    [Fact]
    public void LinesAfterDisposeAreDropped()
    {
        using var folder = new TempFolder();
        var path = folder.File(FileLogSink.FileName);
        var sink = new FileLogSink(path);
        sink.Write(LogLevel.Log, "kept");
        sink.Dispose();
        sink.Write(LogLevel.Log, "dropped");
        // Disposing a second time, after the dropped write, must do no harm either.
        sink.Dispose();
        Assert.Single(File.ReadAllLines(path));
    }
    [Fact]
    public void TwoSinksOnOneFileEachAddTheirLinesAtTheEnd()
    {
        // Two runs of the game (or the game and a tool) writing the same log must not overwrite each other's lines.
        using var folder = new TempFolder();
        var path = folder.File(FileLogSink.FileName);
        using (var first = new FileLogSink(path, time: new FixedTimeProvider(Moment)))
        using (var second = new FileLogSink(path, time: new FixedTimeProvider(Moment)))
        {
            for (var i = 0; i < 3; i++)
            {
                first.Write(LogLevel.Log, "first " + i);
                second.Write(LogLevel.Log, "second " + i);
            }
        }
        Assert.Equal(
            new[] { "first 0", "second 0", "first 1", "second 1", "first 2", "second 2" },
            File.ReadAllLines(path).Select(l => l[(l.IndexOf(" LOG ", StringComparison.Ordinal) + 5)..]));
    }

    /// <summary>
    /// Has no assertions: it passes when nothing throws. Where /dev/full does not exist it returns
    /// at once and checks nothing.
    /// </summary>
    [Fact]
    public void AFullDiskDropsLinesWithoutThrowingNeitherInWritesNorAtTheClose()
    {
        if (!File.Exists("/dev/full")) return;
        using var folder = new TempFolder();
        var path = folder.File(FileLogSink.FileName);
        // Every write to this device fails as on a full disk.
        File.CreateSymbolicLink(path, "/dev/full");
        var sink = new FileLogSink(path, maxBytes: 100);
        using (Log.AddSink(sink))
        {
            // A line has more than 80 characters, so two of them would already pass the 100-byte
            // limit if they could be stored.
            for (var i = 0; i < 20; i++) sink.Write(LogLevel.Error, "[Test] line " + i + " " + new string('x', 40));
            Log.Warning("[Test] through the log");
        }
        sink.Dispose();
        sink.Dispose();
    }
}
