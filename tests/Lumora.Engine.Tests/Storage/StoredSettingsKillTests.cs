using System.Globalization;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;
using Lumora.TestSupport;

namespace Lumora.Engine.Tests.Storage;

/// <summary>A process that writes stored settings, killed (as kill -9 does) again and again while it writes.</summary>
public class StoredSettingsKillTests
{
    private const int Kills = 30;

    [Fact]
    public void NoAcknowledgedWriteIsLostThroughKillsAtRandomMoments()
    {
        // A fixed seed: the kills still land where the child's writes happen to be, but the
        // number of acknowledgements read before each kill is the same every run.
        const int seed = 7919;
        var random = new Random(seed);
        var context = " (seed " + seed.ToString(CultureInfo.InvariantCulture) + ")";
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, StoredSettingsFactory.FileName);
        // The last round the child said was done, for each slot.
        var acknowledged = new int[SettingsRounds.Slots];
        var lastAcknowledged = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            using (var child = ChildProcess.Start("write-settings", folder.Path))
            {
                // Reading a random number of acknowledgements, while the child goes on writing,
                // lands the kill at a random point of its writes.
                var rounds = random.Next(1, 80);
                for (var i = 0; i < rounds; i++)
                {
                    var round = int.Parse(child.ReadLine(), NumberStyles.None, CultureInfo.InvariantCulture);
                    Assert.Equal(lastAcknowledged + 1, round);
                    acknowledged[round % SettingsRounds.Slots] = round;
                    lastAcknowledged = round;
                }
                child.Kill();
            }

            using var capture = new LogCapture();
            using var settings = new SqliteStoredSettings(path);
            Assert.True(capture.Lines.Count == 0, "Reopening after kill " + kill + " logged: " + string.Join(" | ", capture.AllMessages) + context);
            var stored = SettingsRounds.Last(settings);
            Assert.True(stored >= lastAcknowledged, "round " + stored + " < acknowledged " + lastAcknowledged + " after kill " + kill + context);
            for (var slot = 0; slot < SettingsRounds.Slots; slot++)
            {
                var slotName = slot.ToString(CultureInfo.InvariantCulture);
                var number = settings.GetInt("number" + slotName, 0);
                Assert.True(number >= acknowledged[slot] && number <= stored, "number" + slotName + " = " + number + context);
                // Written after the number in its round, so it may be one round of the slot behind, but always whole.
                var text = settings.GetString("text" + slotName, string.Empty);
                var textRound = text.Length == 0 ? 0 : int.Parse(text[..text.IndexOf(':', StringComparison.Ordinal)], CultureInfo.InvariantCulture);
                Assert.True(textRound >= acknowledged[slot] && textRound <= number, "text" + slotName + " of round " + textRound + context);
                if (textRound > 0) Assert.Equal(SettingsRounds.Text(textRound), text);
            }
            // The next child goes on from what is stored, so this is what it must find.
            lastAcknowledged = stored;
        }
        Assert.Empty(Directory.GetFiles(folder.Path, "*corrupt*"));
    }

    private const int EconomyKills = 24;

    [Fact]
    public void NoValueIsCreatedOrLostWhenTheEconomyIsKilledMidStepOnASlowDisk()
    {
        // Seeded: the same kill points, as far as the child's pace allows, on every run.
        var random = new Random(38);
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, StoredSettingsFactory.FileName);
        var lastAcknowledged = 0;
        for (var kill = 0; kill < EconomyKills; kill++)
        {
            // Every sync held 300 ms, as on a slow card: a kill then lands inside a commit or
            // between two writes of a step far more often than on a quick disk.
            using (var child = ChildProcess.Strace is null
                ? ChildProcess.Start("move-value", folder.Path)
                : ChildProcess.StartOnSlowDisk(TimeSpan.FromMilliseconds(300), "move-value", folder.Path))
            {
                var rounds = random.Next(1, 5);
                for (var i = 0; i < rounds; i++)
                {
                    var round = int.Parse(child.ReadLine(), NumberStyles.None, CultureInfo.InvariantCulture);
                    Assert.Equal(lastAcknowledged + 1, round);
                    lastAcknowledged = round;
                }
                // Somewhere in the next round's writes and syncs.
                Thread.Sleep(random.Next(0, 900));
                child.Kill();
            }

            using var capture = new LogCapture();
            using var settings = new SqliteStoredSettings(path);
            Assert.True(capture.Lines.Count == 0, "Reopening after kill " + kill + " logged: " + string.Join(" | ", capture.AllMessages));
            var stored = EconomyRounds.Last(settings);
            Assert.True(stored >= lastAcknowledged, "round " + stored + " < acknowledged " + lastAcknowledged + " after kill " + kill);
            var fault = EconomyRounds.Check(settings);
            Assert.True(fault.Length == 0, "after kill " + kill + " in round " + (stored + 1) + ": " + fault);
            lastAcknowledged = stored;
        }
        Assert.Empty(Directory.GetFiles(folder.Path, "*corrupt*"));
    }
}
