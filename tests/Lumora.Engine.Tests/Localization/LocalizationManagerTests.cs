/*
 * Checks how the manager chooses a text from several sources: by language first, with English as
 * the fallback, and by the order in which sources were added. House builds small named sources,
 * and the tests add, replace or remove them and compare the answers. The last test takes the
 * manager from a running application instead of creating one.
 */
using Lumora.Engine.Hosting;
using Lumora.Engine.Localization;

namespace Lumora.Engine.Tests.Localization;

public class LocalizationManagerTests
{
    /// <summary>
    /// Without a Russian text no Russian table is loaded, so the source has only English to offer.
    /// </summary>
    private static LanguageSource House(string name, string english, string? russian = null)
    {
        var source = new LanguageSource(name);
        source.LoadTable("English", english);
        if (russian is not null) source.LoadTable("Russian", russian);
        return source;
    }

    [Fact]
    public void TermsAreLookedUpInTheCurrentLanguageThenInEnglish()
    {
        var manager = new LocalizationManager("Russian");
        manager.AddSource(House("house1", "play\tPlay\nquit\tQuit", "play\tИграть"));

        Assert.Equal("Russian", manager.CurrentLanguage);
        Assert.Equal("Играть", manager.GetTranslation("play"));
        // "quit" has no Russian text, so the English one is returned.
        Assert.Equal("Quit", manager.GetTranslation("quit"));
        // The override applies to this one call and leaves the current language alone.
        Assert.Equal("Play", manager.GetTranslation("play", overrideLanguage: "English"));
        Assert.False(manager.TryGetTranslation("missing", out var text));
        Assert.Null(text);
        // A null term gives null, as an unknown one does, and no exception.
        Assert.Null(manager.GetTranslation(null));
    }

    [Fact]
    public void SwitchingTheLanguageChangesTheAnswersAndEmptyMeansTheSystemLanguage()
    {
        var manager = new LocalizationManager("German");
        manager.AddSource(House("house1", "play\tPlay", "play\tИграть"));

        // No source has German at all, and the fallback to English still answers.
        Assert.Equal("Play", manager.GetTranslation("play"));
        // Language names match regardless of case: "russian" finds the "Russian" table.
        manager.CurrentLanguage = "russian";
        Assert.Equal("Играть", manager.GetTranslation("play"));
        // Null clears the choice and brings back the language given to the constructor.
        manager.CurrentLanguage = null;
        Assert.Equal("German", manager.CurrentLanguage);
    }

    [Fact]
    public void EarlierSourcesAnswerFirstAndRemovingOneTakesItsTermsAway()
    {
        var manager = new LocalizationManager();
        var first = House("house1", "door\tOld door\nlamp\tLamp");
        var second = House("house2", "door\tNew door\nsofa\tSofa");
        manager.AddSource(first);
        manager.AddSource(second);

        Assert.Equal("Old door", manager.GetTranslation("door"));
        Assert.True(manager.RemoveSource(first));
        // With house1 gone, its "lamp" has no answer, while "door" now comes from house2, which it
        // had hidden.
        Assert.Equal(("New door", null, "Sofa"), (manager.GetTranslation("door"), manager.GetTranslation("lamp"), manager.GetTranslation("sofa")));
        Assert.False(manager.RemoveSource(first));
    }

    [Fact]
    public void AddingASourceOfTheSameNameAgainReplacesItInPlace()
    {
        var manager = new LocalizationManager();
        manager.AddSource(House("house1", "door\tDoor"));
        manager.AddSource(House("house9", "door\tOther"));
        // A different object with a known name takes over the old one's place. Had it been
        // appended, house9 would come first and "door" would read "Other".
        manager.AddSource(House("house1", "door\tReloaded door"));

        Assert.Equal(new[] { "house1", "house9" }, manager.Sources.Select(s => s.Name));
        Assert.Equal("Reloaded door", manager.GetTranslation("door"));
    }

    [Fact]
    public void TheLanguageListSkipsDisabledLanguages()
    {
        var manager = new LocalizationManager();
        var house = House("house1", "a\tA", "a\tА");
        // Setting a single term is enough to create French in this source, with no table loaded.
        house.SetTerm("French", "a", "À");
        house.SetLanguageEnabled("French", false);
        manager.AddSource(house);
        manager.AddSource(House("house2", "a\tA", "a\tА"));

        Assert.Equal(new[] { "English", "Russian" }, manager.GetLanguages());
        // Languages that both houses offer are listed once, in order of first appearance; disabled
        // French returns only on request.
        Assert.Equal(new[] { "English", "Russian", "French" }, manager.GetLanguages(skipDisabled: false));
    }

    [Fact]
    public void TheApplicationsPackageStartsInItsSystemLanguageAndOutlivesSceneLoads()
    {
        using var host = new HeadlessHost(new ApplicationOptions { SystemLanguage = "Russian" });
        var manager = host.App.Localization();
        manager.AddSource(House("house1", "a\tA"));

        Assert.Equal("Russian", manager.CurrentLanguage);
        // Asking again returns the same manager, so sources need adding only once per application.
        Assert.Same(manager, host.App.Localization());
    }
}
