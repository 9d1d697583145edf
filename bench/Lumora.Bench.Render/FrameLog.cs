using System.Diagnostics;
using System.Globalization;
using Lumora.Engine.Diagnostics;

namespace Lumora.Bench.Render;

/// <summary>
/// Which work made the long loading frames: the log lines written in each frame, with the time
/// since the frame began, kept per frame so the longest frames can be told with what ran in them.
/// </summary>
internal sealed class FrameLog : ILogSink
{
    private readonly List<(double Took, List<string> Lines)> frames = new();
    private List<string> current = new();
    private long frameStart = Stopwatch.GetTimestamp();

    public void Write(LogLevel level, string message)
    {
        lock (frames) current.Add(string.Create(CultureInfo.InvariantCulture, $"+{Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds:F0} ms {message.Split('\n')[0]}"));
    }

    public void EndFrame(double took)
    {
        lock (frames)
        {
            frames.Add((took, current));
            current = new List<string>();
            frameStart = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>Writes the <paramref name="count"/> longest frames, in frame order, with their lines.</summary>
    public void Report(TextWriter to, int count)
    {
        lock (frames)
        {
            var longest = frames.Select((f, i) => (f, i)).OrderByDescending(x => x.f.Took).Take(count).OrderBy(x => x.i);
            to.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frames.Count} loading frames; the {count} longest:"));
            foreach (var (f, i) in longest)
            {
                to.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame {i}: {f.Took:F0} ms"));
                foreach (var line in f.Lines.Take(40)) to.WriteLine("      " + line);
            }
        }
    }
}
