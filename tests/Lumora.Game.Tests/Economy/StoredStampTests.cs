/*
 * Checks that StoredStamp writes a date as ISO UTC text under any of the tested cultures, converts
 * older culture-formatted text when it is read, and reports unreadable text as no date. The tests
 * that depend on culture swap the current one and put it back in a finally block, so that a failed
 * check does not leave it changed for later code.
 */
using System.Globalization;
using Lumora.Engine.Storage;
using Lumora.Game.Economy;

namespace Lumora.Game.Tests.Economy;

public class StoredStampTests
{
    /// <summary>
    /// Day 4 and month 3 are both valid when swapped, so a reader that mixes them up gets a wrong
    /// date instead of an error. The afternoon hour does the same for a lost PM.
    /// </summary>
    private static readonly DateTime Moment = new(2026, 3, 4, 17, 5, 9, DateTimeKind.Utc);

    /// <summary>
    /// The Saudi and Thai cultures do not use the Gregorian calendar by default; in the Thai one
    /// 2026 would be written as 2569.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("ru-RU")]
    [InlineData("ar-SA")]
    [InlineData("th-TH")]
    public void ADateIsStoredAsIsoUtcTextInEveryCulture(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            var settings = new MemoryStoredSettings();
            StoredStamp.Write(settings, "Stamp", Moment);
            Assert.Equal("2026-03-04T17:05:09.0000000Z", settings.GetString("Stamp"));
            Assert.True(StoredStamp.TryRead(settings, "Stamp", out var read));
            Assert.Equal(Moment, read);
            // DateTime equality ignores the kind, so the UTC mark needs its own check.
            Assert.Equal(DateTimeKind.Utc, read.Kind);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData("en-US", "3/4/2026 5:05:09 PM")]
    [InlineData("ru-RU", "04.03.2026 17:05:09")]
    [InlineData("de-DE", "04.03.2026 17:05:09")]
    [InlineData("en-GB", "04/03/2026 17:05:09")]
    public void AnOlderCultureFormattedDateIsReadOnceAndStoredAgainAsIso(string culture, string older)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            var settings = new MemoryStoredSettings();
            settings.SetString("LastRecoverStamp", older);
            Assert.True(StoredStamp.TryRead(settings, "LastRecoverStamp", out var read));
            Assert.Equal(Moment, read);
            // Reading has a side effect: the key now holds ISO text, so a later read no longer
            // depends on the culture that wrote it.
            Assert.Equal("2026-03-04T17:05:09.0000000Z", settings.GetString("LastRecoverStamp"));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Null stands for a key that was not written at all, unlike the empty text in the next row.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("soon")]
    [InlineData("99.99.9999")]
    public void NoDateReadsAsNoneAndLeavesTheKeyAlone(string? stored)
    {
        var settings = new MemoryStoredSettings();
        if (stored is not null) settings.SetString("Stamp", stored);
        Assert.False(StoredStamp.TryRead(settings, "Stamp", out _));
        Assert.Equal(stored is not null, settings.HasKey("Stamp"));
    }
}
