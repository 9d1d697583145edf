/*
 * Checks how a locale name becomes an English language name such as "Russian". FromLocale
 * translates one name; Detect first chooses the source, taking LC_ALL, LC_MESSAGES and LANG in
 * that order and then the culture. Detect receives its variable lookup and culture as arguments,
 * so these tests do not depend on the machine's settings.
 */
using System.Globalization;
using Lumora.Engine.Localization;

namespace Lumora.Engine.Tests.Localization;

public class LanguageNamesTests
{
    /// <summary>
    /// Region, encoding and modifier do not affect the result. C, POSIX, missing names and the
    /// unknown code xx all give English, and the older code iw still means Hebrew.
    /// </summary>
    [Theory]
    [InlineData("ru_RU.UTF-8", "Russian")]
    [InlineData("en_US.UTF-8", "English")]
    [InlineData("de_DE@euro", "German")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("fr", "French")]
    [InlineData("nb_NO.UTF-8", "Norwegian")]
    [InlineData("iw_IL", "Hebrew")]
    [InlineData("zh_TW.Big5", "Chinese")]
    [InlineData("C", "English")]
    [InlineData("C.UTF-8", "English")]
    [InlineData("POSIX", "English")]
    [InlineData("", "English")]
    [InlineData(null, "English")]
    [InlineData("xx_YY", "English")]
    public void LocaleNamesMapToEnglishLanguageNames(string? locale, string language)
    {
        Assert.Equal(language, LanguageNames.FromLocale(locale));
    }

    /// <summary>
    /// Empty and blank values count as unset, so the third row falls through to LANG. "C" counts as
    /// set and gives English although LANG is French. With nothing set, the uk-UA culture decides.
    /// </summary>
    [Theory]
    [InlineData("ru_RU.UTF-8", "de_DE.UTF-8", "fr_FR.UTF-8", "Russian")]
    [InlineData(null, "de_DE.UTF-8", "fr_FR.UTF-8", "German")]
    [InlineData("", "  ", "fr_FR.UTF-8", "French")]
    [InlineData("C", null, "fr_FR.UTF-8", "English")]
    [InlineData(null, null, null, "Ukrainian")]
    public void TheFirstLocaleVariableSetDecidesElseTheCulture(string? all, string? messages, string? lang, string language)
    {
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(language, LanguageNames.Detect(v => variables.GetValueOrDefault(v), CultureInfo.GetCultureInfo("uk-UA")));
    }

    [Fact]
    public void TheInvariantCultureIsEnglish()
    {
        Assert.Equal("English", LanguageNames.Detect(_ => null, CultureInfo.InvariantCulture));
    }
}
