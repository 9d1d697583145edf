/*
 * Pins the exact output of the StringTools helpers: Russian and English plural forms, times and
 * short numbers, hashes, digit grouping, rounding and parsing of a referrer. The calls stand alone
 * and share no state, except that two tests change the current culture and must put it back. The
 * rows sit mostly on the edges where a rule changes, so a changed row means changed text for
 * whoever reads the output.
 */
using System.Globalization;
using Lumora.Engine.Rendering;
using Lumora.Game.Services.Backend;

namespace Lumora.Game.Tests.Services.Backend;

public class StringToolsTests
{
    /// <summary>
    /// The last two digits decide first, then the last one: 111 leaves 11, a teen, and takes the
    /// third form, while 21 ends in 1 and takes the first. The sign is ignored, so -3 is treated as
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(1, "item_1")]
    [InlineData(2, "item_2_4")]
    [InlineData(5, "item_5_20")]
    [InlineData(11, "item_5_20")]
    [InlineData(21, "item_1")]
    [InlineData(22, "item_2_4")]
    [InlineData(25, "item_5_20")]
    [InlineData(111, "item_5_20")]
    [InlineData(0, "item_5_20")]
    [InlineData(-3, "item_2_4")]
    public void ProperNumeralPicksTheRussianFormOfTheCount(int count, string expected) =>
        Assert.Equal(expected, StringTools.GetProperNumeralString(count, "item_1", "item_2_4", "item_5_20"));

    [Theory]
    [InlineData(1, "минута")]
    [InlineData(3, "минуты")]
    [InlineData(12, "минут")]
    [InlineData(21, "минута")]
    [InlineData(25, "минут")]
    [InlineData(0, "минут")]
    public void NumericSentenceUsesTheTeensAndTheLastDigit(int num, string expected) =>
        Assert.Equal(expected, StringTools.GetNumericSentense(num, "минута", "минуты", "минут"));

    /// <summary>
    /// Only the words are English; the choice still follows the Russian rule. That is why 21 gives
    /// "life", and why the plural is passed twice.
    /// </summary>
    [Theory]
    [InlineData(1, "life")]
    [InlineData(2, "lives")]
    [InlineData(11, "lives")]
    [InlineData(21, "life")]
    public void TheSameHelpersServeEnglishFormsGivenTheirWords(int count, string expected)
    {
        Assert.Equal(expected, StringTools.GetProperNumeralString(count, "life", "lives", "lives"));
        Assert.Equal(expected, StringTools.GetNumericSentense(count, "life", "lives", "lives"));
    }

    /// <summary>
    /// Here the value is reduced modulo 20, not by its last digit: 21 leaves 1 and gives "one", 20
    /// leaves 0 and gives "few" just as 0 does, and 7 gives "many".
    /// </summary>
    [Theory]
    [InlineData(1, "one")]
    [InlineData(4, "few")]
    [InlineData(20, "few")]
    [InlineData(0, "few")]
    [InlineData(7, "many")]
    [InlineData(21, "one")]
    public void NumericVerbUsesTheValueModuloTwenty(int value, string expected) =>
        Assert.Equal(expected, StringTools.GetNumericVerb(value, ["one", "few", "many"]));

    /// <summary>
    /// Three forms are required. With fewer, or with null, the answer is empty even though the form
    /// for 1 is present in the first call.
    /// </summary>
    [Fact]
    public void NumericVerbWithTooFewFormsIsEmpty()
    {
        Assert.Equal(string.Empty, StringTools.GetNumericVerb(1, ["one", "few"]));
        Assert.Equal(string.Empty, StringTools.GetNumericVerb(1, null));
    }

    /// <summary>
    /// Only the larger units are written and the rest is cut off: 90 seconds is "1м". From an hour
    /// on the minutes appear even when they are zero, and a negative time reads as zero seconds.
    /// </summary>
    [Theory]
    [InlineData(0, "0сек")]
    [InlineData(-5, "0сек")]
    [InlineData(59, "59сек")]
    [InlineData(60, "1м")]
    [InlineData(90, "1м")]
    [InlineData(3600, "1ч 0м")]
    [InlineData(3660, "1ч 1м")]
    public void CooldownWritesHoursMinutesOrSeconds(int seconds, string expected) =>
        Assert.Equal(expected, StringTools.SecondsToCooldown(seconds));

    /// <summary>
    /// Zero gives a single space and not a row of zeros. Hours are not carried into days, so 360000
    /// / 3600 is written as 100.
    /// </summary>
    [Theory]
    [InlineData(0, " ")]
    [InlineData(3661, "01:01:01")]
    [InlineData(360000, "100:00:00")]
    public void ExpandedCooldownIsHoursMinutesSeconds(int seconds, string expected) =>
        Assert.Equal(expected, StringTools.SecondsToCooldownExpanded(seconds));

    /// <summary>
    /// Hours and minutes are rounded up, so 3601 seconds is two hours and 61 seconds two minutes.
    /// Days are not: 25 hours reads as one day.
    /// </summary>
    [Theory]
    [InlineData(3601, "2ч")]
    [InlineData(25 * 3600, "1д")]
    [InlineData(61, "2м")]
    public void LongCooldownUsesTheLargestUnitRoundedUp(int seconds, string expected) =>
        Assert.Equal(expected, StringTools.SecondsToLongCooldown(seconds));

    /// <summary>
    /// Shortening starts at 10000, so 9999 is still written in full.
    /// </summary>
    [Theory]
    [InlineData(9999, "9999")]
    [InlineData(10000, "10К")]
    [InlineData(1500000, "1.5М")]
    public void ShortNumbersAreTheSameInEveryCulture(int value, string expected)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German and Russian write a decimal comma, so a result that followed the culture
            // would give "1,5М" in the first two passes.
            foreach (var culture in new[] { "de-DE", "ru-RU", "en-US" })
            {
                CultureInfo.CurrentCulture = new CultureInfo(culture);
                Assert.Equal(expected, StringTools.CookNumStringShort(value));
            }
        }
        finally
        {
            // The culture belongs to the thread and would otherwise leak into whatever test runs
            // on it next.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void DateTimeStampIsPaddedAndCultureFree()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // This culture's default calendar is not the Gregorian one, so a stamp that followed
            // the culture would show a different year.
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
            Assert.Equal("2021-03-05 07:08:09", StringTools.CookDateTimeString(new DateTime(2021, 3, 5, 7, 8, 9, DateTimeKind.Utc)));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// MD5 yields 16 bytes whatever the input's length, hence 32 digits even for an empty text.
    /// </summary>
    [Theory]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("42", "A1D0C6E83F027327D8461063F4AC58A6")]
    public void Md5IsUpperCaseHex(string input, string expected) => Assert.Equal(expected, StringTools.CalculateMD5Hash(input));

    /// <summary>
    /// Groups are counted from the right, so 1234 splits after its first digit, and no mark is put
    /// in front of a full leading group as in 123.
    /// </summary>
    [Theory]
    [InlineData("1234567", "1'234'567")]
    [InlineData("123", "123")]
    [InlineData("1234", "1'234")]
    [InlineData("", "")]
    public void ApostrophesGroupThreeFromTheRight(string text, string expected) => Assert.Equal(expected, StringTools.AddApostrophe(text));

    /// <summary>
    /// 1.25 lies exactly halfway, and rounding to the even digit would give 1.2 instead of 1.3. The
    /// last argument compares to four decimals, because floats do not hold these values exactly.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 1, 1.3f)]
    [InlineData(1.234f, 2, 1.23f)]
    [InlineData(1.235f, 2, 1.24f)]
    public void RoundIsHalfUp(float number, int scale, float expected) => Assert.Equal(expected, StringTools.Round(number, scale), 4);

    [Fact]
    public void SmallHelpersGiveTheirForms()
    {
        // Each channel is scaled to 255 and cut, not rounded: 0.5 gives 127.5 and so 7F. The alpha
        // of 0.2 does not appear, and the flag decides whether brackets are added.
        Assert.Equal("FF007F", StringTools.GetColorHash(new Color(1f, 0f, 0.5f, 0.2f), false));
        Assert.Equal("[00FF00]", StringTools.GetColorHash(new Color(0f, 1f, 0f), true));
        // Only digits between the braces make a placeholder; a letter does not.
        Assert.True(StringTools.HasPlaceholder("Got {12} coins"));
        Assert.False(StringTools.HasPlaceholder("Got {x} coins"));
        Assert.Equal("a\nb", StringTools.ReplaceBR("a[br]b"));
        Assert.Equal("09", StringTools.TwoCharInt(9));
        Assert.Equal("10", StringTools.TwoCharInt(10));
    }

    [Fact]
    public void AnObjectsHierarchyRunsFromTheRootDown()
    {
        var root = new Lumora.Engine.Scenes.SceneObject("House");
        var room = new Lumora.Engine.Scenes.SceneObject("Kitchen");
        var oven = new Lumora.Engine.Scenes.SceneObject("Oven");
        room.SetParent(root);
        oven.SetParent(room);
        Assert.Equal("House/Kitchen/Oven", StringTools.GetObjectHierarhy(oven));
        Assert.Equal("House", StringTools.GetObjectHierarhy(root));
    }

    [Fact]
    public void ReferrerKeepsOnlyWellFormedParts()
    {
        // The parts are split at "&", and the "utm_" or "?" in front of a name is dropped. The
        // later google_id parts do not displace 42, "1=2" has one equals sign too many, and "junk"
        // has none.
        var parsed = StringTools.ParseReferrerString("utm_source=abc&utm_medium=cpc&?google_id=42&google_id=7&?google_id=1=2&junk");
        Assert.Equal("abc", parsed["source"]);
        Assert.Equal("cpc", parsed["medium"]);
        Assert.Equal("42", parsed["google_id"]);
        Assert.False(parsed.ContainsKey("campaign"));
        // Three entries prove that the malformed parts left nothing behind under some other key.
        Assert.Equal(3, parsed.Count);
    }
}
