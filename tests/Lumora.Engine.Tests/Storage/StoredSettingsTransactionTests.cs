/*
 * Checks that the keys set inside one Transact call take effect together, for the store kept in a
 * file and the one kept in memory. Two theories run the same steps on both, one with a change that
 * throws and one with a change that returns, and read the result from the live store and, for the
 * file, from a newly opened one. The fact is about the file only: another connection holds the
 * write lock, so memory and disk differ until the keys are set again.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;
using static Lumora.Engine.Tests.Storage.SqliteStoredSettingsTests;

namespace Lumora.Engine.Tests.Storage;

/// <summary>Several keys changed as one: whole on the disk, or not at all.</summary>
public class StoredSettingsTransactionTests
{
    /// <summary>
    /// Names that Open and Reads tell apart; any name but "file" gives the memory store.
    /// </summary>
    public static TheoryData<string> Stores => new() { "file", "memory" };

    /// <summary>
    /// Sets three keys, then overwrites, adds, deletes and clears inside a change that throws at
    /// its end. All three must read as before and the added ones must be gone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores))]
    public void AChangeThatThrowsIsUndoneInMemoryAndOnTheDisk(string store)
    {
        using var folder = new TempFolder();
        var path = folder.File(StoredSettingsFactory.FileName);
        var settings = Open(store, path);
        settings.SetString("Wallet_crystals_", "30");
        settings.SetInt("NumOrders1", 1);
        settings.SetString("Order_1_0", "oven");

        // Transact has to let the exception through to its caller after undoing the change; the
        // message checked below shows it is the same failure and not one raised by the undoing.
        var thrown = Assert.Throws<InvalidOperationException>(() => settings.Transact(() =>
        {
            settings.SetString("Wallet_crystals_", "10");
            settings.SetString("Order_1_1", "dining_table");
            // The inner change returns normally, yet it belongs to the outer one and is undone
            // with it: NumOrders1 must read 1 again.
            settings.Transact(() => settings.SetInt("NumOrders1", 2));
            settings.DeleteKey("Order_1_0");
            settings.DeleteAll();
            // Set after DeleteAll, so the undo has to remove a key created on an emptied store as
            // well as bring the deleted ones back.
            settings.SetInt("late", 1);
            throw new InvalidOperationException("the purchase failed");
        }));
        Assert.Equal("the purchase failed", thrown.Message);

        foreach (var read in Reads(settings, store, path))
        {
            Assert.Equal("30", read.GetString("Wallet_crystals_"));
            Assert.Equal(1, read.GetInt("NumOrders1"));
            Assert.Equal("oven", read.GetString("Order_1_0"));
            Assert.False(read.HasKey("Order_1_1"));
            Assert.False(read.HasKey("late"));
        }
    }

    /// <summary>
    /// The counterpart without an exception: a deletion, an overwrite and a nested change must all
    /// remain.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores))]
    public void AChangeThatReturnsKeepsEveryKeyOfIt(string store)
    {
        using var folder = new TempFolder();
        var path = folder.File(StoredSettingsFactory.FileName);
        var settings = Open(store, path);
        settings.SetString("Order_1_0", "oven");
        settings.SetString("Wallet_crystals_", "30");
        settings.Transact(() =>
        {
            settings.DeleteKey("Order_1_0");
            settings.SetString("Wallet_crystals_", "10");
            settings.Transact(() => settings.SetInt("NumOrders1", 0));
        });
        foreach (var read in Reads(settings, store, path))
        {
            Assert.False(read.HasKey("Order_1_0"));
            Assert.Equal("10", read.GetString("Wallet_crystals_"));
            // The default of -1 tells a stored 0 from a missing key, which would otherwise read
            // the same.
            Assert.Equal(0, read.GetInt("NumOrders1", -1));
        }
    }

    /// <summary>
    /// Follows 500 to 300 and 0 to 1 through a refused change: memory takes the new values, the
    /// file keeps the old, and setting the same values again must still write them.
    /// </summary>
    [Fact]
    public void AChangeTheDiskRefusesLeavesTheFileAsItWasAndIsWrittenByTheNextSetOfItsKeys()
    {
        using var folder = new TempFolder();
        var path = folder.File(StoredSettingsFactory.FileName);
        using var capture = new LogCapture();
        // A timeout of one second keeps the wait for the lock held below short.
        using (var settings = new SqliteStoredSettings(path, null, writeTimeoutSeconds: 1))
        {
            settings.SetString("Wallet_happiness_", "500");
            settings.SetInt("LevelOfOven1", 0);
            using (var other = OpenRaw(path))
            {
                // Another program holding the write lock refuses the change as a whole.
                Exec(other, "BEGIN IMMEDIATE");
                settings.Transact(() =>
                {
                    settings.SetString("Wallet_happiness_", "300");
                    settings.SetInt("LevelOfOven1", 1);
                });
                // Gives the lock back without having changed anything; while it is held, the
                // second change could not be written either.
                Exec(other, "ROLLBACK");
            }
            Assert.Equal("300", settings.GetString("Wallet_happiness_"));
            Assert.Equal(1, settings.GetInt("LevelOfOven1"));
            // Two keys were refused but one error is logged, as the change fails as a unit.
            Assert.Single(capture.Messages(LogLevel.Error));
            // A second store on the same file shows what the disk holds while the first is still
            // open.
            using (var meanwhile = new SqliteStoredSettings(path))
            {
                Assert.Equal("500", meanwhile.GetString("Wallet_happiness_"));
                Assert.Equal(0, meanwhile.GetInt("LevelOfOven1"));
            }

            // The memory holds these values already, but the disk does not: they are written.
            settings.Transact(() =>
            {
                settings.SetString("Wallet_happiness_", "300");
                settings.SetInt("LevelOfOven1", 1);
            });
        }
        // Opened after the first store has been disposed, so the values can only come from the
        // file.
        using var reopened = new SqliteStoredSettings(path);
        Assert.Equal("300", reopened.GetString("Wallet_happiness_"));
        Assert.Equal(1, reopened.GetInt("LevelOfOven1"));
    }

    private static IStoredSettings Open(string store, string path) =>
        store == "file" ? new SqliteStoredSettings(path) : new MemoryStoredSettings();

    // The store itself, and for the file the file as a fresh process would read it.
    private static IEnumerable<IStoredSettings> Reads(IStoredSettings settings, string store, string path)
    {
        // The iterator runs on only when the caller's loop asks for the next store. The live store
        // is thus checked first, then disposed, and the file is reopened and stays open while the
        // loop body reads it.
        yield return settings;
        if (store != "file") yield break;
        ((SqliteStoredSettings)settings).Dispose();
        using var reopened = new SqliteStoredSettings(path);
        yield return reopened;
    }
}
