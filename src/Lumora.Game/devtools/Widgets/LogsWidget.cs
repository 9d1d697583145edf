using System.Text;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.UI;
using Lumora.Game.Devtools.Panel;

namespace Lumora.Game.Devtools.Widgets;

/// <summary>
/// The log console: it keeps the latest <see cref="MaxLines"/> lines of the program's log, from any
/// thread (under its lock), and shows them in its text, newest last, on the main thread. It listens
/// from its initialisation until it is destroyed.
/// </summary>
public sealed class LogsWidget : Widget, ILogSink
{
    /// <summary>Lines kept; older ones are dropped.</summary>
    public const int MaxLines = 30;

    public Text? console;

    private readonly object gate = new();
    private readonly Queue<(LogLevel Level, string Message)> lines = new();
    private readonly StringBuilder text = new();
    private IDisposable? subscription;
    private bool dirty;

    /// <summary>The lines kept, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate) return lines.Select(l => l.Message).ToArray();
        }
    }

    public override void Initialize(Section section)
    {
        base.Initialize(section);
        subscription ??= Log.AddSink(this);
    }

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            while (lines.Count >= MaxLines) lines.Dequeue();
            lines.Enqueue((level, message ?? string.Empty));
            dirty = true;
        }
    }

    protected override void Update()
    {
        if (console is null) return;
        lock (gate)
        {
            if (!dirty) return;
            dirty = false;
            text.Clear();
            foreach (var (level, message) in lines)
            {
                var colour = level switch
                {
                    LogLevel.Error => "FF8A80",
                    LogLevel.Warning => "FFE082",
                    _ => "FFFFFF",
                };
                // The message's own markup must not colour the rest of the console.
                text.Append("<color=#").Append(colour).Append('>').Append(message.Replace("<", "‹", StringComparison.Ordinal)).Append("</color>\n");
            }
        }
        console.Value = text.ToString();
    }

    protected override void OnDestroy()
    {
        subscription?.Dispose();
        subscription = null;
    }
}
