using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Presentation.Sorting;

namespace Lumora.Game.Tests.Content;

/// <summary>
/// The game is built only where the shipped game reaches it: a component must sit on a template or
/// in the scene, an event someone listens to must be sent by content or code, a field the content
/// is meant to fill must be filled, a sound that is played must be heard. Each row of the table is
/// one such promise, read from the shipped content and source (<see cref="ShippedGame"/>), never
/// from objects made in the test. A class that exists but is reached by nothing plays nothing: the
/// game goes silent without a single failing unit test, which is what this table catches.
/// <para>
/// To add a promise, add a row: <see cref="Placed"/>, <see cref="Set"/>, <see cref="Sent"/>,
/// <see cref="Pictures"/>, <see cref="Element"/>, <see cref="Layer"/>, or a check of its own that
/// answers null when the promise holds and what is missing otherwise.
/// </para>
/// </summary>
public sealed class ShippedGameReachTests
{
    private static readonly Dictionary<string, Func<ShippedGame, string?>> rows = new(StringComparer.Ordinal)
    {
        // Sounds.
        ["sounds: every sound played by name is a sound in the library"] = EverySoundPlayedIsHeard,
        ["sounds: FacadeSound on the facade"] = Set("FacadeSound", "facade"),

        // The level HUD.
        ["HUD: usedBoosters set"] = Set("GameplayPanelControl", "usedBoosters"),
        ["HUD: speakerLeft set"] = Set("GameplayPanelControl", "speakerLeft"),
        ["HUD: speakerRight set"] = Set("GameplayPanelControl", "speakerRight"),
        ["HUD: animTimer set"] = Set("GameplayPanelControl", "animTimer"),
        ["HUD: flyingCoinIcon set"] = Set("GameplayPanelControl", "flyingCoinIcon"),
        ["HUD: ProcessTimer placed"] = Placed("ProcessTimer"),
        ["HUD: Boosters/TimeBooster has Image1 and Image2"] = Pictures("Boosters/TimeBooster", Parameter.Image1, Parameter.Image2),
        ["HUD: \"UseLamp\" sent"] = Sent("UseLamp"),
        ["HUD: Level19 sets lampedVFX"] = Set("Level19", "lampedVFX"),
        ["HUD: Level19 sets cryAnim"] = Set("Level19", "cryAnim"),
        ["HUD: Level19 sets happyAnim"] = Set("Level19", "happyAnim"),
        ["HUD: \"ShowNotificationOffer\" sent"] = Sent("ShowNotificationOffer"),
        ["HUD: Like placed"] = Placed("Like"),

        // Lessons, map, settings, story.
        ["lessons: FixMapTutor placed"] = Placed("FixMapTutor"),
        ["lessons: \"FixMapTutor\" sent"] = Sent("FixMapTutor"),
        ["lessons: element \"HandsUI\""] = Element("HandsUI"),
        ["lessons: element \"House2Card\""] = Element("House2Card"),
        ["lessons: element \"Booster1\""] = Element("Booster1"),
        ["settings: scaleCurve set"] = Set("OptionsPanelControl", "scaleCurve"),
        ["story: cutscenes set btnSkip"] = Set("CutscenesModule", "btnSkip"),
        ["story: cutscenes set narrativeCanvas"] = Set("CutscenesModule", "narrativeCanvas"),
        ["lessons: the \"Tutorial\" sorting layer"] = Layer("Tutorial"),

        // The house.
        ["house: BlockCameraMovement placed"] = Placed("BlockCameraMovement"),
        ["house: CameraBlocker placed"] = Placed("CameraBlocker"),
        ["house: UIBlocker placed"] = Placed("UIBlocker"),
        ["house: \"SindyArrive\" sent"] = Sent("SindyArrive"),
        ["house: \"SindyDepart\" sent"] = Sent("SindyDepart"),
        ["house: Apples' vfxSortingOrderShift"] = Set("Apples", "vfxSortingOrderShift"),
        ["house: BabyChair's vfxSortingOrderShift"] = Set("BabyChair", "vfxSortingOrderShift"),
        ["house: WorkCloudsEnabler with its clouds"] = Set("WorkCloudsEnabler", "clouds"),
        ["house: ItemIconForInfoPanel placed"] = Placed("ItemIconForInfoPanel"),

        // The core.
        ["core: ImplementUpdater among the implementers"] = Placed("ImplementUpdater", implementation: true),
    };

    public static TheoryData<string> Rows => new(rows.Keys);

    [Theory]
    [MemberData(nameof(Rows))]
    public void TheShippedGameReaches(string promise)
    {
        var missing = rows[promise](ShippedGame.Instance);
        Assert.True(missing is null, promise + ": " + missing);
    }

    [Fact]
    public void TheReadingFindsWhatIsThereAndNotWhatIsNot()
    {
        var game = ShippedGame.Instance;
        Assert.Empty(game.Unreadable);

        Assert.Null(Placed("Music", implementation: true)(game));
        Assert.Null(Placed("Assembler")(game));
        Assert.NotNull(Placed("Assembler", implementation: true)(game));
        Assert.NotNull(Placed("NoSuchComponent")(game));

        // Sent by code through a constant, by code through a literal, by a dialogue, by nothing.
        Assert.Null(Sent("AskMotherName")(game));
        Assert.Null(Sent("OnNeedShouldStart")(game));
        Assert.Null(Sent("BabyCry")(game));
        Assert.NotNull(Sent("NoSuchEvent")(game));

        Assert.Null(Set("Music", "menu")(game));
        Assert.NotNull(Set("Music", "noSuchField")(game));
        Assert.NotNull(Set("NoSuchComponent", "menu")(game));
        Assert.Null(Layer("Tutorial")(game));
        Assert.NotNull(Layer("NoSuchLayer")(game));
        Assert.NotNull(Element("NoSuchElement")(game));
        Assert.NotNull(Pictures("Boosters/NoSuchBooster", Parameter.Image1)(game));
        Assert.NotNull(Pictures("Boosters/TimeBooster", Parameter.Icon)(game));

        Assert.Contains(game.PlayedSounds(), s => s.Name == "regular_button_click");
        Assert.Contains(game.PlayedSounds(), s => s.Name == "house_indoor_switch_sound");
    }

    /// <summary>A component of that class (or a subclass) in a shipped document; with <paramref name="implementation"/>, in the group "Implementations".</summary>
    private static Func<ShippedGame, string?> Placed(string type, bool implementation = false) => game =>
    {
        var found = game.Of(type).Where(c => !implementation || game.Implementations.Contains(c.Document)).ToList();
        return found.Count > 0 ? null : "no " + type + " is placed" + (implementation ? " in the group \"Implementations\"" : " in any shipped document");
    };

    /// <summary>Some shipped instance of the class (component or data asset) has the field filled.</summary>
    private static Func<ShippedGame, string?> Set(string type, string field) => game =>
    {
        var instances = game.InstancesOf(type).ToList();
        if (instances.Count == 0) return "no " + type + " in the shipped content";
        var seen = new List<string>();
        foreach (var (where, instance) in instances)
        {
            if (!ShippedGame.TryField(instance, field, out var value)) return type + " has no field " + field;
            if (!ShippedGame.IsEmpty(value)) return null;
            seen.Add(where);
        }
        return field + " is not set on " + string.Join(", ", seen);
    };

    private static Func<ShippedGame, string?> Sent(string eventName) => game =>
        game.SendersOf(eventName).Count > 0 ? null : "nothing in the content or the code sends \"" + eventName + "\"";

    /// <summary>The parameter list of the document at <paramref name="document"/> gives each named parameter a picture or object.</summary>
    private static Func<ShippedGame, string?> Pictures(string document, params Parameter[] names) => game =>
    {
        var lists = game.Components.Where(c => c.Document.StartsWith(document + ".", StringComparison.Ordinal))
            .Select(c => c.Component).OfType<Parameters>().ToList();
        if (lists.Count == 0) return "no parameter list in " + document;
        var lacking = names.Where(n => lists.All(l => !l.elements.Any(e => e.parameter == n && !ShippedGame.IsEmpty(e.obj)))).ToList();
        return lacking.Count == 0 ? null : document + " lacks " + string.Join(", ", lacking);
    };

    /// <summary>A lesson element with that id is placed.</summary>
    private static Func<ShippedGame, string?> Element(string id) => game =>
        game.Of("TutorialElement").Any(c => ShippedGame.TryField(c.Component, "_ID", out var v) && (v as string) == id) ? null : "no lesson element \"" + id + "\"";

    /// <summary>The sorting layer is among those the game configures.</summary>
    private static Func<ShippedGame, string?> Layer(string name) => _ =>
        GameSortingLayers.Names.Contains(name) ? null : "no sorting layer \"" + name + "\"";

    private static string? EverySoundPlayedIsHeard(ShippedGame game)
    {
        var library = game.SoundLibrary();
        var unheard = game.PlayedSounds()
            .Where(s => !library.TryGetValue(s.Name, out var clip) || clip is null || clip.IsSilence)
            .GroupBy(s => s.Name)
            .Select(g => g.Key + " (" + g.First().Where + ")")
            .ToList();
        return unheard.Count == 0 ? null : "not in the sound library, or silent there: " + string.Join(", ", unheard);
    }
}
