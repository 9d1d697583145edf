using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;

namespace Lumora.Engine.Tests.Storage;

public class SqliteStoredSettingsRecoveryTests
{
    private static readonly DateTimeOffset Moment = new(2026, 12, 26, 6, 15, 0, TimeSpan.Zero);
    private const string MovedName = "settings.db.corrupt-20261226T061500Z";

    public enum Damage
    {
        Garbage,
        TruncatedHeader,
        TruncatedHalf,
        ForeignSchema,
    }

    [Theory]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.TruncatedHeader)]
    [InlineData(Damage.TruncatedHalf)]
    [InlineData(Damage.ForeignSchema)]
    public void UnreadableFileIsMovedAsideWithOneWarningAndAFreshOneIsUsed(Damage damage)
    {
        using var folder = new TempFolder();
        var path = folder.File(StoredSettingsFactory.FileName);
        MakeDamagedFile(path, damage);
        var damagedBytes = File.ReadAllBytes(path);

        using var capture = new LogCapture();
        using (var settings = new SqliteStoredSettings(path, new FixedTimeProvider(Moment)))
        {
            Assert.True(settings.IsPersistent);
            Assert.False(settings.HasKey("key0"));
            settings.SetInt("CurrentLevel_1", 4);
        }

        var warning = Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.StartsWith("[Settings] The stored settings file \"settings.db\" could not be read", warning);
        Assert.Contains(MovedName, warning);
        Assert.Empty(capture.Messages(LogLevel.Error));
        Assert.Equal(damagedBytes, File.ReadAllBytes(folder.File(MovedName)));

        using var reopened = new SqliteStoredSettings(path);
        Assert.Equal(4, reopened.GetInt("CurrentLevel_1"));
        Assert.Single(capture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void SecondDamagedFileInTheSameSecondDoesNotOverwriteTheFirst()
    {
        using var folder = new TempFolder();
        var path = folder.File(StoredSettingsFactory.FileName);
        var time = new FixedTimeProvider(Moment);
        File.WriteAllText(path, "first damaged file, long enough to be more than a header of garbage");
        new SqliteStoredSettings(path, time).Dispose();
        File.WriteAllText(path, "second damaged file, long enough to be more than a header of garbage");
        new SqliteStoredSettings(path, time).Dispose();

        Assert.StartsWith("first", File.ReadAllText(folder.File(MovedName)));
        Assert.StartsWith("second", File.ReadAllText(folder.File(MovedName + "-2")));
    }

    [Fact]
    public void UnopenableFileLeavesTheDataAloneAndKeepsSettingsInMemory()
    {
        using var folder = new TempFolder();
        // A folder where the file should be: nothing to move aside, nothing to open.
        var path = folder.File(StoredSettingsFactory.FileName);
        Directory.CreateDirectory(path);
        using var capture = new LogCapture();
        using var settings = new SqliteStoredSettings(path);
        Assert.False(settings.IsPersistent);
        settings.SetFloat("f", 0.25f);
        Assert.Equal(0.25f, settings.GetFloat("f"));
        Assert.True(Directory.Exists(path));
        Assert.Single(capture.Messages(LogLevel.Error));
        Assert.Empty(capture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void RowsOfUnknownTypeAreSkippedWithOneWarningAndTheRestLoads()
    {
        using var folder = new TempFolder();
        var path = folder.File(StoredSettingsFactory.FileName);
        using (var settings = new SqliteStoredSettings(path)) settings.SetInt("good", 1);
        using (var raw = SqliteStoredSettingsTests.OpenRaw(path))
        {
            SqliteStoredSettingsTests.Exec(raw, "INSERT INTO settings (key, kind, value) VALUES ('bad kind', 9, 1), ('bad float', 2, 'x,5'), ('big int', 1, 99999999999)");
        }
        using var capture = new LogCapture();
        using var reopened = new SqliteStoredSettings(path);
        Assert.Equal(1, reopened.GetInt("good"));
        Assert.False(reopened.HasKey("bad float"));
        Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.StartsWith("[Settings] 3 stored setting(s)", capture.Messages(LogLevel.Warning)[0]);
    }

    private static void MakeDamagedFile(string path, Damage damage)
    {
        switch (damage)
        {
            case Damage.Garbage:
                var garbage = new byte[8192];
                new Random(7).NextBytes(garbage);
                File.WriteAllBytes(path, garbage);
                break;
            case Damage.TruncatedHeader:
            case Damage.TruncatedHalf:
                using (var settings = new SqliteStoredSettings(path))
                {
                    for (var i = 0; i < 400; i++) settings.SetString("key" + i, new string('x', 100) + i);
                }
                var whole = File.ReadAllBytes(path);
                File.WriteAllBytes(path, whole[..(damage == Damage.TruncatedHeader ? 60 : whole.Length / 2)]);
                break;
            case Damage.ForeignSchema:
                using (var raw = SqliteStoredSettingsTests.OpenRaw(path))
                {
                    SqliteStoredSettingsTests.Exec(raw, "CREATE TABLE settings (id INTEGER PRIMARY KEY, payload BLOB)");
                    SqliteStoredSettingsTests.Exec(raw, "INSERT INTO settings (payload) VALUES (x'0102')");
                }
                break;
        }
    }
}
