/*
 * Checks the components that put localized content on scene objects: single texts, rich texts,
 * lists of labels, events and images. Most tests swap tables in through LocalizerFixture, call
 * Localizer.Initialize, build an object with its component and fields, step the host once and look
 * at the result. The fields are filled in after AddComponent, so the components must not read them
 * before that step. RichTextProxy needs neither Initialize nor a step, because it forwards at
 * once.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Events;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Presentation.Localization;

namespace Lumora.Game.Tests.Presentation.Localization;

public class LocalizingComponentsTests
{
    /// <summary>
    /// "%%" is the placeholder LocalizeRichText fills. The "\\n" in "body" reaches the table as a
    /// backslash and an n, and becomes a line break when Localizer reads it.
    /// </summary>
    private const string Table = "title\tThe title\nscore\tYou scored %% points\nbody\tline one\\nline two\n";

    private static Text Label(LocalizerFixture f, string name, string text)
    {
        var label = f.Host.Scene.CreateObject(name).AddComponent<Text>();
        label.Value = text;
        return label;
    }

    /// <summary>
    /// For "unknown" the label's present text is handed over as the default, so the label still
    /// reads "authored" after the step.
    /// </summary>
    [Theory]
    [InlineData("title", "authored", "The title")]
    [InlineData("body", "authored", "line one\nline two")]
    [InlineData("unknown", "authored", "authored")]
    public void LocalizeTextTakesTheKeysTextWithTheCurrentTextAsDefault(string key, string authored, string expected)
    {
        using var f = new LocalizerFixture(LocalizerFixture.Table("English", Table));
        Localizer.Initialize("English");
        var label = Label(f, "Label", authored);
        label.SceneObject.AddComponent<LocalizeText>().key = key;

        f.Host.Step();

        Assert.Equal(expected, label.Value);
    }

    [Fact]
    public void AnEmptyKeyStillSetsTheTextAndLogsTheError()
    {
        // The line begins with a tab, which makes its key the empty string. A component whose key
        // was not filled in therefore still finds a text, and the logged error names the object so
        // that it can be found in the scene.
        using var f = new LocalizerFixture(LocalizerFixture.Table("English", "\tfrom the empty key\n"));
        Localizer.Initialize("English");
        var label = Label(f, "Unkeyed", "authored");
        label.SceneObject.AddComponent<LocalizeText>();
        using var log = new LogCapture();

        f.Host.Step();

        Assert.Equal("from the empty key", label.Value);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("???", StringComparison.Ordinal) && m.Contains("Unkeyed"));
    }

    /// <summary>
    /// With replacement on, "You scored %% points" and "12" give "You scored 12 points". With it
    /// off the placeholder is still removed, which leaves two spaces in a row. For a missing key
    /// the key itself is the default and has its placeholder filled too, so the authored text is
    /// lost, unlike with LocalizeText.
    /// </summary>
    [Theory]
    [InlineData("score", true, "12", "You scored 12 points")]
    [InlineData("score", false, "12", "You scored  points")]
    [InlineData("missing %% key", true, "x", "missing x key")]
    public void LocalizeRichTextFillsThePlaceholder(string key, bool replace, string marker, string expected)
    {
        using var f = new LocalizerFixture(LocalizerFixture.Table("English", Table));
        Localizer.Initialize("English");
        var label = Label(f, "Rich", "authored");
        var rich = label.SceneObject.AddComponent<LocalizeRichText>();
        rich.key = key;
        rich.replaceMarker = replace;
        rich.stringReplacementMarker = marker;

        f.Host.Step();

        Assert.Equal(expected, label.Value);
    }

    [Fact]
    public void LocalizatorLocalizesOnlyTheIndicesBothListsHaveAndOnlyOnce()
    {
        using var f = new LocalizerFixture(LocalizerFixture.Table("English", Table));
        Localizer.Initialize("English");
        var labels = new[] { Label(f, "A", "a"), Label(f, "B", "b"), Label(f, "C", "c") };
        var localizator = f.Host.Scene.CreateObject("Texts").AddComponent<Localizator>();
        // Labels and names are paired by index. Index 0 gets its title, index 1 has an unknown key
        // and keeps its own text, and index 2 has no name and is left alone.
        localizator.lables.AddRange(labels);
        localizator.names.AddRange(new[] { "title", "unknown" });

        f.Host.Step();

        Assert.Equal(new[] { "The title", "b", "c" }, labels.Select(l => l.Value));
        Assert.True(localizator.localized);

        // The copy is made after the first run and carries localized = true with it. Another run
        // over the labels would turn "changed" back into "The title".
        var copy = f.Host.Scene.Instantiate(localizator);
        labels[0].Value = "changed";
        f.Host.Step();
        Assert.True(copy.localized);
        Assert.Equal("changed", labels[0].Value);
    }

    public sealed class Recorder : Component
    {
        public List<string> heard = new();

        public void Hear(string what) => heard.Add(what);
    }

    /// <summary>
    /// "Any" is invoked for both languages. "Default" is invoked only when no entry names the
    /// current language: English has its own entry, Russian has none and so gets "Default".
    /// </summary>
    [Theory]
    [InlineData("English", new[] { "Any", "English" })]
    [InlineData("Russian", new[] { "Any", "Default" })]
    public void LocalizeEventInvokesAnyAndTheLanguageOrElseDefault(string language, string[] expected)
    {
        using var f = new LocalizerFixture(LocalizerFixture.Table("English", "k\tv\n"), LocalizerFixture.Table("Russian", "k\tv\n"));
        Localizer.Initialize(language);
        var o = f.Host.Scene.CreateObject("Localized");
        var recorder = o.AddComponent<Recorder>();
        var component = o.AddComponent<LocalizeEvent>();
        foreach (var name in new[] { "Default", "English", "Any" })
        {
            var calls = new CallList();
            var heard = name;
            calls.AddListener(() => recorder.Hear(heard));
            component.events.Add(new LocalizedEvent { language = name, onLocalize = calls });
        }
        // An entry without calls is harmless.
        component.events.Add(new LocalizedEvent { language = "Any" });

        f.Host.Step();

        // Both sides are sorted, so the order in which the entries are invoked is left open.
        Assert.Equal(expected.Order(), recorder.heard.Order());
    }

    [Fact]
    public void ImageLocalizatorShowsTheLanguagesSpriteElseTheFirstAndLeavesAnEmptyListAlone()
    {
        using var f = new LocalizerFixture(LocalizerFixture.Table("Russian", "k\tv\n"), LocalizerFixture.Table("English", "k\tv\n"));
        var texture = new Texture("flags", 4, 4);
        var english = new Sprite("en", texture);
        var russian = new Sprite("ru", texture);
        var authored = new Sprite("authored", texture);

        static ImageLocalizator.Setting Setting(string language, Sprite sprite) => new() { language = language, sprite = sprite };

        Image Make(string name, params ImageLocalizator.Setting[] settings)
        {
            var image = f.Host.Scene.CreateObject(name).AddComponent<Image>();
            // The authored sprite is set before the step, so a component that leaves the image
            // alone can be told from one that replaces the sprite.
            image.Sprite = authored;
            image.SceneObject.AddComponent<ImageLocalizator>().settings.AddRange(settings);
            return image;
        }

        Localizer.Initialize("Russian");
        // The Russian setting stands second here, so picking it shows a match by language and not
        // by position. "Fallback" has no Russian setting and takes its first one.
        var matching = Make("Matching", Setting("English", english), Setting("Russian", russian));
        var fallback = Make("Fallback", Setting("English", english));
        var empty = Make("Empty");

        f.Host.Step();

        Assert.Same(russian, matching.Sprite);
        Assert.Same(english, fallback.Sprite);
        Assert.Same(authored, empty.Sprite);
    }

    [Fact]
    public void RichTextProxyForwardsToItsLabel()
    {
        using var f = new LocalizerFixture();
        var label = Label(f, "World", "before");
        var proxy = label.SceneObject.AddComponent<RichTextProxy>();
        // Without a label, reading gives an empty string and writing must not throw. Once the
        // label is set, both directions go straight through its Value.
        Assert.Equal(string.Empty, proxy.text);
        proxy.text = "ignored";

        proxy.label = label;
        proxy.text = "after";

        Assert.Equal("after", label.Value);
        Assert.Equal("after", proxy.text);
    }
}
