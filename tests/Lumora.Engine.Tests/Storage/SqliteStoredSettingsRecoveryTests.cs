/*
 * Checks how SqliteStoredSettings opens a settings file that is damaged, read-only or out of
 * reach. The usual path is to build a file in a TempFolder, close it, alter its bytes or its mode,
 * then open it again under a LogCapture and compare values, log messages and file bytes. Closing
 * first matters, because the bytes are then read and rewritten as a plain file. A
 * FixedTimeProvider pins the clock wherever the name of the moved file is checked. Two theories
 * call Between directly, which picks key bytes between two bounds.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;

namespace Lumora.Engine.Tests.Storage;

public class SqliteStoredSettingsRecoveryTests
{
    /// <summary>
    /// The moved file's name is built from this instant in UTC: 2026-12-26 06:15:00 becomes the
    /// suffix 20261226T061500Z in MovedName, so the two constants must change together.
    /// </summary>
    private static readonly DateTimeOffset Moment = new(2026, 12, 26, 6, 15, 0, TimeSpan.Zero);
    private const string MovedName = "settings.db.corrupt-20261226T061500Z";

    /// <summary>
    /// Damage that leaves no setting to read back. MakeDamagedFile turns each value into a file on
    /// disk.
    /// </summary>
    public enum Damage
    {
        Garbage,
        TruncatedHeader,
        ForeignSchema,
        Empty,
    }

    /// <summary>
    /// Damage to some pages of a valid file, so that a good part of the rows can still be read.
    /// </summary>
    public enum PartialDamage
    {
        OnePage,
        TwoPages,
        TruncatedHalf,
    }

    [Theory]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.TruncatedHeader)]
    [InlineData(Damage.ForeignSchema)]
    [InlineData(Damage.Empty)]
    public void UnreadableFileIsMovedAsideWithOneWarningAndAFreshOneIsUsed(Damage damage)
    {
        // Declared first and therefore disposed last, after the stores below have closed their
        // files inside the folder.
        using var folder = new TempFolder();
        var path = folder.File(StoredSettingsFactory.FileName);
        MakeDamagedFile(path, damage);
        // Taken after the damage and before the store opens the file, so the comparison further
        // down shows that the move changed no byte.
        var damagedBytes = File.ReadAllBytes(path);

        using var capture = new LogCapture();
        using (var settings = new SqliteStoredSettings(path, new FixedTimeProvider(Moment)))
        {
            Assert.True(settings.IsPersistent);
            // The TruncatedHeader file held key0 before it was cut, so this also shows that
            // nothing is made up from the 60 bytes left.
            Assert.False(settings.HasKey("key0"));
            settings.SetInt("CurrentLevel_1", 4);
        }

        var warning = Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.StartsWith("[Settings] The stored settings file \"settings.db\" could not be read", warning);
        Assert.Contains(MovedName, warning);
        Assert.Empty(capture.Messages(LogLevel.Error));
        Assert.Equal(damagedBytes, File.ReadAllBytes(folder.File(MovedName)));

        // Opening the replacement must add no warning. The capture is still running, so the count
        // of one below covers both opens.
        using var reopened = new SqliteStoredSettings(path);
        Assert.Equal(4, reopened.GetInt("CurrentLevel_1"));
        Assert.Single(capture.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Both moves happen at the same fixed instant and so want the same name. The second has to
    /// fall back to the suffix "-2" instead of replacing the first file.
    /// </summary>
    [Fact]
    public void SecondDamagedFileInTheSameSecondDoesNotOverwriteTheFirst()
    {
        using var folder = new TempFolder();
        var path = folder.File(StoredSettingsFactory.FileName);
        var time = new FixedTimeProvider(Moment);
        File.WriteAllText(path, "first damaged file, long enough to be more than a header of garbage");
        // The constructor alone does the move. Disposing at once closes the fresh file so that the
        // next line can overwrite it with damaged text.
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
        // A file where the file's folder should be: nothing to move aside, nothing to open.
        var notAFolder = folder.File("data");
        File.WriteAllText(notAFolder, "the player's own file");
        var path = Path.Combine(notAFolder, StoredSettingsFactory.FileName);
        using var capture = new LogCapture();
        using var settings = new SqliteStoredSettings(path);
        Assert.False(settings.IsPersistent);
        // Already true before the first write, because the open itself failed.
        Assert.True(settings.WritesFailing);
        settings.SetFloat("f", 0.25f);
        Assert.Equal(0.25f, settings.GetFloat("f"));
        Assert.Equal("the player's own file", File.ReadAllText(notAFolder));
        // Counted after SetFloat, so the failed open and the write that follows it share one
        // error.
        Assert.Single(capture.Messages(LogLevel.Error));
        Assert.Empty(capture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void AReadOnlyFileIsReadAtOpenWithOneWarningAndLeftAsItIs()
    {
        using var folder = new TempFolder();
        var path = folder.File(StoredSettingsFactory.FileName);
        // The block closes the store before the file is made read-only and its bytes are taken. An
        // open connection could still change them.
        using (var settings = new SqliteStoredSettings(path))
        {
            settings.SetInt("CurrentLevel_1", 4);
            settings.SetString("SelectedLanguage", "Russian");
        }
        MarkReadOnly(path);
        var before = File.ReadAllBytes(path);

        using var capture = new LogCapture();
        using (var settings = new SqliteStoredSettings(path))
        {
            // Checked before any write, which shows that the warning comes from opening and not
            // from a failed SetInt.
            var warning = Assert.Single(capture.Messages(LogLevel.Warning));
            Assert.StartsWith("[Settings] The stored settings file \"settings.db\" is read-only", warning);
            Assert.False(settings.IsPersistent);
            Assert.Equal(4, settings.GetInt("CurrentLevel_1"));
            Assert.Equal("Russian", settings.GetString("SelectedLanguage"));
            settings.SetInt("CurrentLevel_1", 5);
            settings.DeleteKey("SelectedLanguage");
            Assert.Equal(5, settings.GetInt("CurrentLevel_1"));
        }
        // The warning said it all: the writes that follow it add no error per write.
        Assert.Empty(capture.Messages(LogLevel.Error));
        // Together with the reopen below, this shows that the 5 and the deletion lived in memory
        // only: the file still answers 4.
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Empty(Directory.GetFiles(folder.Path, "*corrupt*"));

        using var reopened = new SqliteStoredSettings(path);
        Assert.Equal(4, reopened.GetInt("CurrentLevel_1"));
    }

    [Fact]
    public void RowsOfUnknownTypeAreSkippedWithOneWarningAndTheRestLoads()
    {
        using var folder = new TempFolder();
        var path = folder.File(StoredSettingsFactory.FileName);
        using (var settings = new SqliteStoredSettings(path)) settings.SetInt("good", 1);
        using (var raw = SqliteStoredSettingsTests.OpenRaw(path))
        {
            // Three rows fail for three reasons: kind 9 is unknown, 'x,5' does not parse as a
            // float (kind 2), and 99999999999 is above int.MaxValue, 2147483647 (kind 1). The
            // warning must therefore count 3.
            SqliteStoredSettingsTests.Exec(raw, "INSERT INTO settings (key, kind, value) VALUES ('bad kind', 9, 1), ('bad float', 2, 'x,5'), ('big int', 1, 99999999999)");
        }
        using var capture = new LogCapture();
        using var reopened = new SqliteStoredSettings(path);
        Assert.Equal(1, reopened.GetInt("good"));
        Assert.False(reopened.HasKey("bad float"));
        Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.StartsWith("[Settings] 3 stored setting(s)", capture.Messages(LogLevel.Warning)[0]);
    }

    /// <summary>
    /// The second number is the least count of the 2000 rows that must survive. A row carries at
    /// least 115 bytes of key and value, so a 4096-byte page holds at most 35 of them. Losing one
    /// page of rows stays within the 50 allowed, and losing two stays within 100.
    /// </summary>
    [Theory]
    [InlineData(PartialDamage.OnePage, 1950)]
    [InlineData(PartialDamage.TwoPages, 1900)]
    [InlineData(PartialDamage.TruncatedHalf, 900)]
    public void WhatCanStillBeReadOfADamagedFileIsKeptInTheFreshOne(PartialDamage damage, int atLeastKept)
    {
        using var folder = new TempFolder();
        var path = folder.File(StoredSettingsFactory.FileName);
        const int written = 2000;
        using (var settings = new SqliteStoredSettings(path))
        {
            for (var i = 0; i < written; i++) settings.SetString(SalvageKey(i), SalvageValue(i));
        }
        var bytes = File.ReadAllBytes(path);
        // Whole pages, used below to aim the damage at page boundaries. With 70 pages, pages / 2
        // is 35 and the damage starts at byte 143360.
        var pages = bytes.Length / PageSize;
        // The fixed seed gives the same damage on each run, so the kept count does not vary
        // between runs.
        var random = new Random(11);
        switch (damage)
        {
            case PartialDamage.OnePage:
                random.NextBytes(bytes.AsSpan((pages / 2) * PageSize, PageSize));
                break;
            case PartialDamage.TwoPages:
                // The two pages lie a third and two thirds into the file, so readable rows are
                // left before, between and after them.
                random.NextBytes(bytes.AsSpan((pages / 3) * PageSize, PageSize));
                random.NextBytes(bytes.AsSpan((2 * pages / 3) * PageSize, PageSize));
                break;
            case PartialDamage.TruncatedHalf:
                // Evaluated left to right, so the cut falls on a page boundary: 71 pages leave 35
                // whole ones.
                bytes = bytes[..(pages / 2 * PageSize)];
                break;
        }
        File.WriteAllBytes(path, bytes);

        using var capture = new LogCapture();
        int kept;
        using (var settings = new SqliteStoredSettings(path, new FixedTimeProvider(Moment)))
        {
            Assert.True(settings.IsPersistent);
            kept = Enumerable.Range(0, written).Count(i => settings.HasKey(SalvageKey(i)));
            // The upper bound is one less than was written: at least one row must be lost, or the
            // damage missed the rows and the case proves nothing.
            Assert.InRange(kept, atLeastKept, written - 1);
            for (var i = 0; i < written; i++)
            {
                // A row may be missing, but one that is present must carry its own value. A
                // salvaged row with wrong content fails here.
                if (settings.HasKey(SalvageKey(i))) Assert.Equal(SalvageValue(i), settings.GetString(SalvageKey(i)));
            }
        }

        var warning = Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.StartsWith("[Settings] The stored settings file \"settings.db\" could not be read", warning);
        Assert.Contains(MovedName, warning);
        // The number in the message must equal the rows found through HasKey, not merely be
        // plausible.
        Assert.Contains(kept.ToString(System.Globalization.CultureInfo.InvariantCulture) + " stored setting(s) were read back from it", warning);
        Assert.Contains("damaged part", warning);
        Assert.Empty(capture.Messages(LogLevel.Error));
        Assert.Equal(bytes, File.ReadAllBytes(folder.File(MovedName)));

        // What was read back is in the new file, not only in memory.
        using var reopened = new SqliteStoredSettings(path);
        // A missing key answers the empty string, which equals no SalvageValue, so this counts the
        // rows that reached the disk intact.
        Assert.Equal(kept, Enumerable.Range(0, written).Count(i => reopened.GetString(SalvageKey(i)) == SalvageValue(i)));
        Assert.Single(capture.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Damage to the places a reader starts from: the first 100 bytes, the whole first page, the
    /// first 12 bytes of the second page, or all of the second page.
    /// </summary>
    public enum HeadDamage
    {
        FileHeader,
        FirstPage,
        TableRootHeader,
        TableRoot,
    }

    // A real settings file: two pages, the schema's and the table's.
    [Theory]
    [InlineData(HeadDamage.FileHeader, 40, 40)]
    [InlineData(HeadDamage.FirstPage, 40, 40)]
    [InlineData(HeadDamage.TableRootHeader, 40, 40)]
    // A larger file whose root holds only a few rows: the rest is on pages below it.
    [InlineData(HeadDamage.TableRoot, 2000, 1900)]
    [InlineData(HeadDamage.FirstPage, 2000, 2000)]
    public void RowsTheDamagedHeaderOrRootNoLongerLeadsToAreReadFromThePages(HeadDamage damage, int written, int atLeastKept)
    {
        using var folder = new TempFolder();
        var path = folder.File(StoredSettingsFactory.FileName);
        // Two thirds of the keys are Cyrillic, so reading rows from raw pages must cope with
        // multi-byte text. Index 3 gives "key0003" and index 4 gives "Ключ4".
        string Key(int i) => i % 3 == 0 ? SalvageKey(i) : "Ключ" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using (var settings = new SqliteStoredSettings(path))
        {
            for (var i = 0; i < written; i++)
            {
                // The remainder by 3 picks the type, so the three kinds of value are mixed. Ints
                // take both signs and different sizes: index 1 stores 1, index 4 stores -4000.
                // Adding 0.25 is exact in a float at these sizes, so the later equality check can
                // be strict.
                if (i % 3 == 0) settings.SetString(Key(i), SalvageValue(i) + (written > 100 ? string.Empty : "é"));
                else if (i % 3 == 1) settings.SetInt(Key(i), i % 2 == 0 ? -i * 1000 : i);
                else settings.SetFloat(Key(i), i + 0.25f);
            }
        }
        var bytes = File.ReadAllBytes(path);
        // The small cases need exactly two pages. With more, rows could sit on pages the damage
        // never touches, and the case would be easier than intended.
        if (written <= 40) Assert.Equal(2 * PageSize, bytes.Length);
        var random = new Random(13);
        switch (damage)
        {
            // An SQLite file starts with a 100-byte header, and the rest of the first page
            // describes the schema. This case spoils the former and leaves the latter.
            case HeadDamage.FileHeader: random.NextBytes(bytes.AsSpan(0, 100)); break;
            case HeadDamage.FirstPage: random.NextBytes(bytes.AsSpan(0, PageSize)); break;
            case HeadDamage.TableRootHeader: random.NextBytes(bytes.AsSpan(PageSize, 12)); break;
            default: random.NextBytes(bytes.AsSpan(PageSize, PageSize)); break;
        }
        File.WriteAllBytes(path, bytes);

        using var capture = new LogCapture();
        using (var settings = new SqliteStoredSettings(path, new FixedTimeProvider(Moment)))
        {
            var kept = 0;
            for (var i = 0; i < written; i++)
            {
                // A lost row is no failure by itself; the range check after the loop decides how
                // many may be missing. Here the upper bound is the full count, since this damage
                // may cost no row.
                if (!settings.HasKey(Key(i))) continue;
                kept++;
                if (i % 3 == 0) Assert.Equal(SalvageValue(i) + (written > 100 ? string.Empty : "é"), settings.GetString(Key(i)));
                else if (i % 3 == 1) Assert.Equal(i % 2 == 0 ? -i * 1000 : i, settings.GetInt(Key(i)));
                else Assert.Equal(i + 0.25f, settings.GetFloat(Key(i)));
            }
            Assert.InRange(kept, atLeastKept, written);
            Assert.Contains(kept.ToString(System.Globalization.CultureInfo.InvariantCulture) + " stored setting(s) were read back from it",
                Assert.Single(capture.Messages(LogLevel.Warning)));
        }
        Assert.Empty(capture.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData(null, "a")]
    [InlineData("a", null)]
    [InlineData("a", "b")]
    [InlineData("key0999", "key1000")]
    [InlineData("key", "key0")]
    [InlineData("\u007f", "\u0080")]
    [InlineData("Ключ", "Ключи")]
    public void ProbedKeysFallStrictlyBetweenTheirBounds(string? low, string? high)
    {
        // A null bound means that side is open, and it is passed on as null rather than as an
        // empty key.
        var lowBytes = low is null ? null : System.Text.Encoding.UTF8.GetBytes(low);
        var highBytes = high is null ? null : System.Text.Encoding.UTF8.GetBytes(high);
        var probe = SqliteStoredSettings.Between(lowBytes, highBytes);
        Assert.NotNull(probe);
        // Bytes compare as unsigned values, and a missing lower bound counts as empty, so the
        // probe must have at least one byte. Between "key" and "key0", a valid probe is "key"
        // followed by a byte below 0x30.
        Assert.True(probe.AsSpan().SequenceCompareTo(lowBytes ?? []) > 0);
        if (highBytes is not null) Assert.True(probe.AsSpan().SequenceCompareTo(highBytes) < 0);
    }

    [Theory]
    [InlineData("a", "a")]
    [InlineData("b", "a")]
    // Nothing lies between a key and the same key with a NUL byte after it.
    [InlineData("a", "a\0")]
    public void NoKeyIsProbedWhereNoneFits(string low, string high)
    {
        // Equal bounds, reversed bounds and direct neighbours leave no room, and the answer is
        // null rather than one of the bounds.
        Assert.Null(SqliteStoredSettings.Between(System.Text.Encoding.UTF8.GetBytes(low), System.Text.Encoding.UTF8.GetBytes(high)));
    }

    [Fact]
    public void AFileThatFailsTheCheckButReadsWholeLosesNothing()
    {
        using var folder = new TempFolder();
        var path = folder.File(StoredSettingsFactory.FileName);
        using (var settings = new SqliteStoredSettings(path))
        {
            for (var i = 0; i < 300; i++) settings.SetString(SalvageKey(i), SalvageValue(i));
            settings.DeleteAll();
            settings.SetInt("kept", 7);
        }
        // The deleted rows left free pages behind; a free page pointing past the end of the file
        // fails the check, yet every row is still there.
        var bytes = File.ReadAllBytes(path);
        // Offsets 36 and 32 of the SQLite header hold the count of free pages and the number of
        // the first one. Without a free page the write below would have nothing to spoil.
        Assert.True(ReadBigEndian(bytes, 36) > 0, "the fixture needs free pages");
        var firstFree = ReadBigEndian(bytes, 32);
        // Pages are numbered from 1, so page 5 starts at 4 * 4096 = 16384. The first four bytes of
        // that free page name the next one in the list, and 999,999 lies far beyond the end.
        WriteBigEndian(bytes, (firstFree - 1) * PageSize, 999_999);
        File.WriteAllBytes(path, bytes);

        using var capture = new LogCapture();
        using (var settings = new SqliteStoredSettings(path, new FixedTimeProvider(Moment)))
        {
            Assert.Equal(7, settings.GetInt("kept"));
        }
        var warning = Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.Contains("1 stored setting(s) were read back from it; none was lost", warning);
    }

    /// <summary>
    /// Must equal the page size of the files the store writes, since the offsets of the damage are
    /// worked out from it.
    /// </summary>
    private const int PageSize = 4096;

    private static void MarkReadOnly(string path)
    {
        if (OperatingSystem.IsWindows()) File.SetAttributes(path, FileAttributes.ReadOnly);
        else File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
    }

    /// <summary>
    /// Four digits keep byte order equal to number order up to 9999: "key0999" sorts before
    /// "key1000".
    /// </summary>
    private static string SalvageKey(int i) => "key" + i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The index makes a mixed-up row visible, and the 100 letters spread 2000 rows over many
    /// pages.
    /// </summary>
    private static string SalvageValue(int i) => "value " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + new string('x', 100);

    /// <summary>
    /// SQLite stores the integers of its file header with the highest byte first, whatever the
    /// machine's own order.
    /// </summary>
    private static int ReadBigEndian(byte[] bytes, int offset) => System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(offset));

    private static void WriteBigEndian(byte[] bytes, int offset, int value) => System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(offset), value);

    /// <summary>
    /// Expects that no file stands at the path yet, and leaves it closed, so the caller can read
    /// the bytes at once.
    /// </summary>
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
                using (var settings = new SqliteStoredSettings(path))
                {
                    for (var i = 0; i < 400; i++) settings.SetString("key" + i, new string('x', 100) + i);
                }
                // The block above has closed a valid file of 400 rows. Keeping 60 bytes leaves
                // less than the 100-byte header.
                File.WriteAllBytes(path, File.ReadAllBytes(path)[..60]);
                break;
            case Damage.Empty:
                // What a full disk or a cut copy leaves: the name, and no byte of the file.
                File.WriteAllBytes(path, []);
                break;
            case Damage.ForeignSchema:
                using (var raw = SqliteStoredSettingsTests.OpenRaw(path))
                {
                    // A sound database whose table has the expected name but other columns. The
                    // name matters: a database with only differently named tables is moved aside
                    // as "foreign" instead of "corrupt".
                    SqliteStoredSettingsTests.Exec(raw, "CREATE TABLE settings (id INTEGER PRIMARY KEY, payload BLOB)");
                    SqliteStoredSettingsTests.Exec(raw, "INSERT INTO settings (payload) VALUES (x'0102')");
                }
                break;
        }
    }
}
