/*
 * Checks how StoredInt.Read turns whatever lies under a settings key into a whole number from 1 to
 * 2. Each case fills a fresh in-memory store, reads the key twice and compares the result, the
 * number of warnings and what the store then holds.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Data;

namespace Lumora.Game.Tests.Core.Data;

public sealed class StoredIntTests
{
    // What a tool may have left under a whole-number key, read within 1 to 2 with 1 as the fallback.
    public static TheoryData<string, Action<IStoredSettings>, int, bool> Cases => new()
    {
        { "missing", _ => { }, 1, false },
        { "in range", s => s.SetInt("k", 2), 2, false },
        { "below", s => s.SetInt("k", int.MinValue), 1, true },
        { "above", s => s.SetInt("k", 99), 2, true },
        { "text of a number", s => s.SetString("k", "2"), 2, true },
        { "text of a number out of range", s => s.SetString("k", "-40"), 1, true },
        { "text", s => s.SetString("k", "abc"), 1, true },
        { "empty text", s => s.SetString("k", ""), 1, true },
        { "whole float", s => s.SetFloat("k", 2f), 2, true },
        { "fraction", s => s.SetFloat("k", 1.5f), 1, true },
        { "not a number", s => s.SetFloat("k", float.NaN), 1, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AValueThatCannotStandIsWarnedAboutOnceAndStoredAsTheNearestThatCan(string name, Action<IStoredSettings> stored, int expected, bool warned)
    {
        var settings = new MemoryStoredSettings();
        stored(settings);
        // Capture starts once the case has filled the store, so only messages from the reads are
        // counted.
        using var log = new LogCapture();

        Assert.Equal(expected, StoredInt.Read(settings, "k", 1, 1, 2, "[Test]", "value"));
        // The first read writes its correction back, so this one finds a valid number and adds no
        // warning: 99 is read as 2, stored as 2 and then passes quietly.
        Assert.Equal(expected, StoredInt.Read(settings, "k", 1, 1, 2, "[Test]", "value"));

        Assert.True((warned ? 1 : 0) == log.Messages(LogLevel.Warning).Count, name + ": " + string.Join(" | ", log.Messages(LogLevel.Warning)));
        // The default of -1 lies outside the range, so an absent key cannot pass for a stored
        // correction.
        if (warned) Assert.Equal(expected, settings.GetInt("k", -1));
    }
}
