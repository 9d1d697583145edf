using System.Globalization;
using System.Text.Json;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;

namespace Lumora.Game.Services.Notifications;

/// <summary>
/// The desktop's local notification centre. Scheduled notifications are kept in the data folder
/// ("Notifications/Scheduled.json", replaced through a temporary file and a rename), so those that
/// come due while the game is closed are shown at the next <see cref="Initialize"/>; while the
/// game runs <see cref="Tick"/> shows them as they come due and raises <see cref="Received"/>. A
/// repeating one moves on by its period. A schedule file that cannot be read is logged and
/// started afresh; an entry in it that is empty, has no readable time or repeats more often than
/// <see cref="ShortestRepeat"/> or less often than <see cref="LongestRepeat"/> is dropped with a
/// warning and the others are kept.
/// </summary>
public sealed class DesktopNotificationCenter : INotificationCenter, IDisposable
{
    private sealed class Entry
    {
        public int Id { get; set; }
        public string Channel { get; set; } = string.Empty;
        public string Title { get; set; } = string.Empty;
        public string Body { get; set; } = string.Empty;
        public string Fire { get; set; } = string.Empty;
        public double RepeatSeconds { get; set; }
    }

    private sealed class Document
    {
        public int NextId { get; set; } = 1;
        public List<Entry> Scheduled { get; set; } = new();
    }

    /// <summary>The shortest repeating period a schedule file may hold.</summary>
    public static readonly TimeSpan ShortestRepeat = TimeSpan.FromMinutes(1);

    /// <summary>The longest repeating period a schedule file may hold.</summary>
    public static readonly TimeSpan LongestRepeat = TimeSpan.FromDays(366);

    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'";
    private readonly string dataFolder;
    private readonly string path;
    private readonly TimeProvider clock;
    private readonly INotificationDisplay display;
    private readonly Dictionary<string, NotificationChannel> channels = new(StringComparer.Ordinal);
    private readonly List<(Entry Entry, DateTime Fire)> scheduled = new();
    private readonly List<int> displayed = new();
    private readonly List<ReceivedNotification> arrivedWhileClosed = new();
    private int nextId = 1;
    private bool initialized;

    public DesktopNotificationCenter(string dataFolder, TimeProvider clock, INotificationDisplay display)
    {
        this.dataFolder = dataFolder;
        path = Path.Combine(dataFolder, "Notifications", "Scheduled.json");
        this.clock = clock;
        this.display = display;
    }

    public event Action<ReceivedNotification>? Received;

    /// <summary>Lets go of the display (its bus connection).</summary>
    public void Dispose() => (display as IDisposable)?.Dispose();

    /// <summary>The ids and fire times (UTC) of what is scheduled, for the cheat panel and tests.</summary>
    public IEnumerable<(int Id, string Channel, string Title, DateTime FireTimeUtc)> Scheduled =>
        scheduled.Select(s => (s.Entry.Id, s.Entry.Channel, s.Entry.Title, s.Fire));

    public void Initialize()
    {
        if (initialized) return;
        initialized = true;
        Load();
        // What came due while the game was closed is shown now and left on the desktop (the module's
        // cancelling at its set-up does not take it away); the module hears of it at the next tick.
        Deliver(clock.GetUtcNow().UtcDateTime, arrivedWhileClosed, keepOnScreen: true);
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        channels[channel.Id] = channel;
    }

    public int Send(LocalNotification notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        var id = nextId++;
        Add(id, notification, channelId);
        Save();
        return id;
    }

    public void Replace(int id, LocalNotification notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        scheduled.RemoveAll(s => s.Entry.Id == id);
        if (id >= nextId) nextId = id + 1;
        Add(id, notification, channelId);
        Save();
    }

    public void CancelAllDisplayed()
    {
        foreach (var id in displayed) display.Remove(id);
        displayed.Clear();
    }

    public void CancelAll()
    {
        CancelAllDisplayed();
        CancelAllScheduled();
    }

    public void CancelAllScheduled()
    {
        if (scheduled.Count == 0) return;
        scheduled.Clear();
        Save();
    }

    public void RemoveDisplayed(int id)
    {
        if (displayed.Remove(id)) display.Remove(id);
    }

    public void Tick(DateTime utcNow)
    {
        if (arrivedWhileClosed.Count > 0)
        {
            var arrived = arrivedWhileClosed.ToArray();
            arrivedWhileClosed.Clear();
            foreach (var n in arrived) Received?.Invoke(n);
        }
        // Nothing is allocated on a frame in which nothing is due.
        for (var i = 0; i < scheduled.Count; i++)
        {
            if (scheduled[i].Fire > utcNow) continue;
            var due = new List<ReceivedNotification>();
            Deliver(utcNow, due, keepOnScreen: false);
            foreach (var n in due) Received?.Invoke(n);
            return;
        }
    }

    private void Deliver(DateTime utcNow, List<ReceivedNotification> due, bool keepOnScreen)
    {
        var changed = false;
        for (var i = scheduled.Count - 1; i >= 0; i--)
        {
            var (entry, fire) = scheduled[i];
            if (fire > utcNow) continue;
            changed = true;
            display.Show(entry.Id, entry.Title, entry.Body);
            if (!keepOnScreen && !displayed.Contains(entry.Id)) displayed.Add(entry.Id);
            due.Insert(0, new ReceivedNotification(entry.Id, entry.Title, entry.Body, entry.Channel));
            if (entry.RepeatSeconds > 0)
            {
                var period = TimeSpan.FromSeconds(entry.RepeatSeconds);
                // A reminder missed on several days is shown once and then keeps its hour.
                fire += period * (Math.Floor((utcNow - fire) / period) + 1);
                entry.Fire = fire.ToString(TimeFormat, CultureInfo.InvariantCulture);
                scheduled[i] = (entry, fire);
            }
            else scheduled.RemoveAt(i);
        }
        if (changed) Save();
    }

    private void Add(int id, LocalNotification n, string channelId)
    {
        if (!channels.ContainsKey(channelId)) Log.Warning("[Notifications] The channel \"" + channelId + "\" was not registered.");
        var fire = DateTime.SpecifyKind(n.FireTimeUtc, DateTimeKind.Utc);
        var entry = new Entry
        {
            Id = id,
            Channel = channelId,
            Title = n.Title,
            Body = n.Body,
            Fire = fire.ToString(TimeFormat, CultureInfo.InvariantCulture),
            RepeatSeconds = n.RepeatInterval?.TotalSeconds ?? 0,
        };
        scheduled.Add((entry, fire));
    }

    private void Load()
    {
        scheduled.Clear();
        if (!File.Exists(path)) return;
        try
        {
            var document = JsonSerializer.Deserialize<Document>(File.ReadAllText(path)) ?? new Document();
            nextId = Math.Max(1, document.NextId);
            var dropped = 0;
            foreach (var entry in document.Scheduled ?? new List<Entry>())
            {
                if (Readable(entry) is not { } fire)
                {
                    dropped++;
                    continue;
                }
                entry!.Channel ??= string.Empty;
                entry.Title ??= string.Empty;
                entry.Body ??= string.Empty;
                scheduled.Add((entry, fire));
                if (entry.Id >= nextId && entry.Id < int.MaxValue) nextId = entry.Id + 1;
            }
            if (dropped > 0)
                Log.Warning("[Notifications] " + dropped.ToString(CultureInfo.InvariantCulture) + " scheduled notification(s) in " + path +
                    " had no usable time or period and were dropped; the others are kept.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning("[Notifications] The scheduled notifications in " + path + " could not be read (" + e.Message + "); none are kept.");
            scheduled.Clear();
        }
    }

    /// <summary>The fire time of an entry the schedule can keep, or null.</summary>
    private static DateTime? Readable(Entry? entry)
    {
        if (entry is null || entry.Fire is null) return null;
        if (!DateTime.TryParseExact(entry.Fire, TimeFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var fire)) return null;
        var repeat = entry.RepeatSeconds;
        if (repeat == 0) return fire;
        if (!(repeat >= ShortestRepeat.TotalSeconds && repeat <= LongestRepeat.TotalSeconds)) return null;
        // A time so late that one more period runs off the calendar could never be moved on.
        return fire <= DateTime.MaxValue - TimeSpan.FromSeconds(repeat) ? fire : null;
    }

    private void Save()
    {
        var document = new Document { NextId = nextId, Scheduled = scheduled.Select(s => s.Entry).ToList() };
        try
        {
            DataFiles.Replace(dataFolder, path, JsonSerializer.SerializeToUtf8Bytes(document));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Notifications] The scheduled notifications could not be kept (" + e.Message + ").");
        }
    }
}
