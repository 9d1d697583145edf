/*
 * Checks the size limit on stored text, both when a value is set and when the database is loaded.
 * An oversized value is refused with one short warning, and the earlier value stays. One that is
 * already in the file is skipped on loading without losing the other settings. Each test closes
 * the store and opens another on the same file, so the results come from disk and not from memory.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Lumora.Engine.Tests.Storage;

public class SqliteStoredSettingsLargeValueTests
{
    private const int Max = SqliteStoredSettings.MaxValueBytes;

    /// <summary>
    /// The limit counts UTF-8 bytes, where é takes two. Half the limit plus one of them is
    /// therefore over it, though the number of characters is far below; exactly half still fits.
    /// </summary>
    public static TheoryData<string, bool> Values => new()
    {
        { new string('x', Max), true },
        { new string('x', Max + 1), false },
        // Fewer characters than the limit, more bytes once written.
        { new string('é', Max / 2 + 1), false },
        { new string('é', Max / 2), true },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void AValueOverTheLimitIsRefusedWithAWarningAndTheOldOneStays(string value, bool accepted)
    {
        using var folder = new TempFolder();
        var path = folder.File(StoredSettingsFactory.FileName);
        using var capture = new LogCapture();
        // The block closes the store before the file is opened again below.
        using (var settings = new SqliteStoredSettings(path))
        {
            settings.SetString("SelectedLanguage", "English");
            settings.SetString("SelectedLanguage", value);
            // Refusal must leave the value in memory alone too, not only the one in the file.
            Assert.Equal(accepted ? value : "English", settings.GetString("SelectedLanguage"));
        }
        using var reopened = new SqliteStoredSettings(path);
        Assert.Equal(accepted ? value : "English", reopened.GetString("SelectedLanguage"));

        // Read after the reopening, so it also shows that loading gave no warning of its own.
        var warnings = capture.Messages(LogLevel.Warning);
        if (accepted)
        {
            Assert.Empty(warnings);
        }
        else
        {
            var warning = Assert.Single(warnings);
            Assert.StartsWith("[Settings] The value for the stored setting \"SelectedLanguage\" is", warning);
            // Bounds the message however long the value is, so the value can't be copied into the
            // log whole.
            Assert.True(warning.Length < 400, warning);
        }
    }

    [Fact]
    public void AnAbsurdValueInTheFileIsNotLoadedAndTheRestIs()
    {
        using var folder = new TempFolder();
        var path = folder.File(StoredSettingsFactory.FileName);
        // Lets the store create the file and its table first; the raw insert below needs both.
        using (var settings = new SqliteStoredSettings(path)) settings.SetInt("CurrentLevel_1", 3);
        using (var raw = SqliteStoredSettingsTests.OpenRaw(path))
        using (var insert = raw.CreateCommand())
        {
            // Written by another program (or an older build) straight into the file.
            insert.CommandText = "INSERT INTO settings (key, kind, value) VALUES ('SelectedLanguage', 3, $value)";
            // The letter y takes one byte, so the length is also the byte count that the warning
            // must state.
            insert.Parameters.Add(new SqliteParameter("$value", new string('y', Max + 10)));
            insert.ExecuteNonQuery();
        }

        using var capture = new LogCapture();
        using (var settings = new SqliteStoredSettings(path))
        {
            // The oversized setting counts as absent, while its row remains in the file.
            Assert.False(settings.HasKey("SelectedLanguage"));
            Assert.Equal(3, settings.GetInt("CurrentLevel_1"));
            var warning = Assert.Single(capture.Messages(LogLevel.Warning));
            Assert.StartsWith("[Settings] The stored setting \"SelectedLanguage\" in \"settings.db\" holds " + (Max + 10) + " bytes", warning);
            Assert.True(warning.Length < 400, warning);

            // Setting it again replaces the absurd value in the file.
            settings.SetString("SelectedLanguage", "German");
        }
        // The skipped row still occupied this key, so the new value has to overwrite it; a plain
        // insert beside it would not do.
        using var reopened = new SqliteStoredSettings(path);
        Assert.Equal("German", reopened.GetString("SelectedLanguage"));
    }
}
