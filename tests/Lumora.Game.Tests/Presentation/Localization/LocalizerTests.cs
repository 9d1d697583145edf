/*
 * Pins how Localizer reads tab-separated tables and where it looks a key up: first its own table,
 * then the localization package of the running application, then the caller's default. Localizer
 * keeps static state, so a LocalizerFixture swaps the tables in before Initialize and puts the
 * previous source back when disposed. The fixture's system language is Russian, which decides the
 * cases where no language is named. The last two tests use the shipped tables instead of made-up
 * ones.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Localization;
using Lumora.Game.Presentation.Localization;

namespace Lumora.Game.Tests.Presentation.Localization;

public class LocalizerTests
{
    /// <summary>
    /// The key ends at the first tab and the value at the next tab or the line's end, so
    /// "greeting\tHello\tcomment" gives "Hello". A carriage return before the line feed is dropped,
    /// spaces are kept, and the last line needs no line feed. For a repeated key the later line
    /// wins, and a line without a tab does not stop the lines after it.
    /// </summary>
    [Theory]
    [InlineData("greeting\tHello\tcomment\n", "greeting", "Hello")]
    [InlineData("empty\t\n", "empty", "")]
    [InlineData("empty\t", "empty", "")]
    [InlineData("lines\tfirst\\nsecond\n", "lines", "first\nsecond")]
    [InlineData("crlf\tvalue\r\nnext\tother\r\n", "crlf", "value")]
    [InlineData("crlf\tvalue\r\nnext\tother\r\n", "next", "other")]
    [InlineData("crlf\t\r\n", "crlf", "")]
    [InlineData("twice\tfirst\ntwice\tsecond\n", "twice", "second")]
    [InlineData("spaced\t  padded  \n", "spaced", "  padded  ")]
    [InlineData("no tab here\nlater\tfound\n", "later", "found")]
    public void TableLinesAreReadIntoTheOwnTable(string table, string key, string expected)
    {
        using var f = new LocalizerFixture(LocalizerFixture.Table("English", table));
        Localizer.Initialize("English");

        Assert.Equal(expected, Localizer.GetString(key, "default"));
    }

    /// <summary>
    /// "solo\r\n" is asked for both with and without its carriage return, because a skipped line
    /// must not leave a key behind in either form.
    /// </summary>
    [Theory]
    [InlineData("no tab here\n", "no tab here")]
    [InlineData("solo\r\n", "solo")]
    [InlineData("solo\r\n", "solo\r")]
    public void ALineWithoutATabIsSkipped(string table, string key)
    {
        using var f = new LocalizerFixture(LocalizerFixture.Table("English", table));
        Localizer.Initialize("English");

        Assert.Equal("default", Localizer.GetString(key, "default"));
    }

    [Fact]
    public void LinesWithoutATabAreReportedOncePerTable()
    {
        using var f = new LocalizerFixture(LocalizerFixture.Table("English", "a\tA\nbroken\nalso broken\n\n\r\nb\tB\n"));
        using var log = new LogCapture();
        Localizer.Initialize("English");

        var warnings = log.Messages(LogLevel.Warning).Where(m => m.StartsWith("[Localizer]", StringComparison.Ordinal)).ToList();
        var warning = Assert.Single(warnings);
        Assert.Contains("2 line(s)", warning);
        Assert.Contains("line 2", warning);
        Assert.Equal("B", Localizer.GetString("b", ""));
    }

    [Fact]
    public void ALineBreakEscapeIsTurnedInTablesButNotInRuntimeValues()
    {
        using var f = new LocalizerFixture(LocalizerFixture.Table("English", "fromTable\ta\\nb\n"));
        Localizer.Initialize("English");
        // In both texts the escape is two characters, a backslash and an n. Reading a table turns
        // them into a line feed, while SetString stores its value as given and GetString returns
        // it unchanged.
        Localizer.SetString("fromCode", "a\\nb");

        Assert.Equal("a\nb", Localizer.GetString("fromTable", ""));
        Assert.Equal("a\\nb", Localizer.GetString("fromCode", ""));
    }

    [Fact]
    public void AnUnknownLanguageFallsBackToTheEnglishTableWhileThePackageKeepsTheLanguageAsked()
    {
        using var f = new LocalizerFixture(
            LocalizerFixture.Table("English", "hello\tHello\n"),
            LocalizerFixture.Table("Russian", "hello\tПривет\n"));
        // No German table exists, so two answers differ from here on: Localizer reports the
        // language of the table it reads, while the package is still told "German" and can serve
        // its own German terms.
        Localizer.Initialize("German");

        Assert.Equal("Hello", Localizer.GetString("hello", ""));
        Assert.Equal("English", Localizer.Language());
        Assert.Equal("German", f.Host.App.Localization().CurrentLanguage);
        Assert.Equal("English", Localizer.currentLocalization?.language);
    }

    [Fact]
    public void TheLanguageAskedForIsReadWhenItHasATable()
    {
        using var f = new LocalizerFixture(
            LocalizerFixture.Table("English", "hello\tHello\nonlyEnglish\tE\n"),
            LocalizerFixture.Table("Russian", "hello\tПривет\n"));
        Localizer.Initialize("Russian");

        Assert.Equal("Привет", Localizer.GetString("hello", ""));
        Assert.Equal("Russian", Localizer.Language());
        // The own table holds one language only: a missing key does not fall back to English here.
        Assert.Equal("fallback", Localizer.GetString("onlyEnglish", "fallback"));
    }

    [Fact]
    public void NullStandsForTheSystemLanguage()
    {
        using var f = new LocalizerFixture(
            LocalizerFixture.Table("English", "hello\tHello\n"),
            LocalizerFixture.Table("Russian", "hello\tПривет\n"));
        // The fixture's system language decides, so Russian is read even though the English table
        // comes first in the list.
        Localizer.Initialize(null);

        Assert.Equal("Russian", Localizer.Language());
        Assert.Equal("Привет", Localizer.GetString("hello", ""));
    }

    [Fact]
    public void WithNoTablesTheErrorIsLoggedAndLookupsGoToThePackageAndTheDefault()
    {
        // Without a table Language() reports English, yet "door" is found under Russian, because
        // the package received the language asked for. On this path the escape is turned into a
        // line break both in the package's term and in the caller's default, unlike in values
        // given to SetString.
        using var f = new LocalizerFixture();
        var source = new LanguageSource("House1");
        source.SetTerm("Russian", "door", "Дверь\\nвход");
        f.Host.App.Localization().AddSource(source);
        using var log = new LogCapture();
        Localizer.Initialize("Russian");

        Assert.True(log.Contains(LogLevel.Error, "Localizations failes not found!"));
        Assert.Equal("English", Localizer.Language());
        Assert.Equal("Дверь\nвход", Localizer.GetString("door", "default"));
        Assert.Equal("Mom\nand more", Localizer.GetString("missing", "Mom\\nand more"));
    }

    [Fact]
    public void TheOwnTableWinsOverThePackageAndTheOverrideLanguageReachesOnlyThePackage()
    {
        using var f = new LocalizerFixture(LocalizerFixture.Table("English", "title\tOwn\n"));
        var source = new LanguageSource("House1");
        source.SetTerm("English", "title", "Package");
        source.SetTerm("English", "door", "Door");
        source.SetTerm("Russian", "door", "Дверь");
        f.Host.App.Localization().AddSource(source);
        Localizer.Initialize("English");

        // "title" is in the own table, so the lookup ends there and the override "Russian" has no
        // effect. "door" is known only to the package, where the override picks the Russian term
        // for this one call.
        Assert.Equal("Own", Localizer.GetString("title", "", "Russian"));
        Assert.Equal("Door", Localizer.GetString("door", ""));
        Assert.Equal("Дверь", Localizer.GetString("door", "", "Russian"));
    }

    [Fact]
    public void TwoTablesOfOneLanguageAreBothReadAndTheLaterWins()
    {
        var later = LocalizerFixture.Table("English", "shared\tlater\nextra\tx\n");
        // The English tables are merged in list order, skipping the Russian one between them:
        // "shared" takes the later value, "firstOnly" survives from the earlier table, and
        // currentLocalization is the last table that matched.
        using var f = new LocalizerFixture(
            LocalizerFixture.Table("English", "shared\tearlier\nfirstOnly\t1\n"),
            LocalizerFixture.Table("Russian", "shared\tрусский\n"),
            later);
        Localizer.Initialize("English");

        Assert.Equal("later", Localizer.GetString("shared", ""));
        Assert.Equal("1", Localizer.GetString("firstOnly", ""));
        Assert.Same(later, Localizer.currentLocalization);
    }

    [Fact]
    public void RuntimeValuesAreGoneAfterTheNextInitialize()
    {
        using var f = new LocalizerFixture(LocalizerFixture.Table("English", "mother_lillian_dialogue_name\tMom\n"));
        Localizer.Initialize("English");
        Localizer.SetString("mother_lillian_dialogue_name", "Anna");
        Assert.Equal("Anna", Localizer.GetString("mother_lillian_dialogue_name", "Mom"));

        // The second call reads the tables afresh, so the table's "Mom" replaces "Anna". The
        // default "?" would show up if the key had been lost instead.
        Localizer.Initialize("English");

        Assert.Equal("Mom", Localizer.GetString("mother_lillian_dialogue_name", "?"));
    }

    [Fact]
    public void UseBeforeInitializeInitializesWithTheSystemLanguageAndWarns()
    {
        using var f = new LocalizerFixture(
            LocalizerFixture.Table("English", "hello\tHello\n"),
            LocalizerFixture.Table("Russian", "hello\tПривет\n"));
        Assert.False(Localizer.Inited());
        using var log = new LogCapture();

        // The first lookup has to initialize by itself, using the system language, and still
        // answer from the right table. SetString afterwards finds the localizer ready, so the
        // warning count must stay at one.
        Assert.Equal("Привет", Localizer.GetString("hello", ""));
        Assert.True(Localizer.Inited());
        Assert.True(log.Contains(LogLevel.Warning, "Localizer not initialized"));
        Assert.True(log.Contains(LogLevel.Log, "-------> Initialize localizer Russian"));

        Localizer.SetString("name", "Anna");
        Assert.Single(log.Messages(LogLevel.Warning), "Localizer not initialized");
    }

    [Fact]
    public void TheLocalizerObjectSurvivesASceneLoadAndAnEndedApplicationCountsAsNone()
    {
        // The block disposes the first application before the second starts. Although Localizer is
        // static, its readiness belongs to the running application, so Inited() must be false
        // again under the new host.
        using (var first = new LocalizerFixture(LocalizerFixture.Table("English", "k\tv\n")))
        {
            Localizer.Initialize("English");
            var holder = first.Host.Scene.Find("Localizer");
            Assert.NotNull(holder);
            Assert.True(holder!.SurvivesSceneLoad);
        }

        using var second = new LocalizerFixture(LocalizerFixture.Table("English", "k\tv\n"));
        Assert.False(Localizer.Inited());
    }

    [Fact]
    public void TheLanguageIconIsTheAssetNamedByThePackageTerm()
    {
        using var f = new LocalizerFixture(LocalizerFixture.Table("English", ""));
        var source = new LanguageSource("Languages");
        source.SetTerm("English", "LanguageIcon", "flag_en");
        source.SetTerm("Russian", "LanguageIcon", "flag_ru");
        f.Host.App.Localization().AddSource(source);
        var russian = new Lumora.Engine.Rendering.Sprite("flag_ru", new Lumora.Engine.Rendering.Texture("flags", 4, 4));
        var english = new Lumora.Engine.Rendering.Sprite("flag_en", new Lumora.Engine.Rendering.Texture("flags", 4, 4));
        var previous = Localizer.AssetFinder;
        // The package term gives an asset name such as "flag_ru", and AssetFinder turns that name
        // into the sprite. It is static and LocalizerFixture does not restore it, hence the
        // finally block; without that the finder would leak into later tests.
        Localizer.AssetFinder = name => name == "flag_ru" ? russian : name == "flag_en" ? english : null;
        try
        {
            Localizer.Initialize("English");

            Assert.Same(english, Localizer.GetLanguageIcon());
            Assert.Same(russian, Localizer.GetLanguageIcon("Russian"));
            // The fixture has no Russian table, so the list of languages has to come from the
            // package's sources.
            Assert.Equal(new[] { "English", "Russian" }, Localizer.GetLanguages());
        }
        finally
        {
            Localizer.AssetFinder = previous;
        }
    }

    [Fact]
    public void TheShippedTablesCoverTheSameKeysWithLfEndings()
    {
        var root = Lumora.Engine.Content.ContentRoot.FindInRepository();
        Assert.NotNull(root);
        var tables = BuiltInLocalizations.Load(root);

        Assert.Equal(new[] { "English", "Russian" }, tables.Select(t => t.language));
        var keys = new List<string[]>();
        foreach (var table in tables)
        {
            Assert.DoesNotContain('\r', table.asset);
            Assert.EndsWith("\n", table.asset);
            var lines = table.asset.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Exactly two parts means one tab per line: a key and a value, with no trailing
            // comment column.
            Assert.All(lines, line => Assert.Equal(2, line.Split('\t').Length));
            // Sorting lets the two tables list their keys in different orders. Repeated keys are
            // kept, so a key found twice in one table and once in the other also fails the
            // comparison.
            keys.Add(lines.Select(line => line.Split('\t')[0]).Order(StringComparer.Ordinal).ToArray());
        }
        Assert.Equal(keys[0], keys[1]);
    }

    [Fact]
    public void TheDefaultTablesAreTheShippedOnes()
    {
        // A bare host is used instead of LocalizerFixture, which leaves Localizer.Resources at its
        // default source. The final check rejects every message above plain log level, so a line
        // without a tab in a shipped table would fail here too.
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Localizer.Initialize("Russian");

        Assert.Equal("Мама", Localizer.GetString("mother_lillian_dialogue_name", "Mom"));
        Assert.Equal("Русский", Localizer.GetString("languageName", "Russian"));
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Log);
    }
}
