/*
 * Starts the main scene with its content, waits until the modules and cheat pages are up, and then
 * works the panel through injected taps. Tap finds a row by caption, and by label where captions
 * repeat, checks that nothing covers it and steps the host once so that the effect can be read.
 * One test opens the map first and follows the centred card through its looks; the other leaves it
 * closed and expects a warning. Process-wide state is reset before and after each test.
 */
using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Storage;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Startup;
using Lumora.Game.Devtools.Cheats;
using Lumora.Game.Devtools.Panel;
using Lumora.Game.Devtools.Widgets;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Testing.Story;
using Lumora.Game.Testing.Tutorials;
using Lumora.Game.Tests.Core.Startup;

namespace Lumora.Game.Tests.Devtools.Cheats;

/// <summary>
/// A development run of the shipped scene: with the map open, the developer taps the map page's card
/// rows of the panel where they are drawn, and the centred card, its separator and its box change
/// their looks.
/// </summary>
public sealed class MapCardRowsTests : IDisposable
{
    private readonly HeadlessHost host;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the generator in use
    /// before a test replaces it. Dispose puts it back, as the source is static and would otherwise
    /// leak into other tests.
    /// </summary>
    private readonly Random previousRandom = HouseCard.RandomSource;

    public MapCardRowsTests()
    {
        AssemblerFixture.ResetProcessState();
        host = new HeadlessHost(new ApplicationOptions { IsDevelopmentBuild = true, Settings = WatchedStory.Seen(new MemoryStoredSettings()), ScreenWidth = 1920, ScreenHeight = 1080 });
        // The content services have to be attached before the scene is loaded on the next line.
        ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
        host.App.Scenes.LoadNow("Scenes/Main");
        LevelTutorials.Drop(host.App);
        var initialised = false;
        // Subscribed before the host is stepped, so that the signal is not missed during start-up.
        host.Scene.FindFirst<Assembler>()!.dataBus.OnSignal(GameActions.AllModulesInitialized, (_, _) => initialised = true);
        // The flag is tested first on purpose: Cheats looks up the panel and its page and would
        // throw while they do not exist. The wait ends after 900 steps at the latest.
        Assert.True(host.StepUntil(() => initialised && Cheats.IsBuilt, 900), "the scene or the cheat pages did not come up");
    }

    public void Dispose()
    {
        HouseCard.RandomSource = previousRandom;
        host.Dispose();
        AssemblerFixture.ResetProcessState();
    }

    private DevMenu Menu => host.Scene.FindFirst<DevMenu>()!;

    private CheatsPanel Cheats => Menu.Behaviours.OfType<CheatsPanel>().Single();

    [Fact]
    public void TheMapPageRowsChangeTheCentredCardSeparatorAndBox()
    {
        HouseCard.RandomSource = new Random(11);
        // A second generator with the same seed foretells the first draw. This holds only while
        // nothing else draws from RandomSource before "Random progress" is tapped.
        var expectedProgress = new Random(11).Next(HouseCard.RandomProgressTotal);
        host.Scene.FindFirst<Assembler>()!.dataBus.Signal(GameActions.BtnMapPressed);
        host.Step(30);
        var box = MapCardCommands.CentredBox(host.Scene)!;
        var card = box.houseCard!;
        Assert.True(card.SceneObject.ActiveInHierarchy, "the map does not show a house card in the middle");
        OpenMapPage();

        Tap("Show closed");
        Assert.True(card.IsClosed);
        Assert.True(card.cardLogo!.ActiveSelf, "the closed card shows no lock");
        Tap("Show complete");
        Assert.False(card.IsClosed);
        Assert.True(card.bottomProgressComplete!.ActiveSelf);
        Tap("Show open");
        Assert.True(card.bottomProgress!.ActiveSelf);
        Assert.False(card.bottomProgressComplete.ActiveSelf);
        Tap("Select");
        Assert.True(card.isSelectedCard);
        Tap("Random progress");
        Assert.Equal(expectedProgress + "/" + HouseCard.RandomProgressTotal, card.amountCardText!.Value);
        // Two rows share this caption, one for the card and one for the separator, so the label
        // has to choose.
        Tap("Toggle shown", "Centred house card");
        Assert.False(card.SceneObject.ActiveSelf);
        Tap("Toggle shown", "Centred house card");
        Assert.True(card.SceneObject.ActiveSelf);

        var separator = box.separator!;
        Assert.False(separator.SceneObject.ActiveSelf);
        Tap("Toggle shown", "Centred separator");
        Assert.True(separator.SceneObject.ActiveSelf);
        // Hides the separator again, so that the swap starts with the card shown and the separator
        // hidden.
        Tap("Toggle shown", "Centred separator");
        Tap("Swap card and separator");
        // The pairs read card first, then separator. One swap gives (false, true) and a second
        // restores (true, false).
        Assert.Equal((false, true), (card.SceneObject.ActiveSelf, separator.SceneObject.ActiveSelf));
        Tap("Swap card and separator");
        Assert.Equal((true, false), (card.SceneObject.ActiveSelf, separator.SceneObject.ActiveSelf));
    }

    [Fact]
    public void WithTheMapClosedTheRowsChangeNothingAndSaySo()
    {
        // The capture must be running before the tap, or the warning would go unseen.
        using var log = new Lumora.Engine.Diagnostics.LogCapture();
        OpenMapPage();

        Tap("Show closed");

        Assert.Contains(log.Messages(Lumora.Engine.Diagnostics.LogLevel.Warning), m => m.Contains("open the map first", StringComparison.Ordinal));
        // Closed cards may exist in the hidden map, so only cards active in the scene count.
        Assert.DoesNotContain(host.Scene.FindAll<HouseCard>(), c => c.IsClosed && c.SceneObject.ActiveInHierarchy);
    }

    private void OpenMapPage()
    {
        Menu.SwitchMenuState(true);
        // The position of a section in the list is also its tab index.
        Menu.tabControl!.Select(Menu.Sections.ToList().FindIndex(s => s.Name == "Map"));
        host.Step(2);
    }

    // The row is tapped where it is drawn, through the panel's raycast, as the developer does.
    private void Tap(string caption, string? label = null)
    {
        // Without a label any row with the caption fits, and Single then fails the test if the
        // caption is not unique.
        var row = Menu.Sections.Single(s => s.Name == "Map").Widgets.OfType<ButtonWidget>().Single(b => b.Caption == caption && (label is null || b.Label == label));
        Assert.Null(ScreenTaps.Covered(host.Scene, row.button!));
        new InputInjector(host).Tap(ScreenTaps.Centre(RectTransform.Of(row.button!.SceneObject)));
        host.Step();
    }
}
