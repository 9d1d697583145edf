/*
 * Checks the everyday contract of SqliteStoredSettings: what is set can be read at once from
 * memory and again after the file is closed and reopened. Most methods follow that path, with a
 * first store in a using block and a second one on the same path, because only the second shows
 * what reached the disk. Others cover a locked file, use after Dispose, the factory and the
 * headless host. OpenRaw and Exec reach the database without going through the store, and the
 * neighbouring test classes use them too to build their fixtures.
 */
using System.Globalization;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Lumora.Engine.Tests.Storage;

/// <summary>
/// The stores are opened and closed in sequence on one path, and a TempFolder per method keeps the
/// files of different tests apart.
/// </summary>
public class SqliteStoredSettingsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void IntsRoundTripInMemoryAndAcrossReopen(int value)
    {
        using var folder = new TempFolder();
        var path = folder.File(StoredSettingsFactory.FileName);
        using (var settings = new SqliteStoredSettings(path))
        {
            settings.SetInt("CurrentLevel_1", value);
            // The fallback 12345 differs from all the values tried, so a lost value cannot pass as
            // a stored one.
            Assert.Equal(value, settings.GetInt("CurrentLevel_1", 12345));
        }
        using var reopened = new SqliteStoredSettings(path);
        Assert.Equal(value, reopened.GetInt("CurrentLevel_1", 12345));
    }

    /// <summary>
    /// -0f and NaN are the reason for comparing bits: -0f equals 0f, so a lost sign would go
    /// unnoticed under ==. The literal 16777217f needs 25 significant bits and is already rounded
    /// to 16777216 when it reaches the method.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1.5f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(16777217f)]
    [InlineData(123456.79f)]
    public void FloatsRoundTripBitForBitAcrossReopen(float value)
    {
        using var folder = new TempFolder();
        var path = folder.File(StoredSettingsFactory.FileName);
        using (var settings = new SqliteStoredSettings(path))
        {
            settings.SetFloat("volume", value);
            Assert.Equal(Bits(value), Bits(settings.GetFloat("volume", 42f)));
        }
        using var reopened = new SqliteStoredSettings(path);
        Assert.Equal(Bits(value), Bits(reopened.GetFloat("volume", 42f)));
    }

    /// <summary>
    /// The empty string must come back as a stored value and not as the fallback, and the text
    /// after an embedded NUL must not be cut off.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Mother")]
    [InlineData("Мама ✓ 日本語 🎮")]
    [InlineData("line one\nline two\r\n\ttabbed")]
    [InlineData("it's \"quoted\"; DROP TABLE settings; --")]
    [InlineData("embedded\0nul")]
    [InlineData("{\"json\":[1,2,3],\"nested\":{\"a\":null}}")]
    public void StringsRoundTripAcrossReopen(string value)
    {
        using var folder = new TempFolder();
        var path = folder.File(StoredSettingsFactory.FileName);
        using (var settings = new SqliteStoredSettings(path))
        {
            settings.SetString("username", value);
            Assert.Equal(value, settings.GetString("username", "default"));
        }
        using var reopened = new SqliteStoredSettings(path);
        Assert.Equal(value, reopened.GetString("username", "default"));
    }

    [Fact]
    public void KeysAreDataNotSql()
    {
        using var folder = new TempFolder();
        var path = folder.File(StoredSettingsFactory.FileName);
        // Quotes, parameter-like names, the empty key and outer spaces must all count as plain,
        // distinct keys.
        string[] keys = ["'; DROP TABLE settings; --", "a' OR '1'='1", "$key", "?", "", " spaced key ", "Ключ"];
        using (var settings = new SqliteStoredSettings(path))
        {
            // Values run from 1 to 7, one per key, so two keys that were merged or swapped would
            // show.
            for (var i = 0; i < keys.Length; i++) settings.SetInt(keys[i], i + 1);
            // Pasted into the SQL text, this key would make the condition true for all rows and
            // delete them. As data it removes one row, and the loop below expects the other six.
            settings.DeleteKey("a' OR '1'='1");
        }
        using var reopened = new SqliteStoredSettings(path);
        for (var i = 0; i < keys.Length; i++)
        {
            var expected = keys[i] == "a' OR '1'='1" ? -1 : i + 1;
            Assert.Equal(expected, reopened.GetInt(keys[i], -1));
        }
    }

    [Fact]
    public void ValueKeepsItsTypeAndOtherTypesAnswerTheDefault()
    {
        using var folder = new TempFolder();
        var path = folder.File(StoredSettingsFactory.FileName);
        using (var settings = new SqliteStoredSettings(path))
        {
            settings.SetInt("n", 5);
            settings.SetFloat("f", 2.5f);
            settings.SetString("s", "7");
            settings.SetInt("changes", 1);
            // The second write changes the type as well as the value, so the old int must be gone
            // after reopening.
            settings.SetString("changes", "now text");
        }
        using var reopened = new SqliteStoredSettings(path);
        Assert.Equal(5, reopened.GetInt("n"));
        // No conversion takes place between types: the int 5 is not read as 5.0, and the string
        // "7" further down is not parsed as an int.
        Assert.Equal(-3f, reopened.GetFloat("n", -3f));
        Assert.Equal("d", reopened.GetString("n", "d"));
        Assert.Equal(-1, reopened.GetInt("f", -1));
        Assert.Equal(-1, reopened.GetInt("s", -1));
        Assert.Equal(9f, reopened.GetFloat("s", 9f));
        Assert.Equal(-1, reopened.GetInt("changes", -1));
        Assert.Equal("now text", reopened.GetString("changes"));
        Assert.True(reopened.HasKey("n"));
        Assert.False(reopened.HasKey("missing"));
        // With no fallback given, a missing int answers 0 and a missing string answers "" rather
        // than null.
        Assert.Equal(0, reopened.GetInt("missing"));
        Assert.Equal("", reopened.GetString("missing"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAllLastAcrossReopen()
    {
        using var folder = new TempFolder();
        var path = folder.File(StoredSettingsFactory.FileName);
        using (var settings = new SqliteStoredSettings(path))
        {
            settings.SetInt("keep", 1);
            settings.SetInt("drop", 2);
            settings.DeleteKey("drop");
            // Deleting a key that was never set must pass without an exception.
            settings.DeleteKey("never-set");
            Assert.False(settings.HasKey("drop"));
            settings.Save();
        }
        using (var settings = new SqliteStoredSettings(path))
        {
            Assert.True(settings.HasKey("keep"));
            Assert.False(settings.HasKey("drop"));
            // This block never calls Save, so the deletion and the write after it must reach the
            // disk without it. The order counts too: "after" is set once the table is cleared and
            // has to survive.
            settings.DeleteAll();
            Assert.False(settings.HasKey("keep"));
            settings.SetString("after", "x");
        }
        using var reopened = new SqliteStoredSettings(path);
        Assert.False(reopened.HasKey("keep"));
        Assert.Equal("x", reopened.GetString("after"));
    }

    [Fact]
    public void FloatsAreWrittenAndReadTheSameUnderADecimalCommaCulture()
    {
        using var folder = new TempFolder();
        var path = folder.File(StoredSettingsFactory.FileName);
        // The culture belongs to the running thread and would leak into later tests, so the
        // finally block puts it back even when an assertion fails.
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            // Guards the setup: if the separator were a point, the rest would pass without proving
            // anything.
            Assert.Equal(",", CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator);
            using (var settings = new SqliteStoredSettings(path))
            {
                settings.SetFloat("a", 1.5f);
                settings.SetFloat("b", 0.1f);
                settings.SetFloat("c", -1234.5f);
            }
            using (var reopened = new SqliteStoredSettings(path))
            {
                Assert.Equal(0.1f, reopened.GetFloat("b"));
            }
            // The values written under the comma culture are now read under another one, which
            // fails if either side formats or parses with the current culture.
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            using (var reopened = new SqliteStoredSettings(path))
            {
                Assert.Equal(1.5f, reopened.GetFloat("a"));
                Assert.Equal(0.1f, reopened.GetFloat("b"));
                Assert.Equal(-1234.5f, reopened.GetFloat("c"));
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
        // Looks at the stored text itself. Reading back through the store could not reveal a comma
        // that both sides agree on.
        Assert.Equal(["1.5", "0.1", "-1234.5"], RawValues(path, "a", "b", "c"));
    }

    [Fact]
    public void FailedWriteIsLoggedOnceKeepsTheValueInMemoryAndIsRetriedLater()
    {
        using var folder = new TempFolder();
        var path = folder.File(StoredSettingsFactory.FileName);
        using var capture = new LogCapture();
        // A one-second timeout keeps the blocked write below from holding up the test for long.
        using (var settings = new SqliteStoredSettings(path, null, writeTimeoutSeconds: 1))
        {
            // Written while the file is free, so the disk holds 1 and the later 5 is a real
            // change.
            settings.SetInt("lifes", 1);
            using (var other = OpenRaw(path))
            {
                // Another program holding the write lock makes the write time out.
                Exec(other, "BEGIN IMMEDIATE");
                settings.SetInt("lifes", 5);
                settings.SetString("name", "Ann");
                Assert.Equal(5, settings.GetInt("lifes"));
                Assert.Equal("Ann", settings.GetString("name"));
                Exec(other, "ROLLBACK");
            }
            // Two writes failed, but only the first is logged, which is why the message names
            // "lifes" and not "name".
            Assert.Single(capture.Messages(LogLevel.Error));
            Assert.StartsWith("[Settings] Could not write the stored setting \"lifes\"", capture.Messages(LogLevel.Error)[0]);

            // The same values again: the memory has them, but the disk does not yet.
            settings.SetInt("lifes", 5);
            settings.SetString("name", "Ann");
        }
        using var reopened = new SqliteStoredSettings(path);
        Assert.Equal(5, reopened.GetInt("lifes"));
        Assert.Equal("Ann", reopened.GetString("name"));
        // Still one error after the retries and the reopen, so the later writes succeeded.
        Assert.Single(capture.Messages(LogLevel.Error));
    }

    [Fact]
    public void WritesAfterDisposeStayInMemoryWithAnErrorInsteadOfAnException()
    {
        using var folder = new TempFolder();
        using var capture = new LogCapture();
        // Not in a using statement, since the moment of Dispose is what matters here.
        var settings = new SqliteStoredSettings(folder.File(StoredSettingsFactory.FileName));
        settings.Dispose();
        settings.SetInt("late", 3);
        // A second Dispose must be harmless, even after a write that came too late.
        settings.Dispose();
        Assert.Equal(3, settings.GetInt("late"));
        Assert.Single(capture.Messages(LogLevel.Error));
    }

    [Fact]
    public void FactoryCreatesTheMissingDataFolderAndAPersistentStore()
    {
        using var folder = new TempFolder();
        // Two levels are missing, so the factory has to create the parent folder as well.
        var dataFolder = Path.Combine(folder.Path, "nested", "lumora");
        // The cast fails the test if the factory answers with another kind of store.
        using (var settings = (SqliteStoredSettings)StoredSettingsFactory.Open(dataFolder))
        {
            Assert.True(settings.IsPersistent);
            settings.SetString("SelectedLanguage", "Russian");
        }
        Assert.True(File.Exists(Path.Combine(dataFolder, StoredSettingsFactory.FileName)));
        using var reopened = StoredSettingsFactory.Open(dataFolder) as SqliteStoredSettings;
        Assert.Equal("Russian", reopened!.GetString("SelectedLanguage"));
    }

    [Fact]
    public void HeadlessHostClosesTheFileSoItsFolderCanBeDeleted()
    {
        // Declared outside the block because the path is needed after the host is gone.
        string dataFolder;
        using (var host = new HeadlessHost())
        {
            dataFolder = host.App.DataFolder;
            // Makes sure a real file is in use; a store held in memory would let the folder check
            // pass without meaning.
            Assert.IsType<SqliteStoredSettings>(host.App.Settings);
            host.App.Settings.SetInt("MusicOn", 1);
            host.Step();
        }
        // Disposing the host removes its data folder. Where the system refuses to delete open
        // files, as Windows does, that works only once the store has closed its database.
        Assert.False(Directory.Exists(dataFolder));
    }

    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);

    /// <summary>
    /// Pooling is off so that Dispose really closes the file. A pooled connection would stay open
    /// behind the scenes and could block tests that move, rewrite or delete the file. The caller
    /// owns the connection and must dispose it.
    /// </summary>
    internal static SqliteConnection OpenRaw(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Runs the text exactly as given, so an open transaction lasts on the connection between
    /// calls, as BEGIN IMMEDIATE and ROLLBACK need.
    /// </summary>
    internal static void Exec(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns the values in the order of the keys asked for. The cast to string also demands that
    /// they are stored as text: a number in the column would throw.
    /// </summary>
    private static string[] RawValues(string path, params string[] keys)
    {
        using var connection = OpenRaw(path);
        // ToArray runs the queries while the connection is still open. A lazy result would run
        // them after it had been disposed.
        return keys.Select(k =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT value FROM settings WHERE key = $key";
            command.Parameters.AddWithValue("$key", k);
            return (string)command.ExecuteScalar()!;
        }).ToArray();
    }
}
