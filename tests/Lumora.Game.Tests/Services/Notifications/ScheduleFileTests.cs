/*
 * Writes a schedule document by hand, starts a notification centre on it and checks which entries
 * survive. The cases cover damaged entries, a daily reminder missed for years and a link lying
 * where the temporary file goes. The clock stands at noon UTC on 1 January 2027, which decides
 * whether a fire time is past or pending. Sending another notification then shows that the centre
 * can still save its schedule.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Game.Services.Notifications;

namespace Lumora.Game.Tests.Services.Notifications;

/// <summary>The schedule the notification centre keeps in the data folder, as a fault or a hand left it.</summary>
public sealed class ScheduleFileTests : IDisposable
{
    /// <summary>
    /// A sound entry that the rows splice in for the word GOOD. It fires 22 hours after the test
    /// clock, so it is still pending and must be found after the start.
    /// </summary>
    private const string Good = """{"Id": 7, "Channel": "c", "Title": "kept", "Body": "b", "Fire": "2027-01-02T10:00:00.0000000Z", "RepeatSeconds": 0}""";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "lumora-schedule-" + Guid.NewGuid().ToString("N"));
    private readonly ZonedClock clock = new(new DateTime(2027, 1, 1, 12, 0, 0, DateTimeKind.Utc));

    /// <summary>
    /// The subfolder is made here because Start writes the document before any centre exists to
    /// create it.
    /// </summary>
    public ScheduleFileTests() => Directory.CreateDirectory(Path.Combine(folder, "Notifications"));

    public void Dispose() => Directory.Delete(folder, true);

    private string SchedulePath => Path.Combine(folder, "Notifications", "Scheduled.json");

    private DesktopNotificationCenter Start(string document)
    {
        // The document has to be on disk before the centre initializes, as it would be after an
        // earlier run.
        File.WriteAllText(SchedulePath, document);
        var center = new DesktopNotificationCenter(folder, clock, new RecordingDisplay());
        center.Initialize();
        return center;
    }

    // A tiny period with a past time hangs a start that keeps it: the program test runs that one in a child process.
    [Theory]
    [InlineData("""{"NextId": 8, "Scheduled": null}""", 0, false)]
    [InlineData("""{"NextId": 8, "Scheduled": [null, GOOD]}""", 1, true)]
    [InlineData("""{"NextId": 8, "Scheduled": [{"Id": 1, "Fire": "2027-03-01T10:00:00.0000000Z", "RepeatSeconds": 1e-7}, GOOD]}""", 1, true)]
    [InlineData("""{"NextId": 8, "Scheduled": [{"Id": 1, "Fire": "2026-12-01T10:00:00.0000000Z", "RepeatSeconds": 1e300}, GOOD]}""", 1, true)]
    [InlineData("""{"NextId": 8, "Scheduled": [{"Id": 1, "Fire": "2026-12-01T10:00:00.0000000Z", "RepeatSeconds": -86400}, GOOD]}""", 1, true)]
    [InlineData("""{"NextId": 8, "Scheduled": [{"Id": 1, "Fire": "9999-12-31T23:59:59.0000000Z", "RepeatSeconds": 86400}, GOOD]}""", 1, true)]
    [InlineData("""{"NextId": 8, "Scheduled": [{"Id": 1, "Fire": null}, {"Id": 2, "Title": null, "Fire": "2027-01-03T10:00:00.0000000Z"}, GOOD]}""", 1, true)]
    public void AnEntryTheScheduleCannotKeepIsDroppedWithOneWarningAndTheRestStay(string document, int warnings, bool kept)
    {
        // Capturing starts before the centre does, since the warning is logged while the document
        // is loaded.
        using var log = new LogCapture();

        var center = Start(document.Replace("GOOD", Good));

        Assert.Equal(kept, center.Scheduled.Any(s => s.Title == "kept"));
        // The warning counts once per load, not per entry: the last row has two bad entries and
        // still expects 1. A null list holds no entry to drop, so its row expects 0.
        Assert.Equal(warnings, log.Messages(LogLevel.Warning).Count(m => m.Contains("were dropped")));
        // The schedule stays usable: the next notification is written and read back.
        var id = center.Send(new LocalNotification("later", "b", new DateTime(2027, 2, 1, 0, 0, 0, DateTimeKind.Utc)), "c");
        // The documents all carry NextId 8, so a lower id would mean the counter was lost along
        // with the bad entries.
        Assert.True(id >= 8);
        // A second centre on the same folder knows only what the first one wrote, so finding the
        // entry proves it reached the file.
        var again = new DesktopNotificationCenter(folder, clock, new RecordingDisplay());
        again.Initialize();
        Assert.Contains(again.Scheduled, s => s.Title == "later");
    }

    [Fact]
    public void AReminderMissedForYearsMovesOnToItsNextHourInOneStep()
    {
        var center = Start("""{"NextId": 2, "Scheduled": [{"Id": 1, "Title": "daily", "Fire": "2000-01-01T19:00:00.0000000Z", "RepeatSeconds": 86400}]}""");

        var reminder = Assert.Single(center.Scheduled);
        // The reminder keeps its hour: 9862 whole days after the first fire time is 19:00 on 1
        // January 2027, seven hours ahead of the clock. One day less would already be past.
        Assert.Equal(new DateTime(2027, 1, 1, 19, 0, 0, DateTimeKind.Utc), reminder.FireTimeUtc);
    }

    [Fact]
    public void ALinkPlantedAsTheTemporaryFileIsReplacedNotWrittenThrough()
    {
        var outside = Path.Combine(folder, "outside.txt");
        File.WriteAllText(outside, "not the game's");
        // The link has the name the centre uses for its temporary file. Opening that name for
        // writing would follow the link and overwrite the file outside.
        File.CreateSymbolicLink(SchedulePath + ".tmp", outside);
        var center = Start("""{"NextId": 1, "Scheduled": []}""");

        center.Send(new LocalNotification("t", "b", new DateTime(2027, 2, 1, 0, 0, 0, DateTimeKind.Utc)), "c");

        Assert.Equal("not the game's", File.ReadAllText(outside));
        Assert.Contains("\"t\"", File.ReadAllText(SchedulePath));
        // The link's target still exists, so a link left in place would make this check true;
        // false means the name itself is gone.
        Assert.False(File.Exists(SchedulePath + ".tmp"));
    }
}
