/*
 * Writes out-of-range values into a settings database with plain SQL, then starts the game on that
 * file and checks the one warning, the value used and the value stored back. The first theory runs
 * the workshop scene on economy values such as wallets, stamps and orders; the second starts the
 * shipped main scene to check houses and levels. Both go through DamagedSave, which lets the
 * game's own store create the file before WriteWithSqlite changes it. Settings are opened only
 * after the damage is done, since the values are read back from the file.
 */
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Startup;
using Lumora.Game.Economy;
using Lumora.Game.Economy.Lives;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Economy.Workshop;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Testing.Story;
using Lumora.Game.Tests.Economy.Workshop;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;

namespace Lumora.Game.Tests.Core.Startup;

/// <summary>
/// Stored values a tool wrote into the settings file while the game was stopped, out of every range
/// the game keeps: the game starts, says so in one warning per value, and goes on with the nearest
/// value that can be.
/// </summary>
public sealed class DamagedSaveTests
{
    /// <summary>
    /// The fixture's fake clock starts at this moment, so corrected stamps can be compared exactly.
    /// </summary>
    private static readonly DateTime Noon = WorkshopFixture.Noon.UtcDateTime;

    // kind: 1 whole number, 2 float (as text), 3 text; the value is what sqlite3 would have been given.
    private sealed record Case(string Warning, (string Key, int Kind, object Value)[] Rows, Action<WorkshopFixture> Check);

    /// <summary>
    /// Keyed by the name the theory shows. Warning is only a fragment of the message, and it must
    /// occur in exactly one logged warning; Check runs once the game has stepped 30 frames.
    /// </summary>
    private static readonly Dictionary<string, Case> cases = new()
    {
        ["a negative wallet"] = new("'Wallet_happiness_' = -500 is below 0",
            [("Wallet_happiness_", 3, "-500")],
            game => Assert.Equal(0, game.Happiness.amount)),
        ["a negative crystals wallet"] = new("'Wallet_crystals_' = -42 is below 0",
            [("Wallet_crystals_", 3, "-42")],
            game => Assert.Equal(0, game.Crystals.amount)),
        ["two billion lives"] = new("2000000000 lives are stored",
            [("Wallet_lifes_", 3, "2000000000")],
            game => Assert.Equal(Lifes.MAX_LIFE, Lifes.numLifes)),
        ["a recovery stamp in year 9999"] = new("'LastRecoverStamp' holds 9999-",
            [("Wallet_lifes_", 3, "2"), ("LastRecoverStamp", 3, "9999-12-31T23:59:59.0000000Z")],
            game =>
            {
                var lives = game.Host.Scene.FindFirst<Lifes>()!;
                // A stamp later than the present is pulled back to the clock's time, in memory and
                // in the store alike, so the next start does not meet the bad value again.
                Assert.Equal(Noon, lives.recoverStamp);
                Assert.Equal(StoredStamp.ToText(Noon), game.Stored.GetString(Lifes.LastRecoverStampKey));
            }),
        ["an infinite-lives end in year 9999"] = new("'InfLifesExpire' holds 9999-",
            [("InfLifesExpire", 3, "9999-12-31T23:59:59.0000000Z")],
            game => Assert.Equal(Noon + Lifes.MaxInfiniteLives, Lifes.infLifesExpStamp)),
        ["a million orders"] = new("The stored orders of house 1 were damaged: 'NumOrders1' held 1000000 orders for 4 items, so 4 were read; 4 dropped",
            [("NumOrders1", 1, 1000000L)],
            game =>
            {
                // The count is first cut to the 4 items the house has; no order rows were written
                // for them, so all 4 are dropped and none is left.
                Assert.Null(game.Journal.ClosestOrder());
                // The default of -1 tells a count rewritten to 0 from a key that was removed.
                Assert.Equal(0, game.Stored.GetInt(JournalPanelControl.CountKey(1), -1));
            }),
        ["an order for an item the house lacks"] = new("were damaged: 1 dropped (the first: 'Order_1_0' = \"{\"itemName\":\"workshop_spaceship\"",
            [("NumOrders1", 1, 1L), ("Order_1_0", 3, Order("workshop_spaceship", 9)), ("DeliveryTime1_0", 3, "2026-12-26T11:00:00.0000000Z")],
            game =>
            {
                // An order that names an unknown item cannot be kept, so the stored count goes
                // from 1 to 0.
                Assert.Null(game.Journal.ClosestOrder());
                Assert.Equal(0, game.Stored.GetInt(JournalPanelControl.CountKey(1), -1));
            }),
        ["an order stored twice"] = new("were damaged: 1 dropped (the first: 'Order_1_1' = ",
            [("NumOrders1", 1, 2L), ("Order_1_0", 3, Order("workshop_oven", 1)), ("Order_1_1", 3, Order("workshop_oven", 1)),
             ("DeliveryTime1_0", 3, "2026-12-26T11:00:00.0000000Z"), ("DeliveryTime1_1", 3, "2026-12-26T11:00:00.0000000Z")],
            game =>
            {
                // The two rows are identical; the first is kept and the one at index 1 is dropped,
                // which takes the stored count from 2 to 1.
                Assert.Equal(1, game.Journal.GetCompletedOrdersCount());
                Assert.Equal(1, game.Stored.GetInt(JournalPanelControl.CountKey(1), -1));
            }),
        ["an unpaid revenue of int.MaxValue"] = new("\"UnpaidRevenue\" held 2147483647",
            [("Wallet_happiness_", 3, "7"), ("UnpaidRevenue", 1, 2147483647L)],
            game =>
            {
                // The revenue is cut to its maximum before it is added. The wallet starts at 7 to
                // show that the payment is added to it and does not replace it.
                Assert.Equal(7 + WinnerPanelControl.MaxUnpaidRevenue, game.Happiness.amount);
                // Set to 0 once paid, so another start does not pay it again.
                Assert.Equal(0, game.Stored.GetInt(WinnerPanelControl.UnpaidRevenueKey, -1));
            }),
    };

    /// <summary>
    /// Only the names travel as theory data; the test looks its record up again by name.
    /// </summary>
    public static TheoryData<string> Cases => new(cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheGameStartsWithOneWarningAndTheNearestSaneValue(string name)
    {
        var @case = cases[name];
        var folder = Directory.CreateTempSubdirectory("lumora-damaged-save-");
        try
        {
            var path = DamagedSave(folder.FullName, @case.Rows);

            // Declared before the game so that it is disposed after it: the game may still write
            // to its store while closing.
            using var settings = new SqliteStoredSettings(path);
            using var game = new WorkshopFixture(settings, new FakeTimeProvider(WorkshopFixture.Noon));
            game.Host.Step(30);
            var warnings = game.Log.Messages(LogLevel.Warning).Where(w => w.Contains(@case.Warning, StringComparison.Ordinal)).ToList();
            // Built by hand instead of with a plain equality check, so that a failure lists all
            // the warnings that were logged.
            Assert.True(warnings.Count == 1, name + ": " + warnings.Count + " warnings with \"" + @case.Warning + "\" among: " + string.Join(" | ", game.Log.Messages(LogLevel.Warning)));
            Assert.Empty(game.Log.Messages(LogLevel.Error));
            @case.Check(game);
        }
        finally
        {
            // The using declarations belong to the try block, so the database is closed before its
            // folder is deleted.
            folder.Delete(recursive: true);
        }
    }

    // The house and the level a start goes to, on the shipped content's own level look-up.
    private sealed record StartCase(string Warning, (string Key, int Kind, object Value)[] Rows, int House, string Level, int StoredIndex);

    /// <summary>
    /// Too low a value goes to the lowest allowed and too high a value to the highest: house 99
    /// becomes 2, houses 0 and -1 become 1. Stored level indexes count from 0 and level names from
    /// 1, so int.MaxValue becomes index 25, which is Level26 of 26. Text that is not a number is
    /// read as index 0.
    /// </summary>
    private static readonly Dictionary<string, StartCase> starts = new()
    {
        ["a level index of -5"] = new("'CurrentLevel_1' holds -5, outside 0", [("CurrentLevel_1", 1, -5L)], 1, "Level1", 0),
        ["a level index of int.MaxValue"] = new("The stored level index 2147483647 of House1 lies past its 26 levels",
            [("CurrentLevel_1", 1, 2147483647L)], 1, "Level26", 25),
        ["a level index of 'abc'"] = new("'CurrentLevel_1' holds \"abc\", which is not a whole number", [("CurrentLevel_1", 3, "abc")], 1, "Level1", 0),
        ["house 0"] = new("'CurrentHouseInd' holds 0, outside 1 to 2", [("CurrentHouseInd", 1, 0L)], 1, "Level1", 0),
        ["house 99"] = new("'CurrentHouseInd' holds 99, outside 1 to 2", [("CurrentHouseInd", 1, 99L)], 2, "Level1", 0),
        ["house -1"] = new("'CurrentHouseInd' holds -1, outside 1 to 2", [("CurrentHouseInd", 1, -1L)], 1, "Level1", 0),
    };

    public static TheoryData<string> Starts => new(starts.Keys);

    [Theory]
    [MemberData(nameof(Starts))]
    public void AStartGoesToAHouseThatExistsAndALevelInItsRange(string name)
    {
        var @case = starts[name];
        var folder = Directory.CreateTempSubdirectory("lumora-damaged-save-");
        try
        {
            var path = DamagedSave(folder.FullName, @case.Rows);

            // The level controller and other static state may hold values from an earlier test,
            // which would hide what this save leads to.
            AssemblerFixture.ResetProcessState();
            using var log = new LogCapture();
            using var settings = new SqliteStoredSettings(path);
            using var host = new HeadlessHost(new ApplicationOptions { Settings = settings, WallClock = new FakeTimeProvider(WorkshopFixture.Noon) });
            ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
            host.App.Scenes.LoadNow("Scenes/Main");
            var started = 0;
            // The assembler exists only once the scene is loaded, and the listener has to be in
            // place before the first step or the signal could be missed.
            host.Scene.FindFirst<Assembler>()!.dataBus.OnSignal(GameActions.AllModulesInitialized, (_, _) => started++);
            Assert.True(host.StepUntil(() => started > 0, 900), name + ": the game never started");

            var warnings = log.Messages(LogLevel.Warning).Where(w => w.Contains(@case.Warning, StringComparison.Ordinal)).ToList();
            Assert.True(warnings.Count == 1, name + ": " + warnings.Count + " warnings with \"" + @case.Warning + "\" among: " + string.Join(" | ", log.Messages(LogLevel.Warning)));
            // A level index past the house is found before any level file is asked for, so the content loader reports nothing missing.
            Assert.Empty(log.Messages(LogLevel.Error));
            Assert.Equal(@case.House, LevelController.Instance.loadedHouseInd);
            // The default is the house a fresh game starts in, so this also holds when the key is
            // missing; the index check below uses 0 in the same way.
            Assert.Equal(@case.House, settings.GetInt("CurrentHouseInd", 1));
            Assert.Equal(@case.Level, LevelController.Instance.loadedLevel!.Name);
            Assert.Equal(@case.StoredIndex, settings.GetInt("CurrentLevel_" + @case.House, 0));
        }
        finally
        {
            // Runs after the host is disposed, so anything it left in static state while closing
            // is cleared as well.
            AssemblerFixture.ResetProcessState();
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The JSON is joined by hand without escaping, so item must not contain quotes or backslashes.
    /// The start of this text is also what the warning for an unknown item is expected to quote.
    /// </summary>
    private static string Order(string item, int id) =>
        "{\"itemName\":\"" + item + "\",\"itemID\":" + id + ",\"ready\":false,\"house\":1}";

    // A player's settings file with the story seen, then the rows written into it as sqlite3 would,
    // the game stopped.
    private static string DamagedSave(string folder, IEnumerable<(string Key, int Kind, object Value)> rows)
    {
        var path = Path.Combine(folder, StoredSettingsFactory.FileName);
        // Opening the store first creates the settings table that the INSERT below needs. It is
        // closed again before the rows are written, so they do not pass through the game's own
        // checks.
        using (var first = new SqliteStoredSettings(path)) WatchedStory.Seen(first);
        WriteWithSqlite(path, rows);
        return path;
    }

    private static void WriteWithSqlite(string path, IEnumerable<(string Key, int Kind, object Value)> rows)
    {
        // Without pooling, disposing the connection really closes the file; a pooled one would
        // stay open and could keep the folder from being deleted.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        foreach (var (key, kind, value) in rows)
        {
            using var command = connection.CreateCommand();
            // Replaces the kind along with the value, so a row can change its type, such as a
            // level index that becomes the text "abc". ON CONFLICT relies on key being unique in
            // the table.
            command.CommandText = "INSERT INTO settings (key, kind, value) VALUES ($key, $kind, $value) ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
            command.Parameters.AddWithValue("$key", key);
            command.Parameters.AddWithValue("$kind", kind);
            // The parameter takes its SQLite type from the boxed value, a long or a string, so a
            // row's Value has to agree with its Kind.
            command.Parameters.AddWithValue("$value", value);
            command.ExecuteNonQuery();
        }
    }
}
