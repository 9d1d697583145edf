/*
 * Checks the house and season map by sending bus signals to the loaded scene and reading back what
 * its list, cards and arrows show. The constructor steps the host until the modules have started,
 * so a test begins with a working map. A test keeps the shipped cards or swaps in its own through
 * UseCards, opens the map with BtnMapPressed, then looks through Map, List and BoxOf. Stored
 * progress and replacement cards have to be in place before that signal. Which house is current or
 * opened is read from the shared LevelController.Instance.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Presentation.Localization;

namespace Lumora.Game.Tests.Levels.Screens;

/// <summary>The house and season map on the shipped scene: numbering, opening the next house, the closed chapters, Play and the soft reset.</summary>
public sealed class MapPanelTests : IDisposable
{
    private readonly ScreensFixture f = new();

    /// <summary>
    /// Asserting the wait makes a start that does not finish within the limit fail here, not later
    /// as a confusing map error.
    /// </summary>
    public MapPanelTests() => Assert.True(f.Host.StepUntil(() => f.Count(GameActions.AllModulesInitialized) >= 1, 600));

    public void Dispose() => f.Dispose();

    private MapPanelControl Map => f.Panel<MapPanelControl>();

    private CustomCircularScrollingList List => Map.customCircularScrollingList!;

    private static HouseCardData Season(int number) => new() { cardType = StatusCardType.Season, seasonNumber = number };

    /// <summary>
    /// The default opensAt of 0 means the house opens no successor, however many of its levels are
    /// won.
    /// </summary>
    private static HouseCardData House(int number, int opensAt = 0, int total = 10) =>
        new() { cardType = StatusCardType.House, houseNumber = number, nextHouseOpenLevel = opensAt, totalLevels = total };

    /// <summary>Puts <paramref name="cards"/> on the map in place of the shipped ones.</summary>
    private void UseCards(params HouseCardData[] cards)
    {
        // The bank takes the new cards and is initialised before the list, so that the list starts
        // from these cards and not from the shipped ones.
        var bank = List.listBank!;
        bank.housesCardData = cards.ToList();
        bank.Init();
        List.Init();
    }

    /// <summary>
    /// First throws when no box currently shows the house, so the card must be among those the list
    /// is displaying. The type check keeps season cards, whose houseNumber stays 0, out of the
    /// comparison.
    /// </summary>
    private MapElementListBox BoxOf(int houseNumber) =>
        List.boxes.First(b => b!.Shown is { cardType: StatusCardType.House } shown && shown.houseNumber == houseNumber)!;

    [Fact]
    public void HousesAreNumberedFromTheSeasonBeforeThem()
    {
        UseCards(Season(1), House(1), House(2), Season(2), House(3));

        // AnotherHouseNumber starts again at 1 after a season card: House(3) directly follows
        // Season(2) and so gets 1. IdCard is the position among all cards, seasons included, hence
        // 0 to 4.
        var numbers = List.listBank!.GetCardsBank().Where(c => c.cardType == StatusCardType.House).Select(c => c.AnotherHouseNumber);

        Assert.Equal(new[] { 1, 2, 1 }, numbers);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, List.listBank.GetCardsBank().Select(c => c.IdCard));
    }

    /// <summary>
    /// The level reached is one past the levels won: 4 won means level 5 is reached and opens the
    /// next house, while 3 won reaches only 4. With an opening level of 0 even 9 wins open nothing.
    /// </summary>
    [Theory]
    [InlineData(4, 5, true)]
    [InlineData(3, 5, false)]
    [InlineData(9, 0, false)]
    public void DrawingAHouseOpensTheNextOnceItsOpeningLevelIsReached(int won, int opensAt, bool opens)
    {
        // The key ends in the house number and holds the levels won there. It is written first
        // because the cards are drawn from it.
        f.Stored.SetInt("CurrentLevel_1", won);
        UseCards(Season(1), House(1, opensAt), House(2));

        f.Bus.Signal(GameActions.BtnMapPressed);

        Assert.Equal(opens, LevelController.Instance.IsHouseOpened(2));
        Assert.Equal(!opens, BoxOf(2).houseCard!.IsClosed);
        // Opening house 2 does not move the player: house 1 stays the current one.
        Assert.Equal(1, LevelController.Instance.currentHouseInd);
    }

    [Fact]
    public void AHouseWhoseLevelsAreAllWonShowsCompleteEvenWhenItIsTheCurrentOne()
    {
        // 10 won out of a total of 10 swaps the progress bar for the complete mark, although house
        // 1 is also the current house.
        f.Stored.SetInt("CurrentLevel_1", 10);
        UseCards(Season(1), House(1, total: 10), House(2));

        f.Bus.Signal(GameActions.BtnMapPressed);

        var card = BoxOf(1).houseCard!;
        Assert.True(card.bottomProgressComplete!.ActiveSelf);
        Assert.False(card.bottomProgress!.ActiveSelf);
        Assert.Equal("10/10", card.amountCardText!.Value);
    }

    [Fact]
    public void OpeningSelectsAndCentresTheCurrentHouseFoundByItsNumber()
    {
        f.Bus.Signal(GameActions.BtnMapPressed);

        Assert.True(Map.IsOpen);
        // The house is looked up by number because CenteredIndex counts season cards too, so a
        // house number cannot serve as an index.
        var current = List.listBank!.FindHouse(1)!;
        Assert.Equal(current.IdCard, List.CenteredIndex);
        Assert.True(current.IsSelectedCard);
        Assert.True(BoxOf(1).houseCard!.isSelectedCard);
        // 26 comes from the shipped cards, so changing the level total of house 1 there changes
        // this expectation.
        Assert.Equal(26, Map.GetTotalLevelsCurrentHouse(1));
        Assert.Contains(f.Signals, s => s.action == GameActions.PanelOpening && s.data!.Get<string>("Panel") == "Map");
    }

    [Fact]
    public void AClosedUntranslatedChapterNamesItselfAndTheChapterBefore()
    {
        // Empty translations force the built-in English sentences. The chapter to complete is the
        // closed one minus one: 3 gives 2.
        Localizer.SetString(MapPanelControl.MAP_INFO_PNALE_TITLE_TEXT, string.Empty);
        Localizer.SetString(MapPanelControl.MAP_INFO_PNALE_TEXT, string.Empty);
        f.Bus.Signal(GameActions.BtnMapPressed);

        var card = BoxOf(3).houseCard!;
        Assert.True(card.IsClosed);
        card.OpenInfoPanel();

        Assert.True(Map.IsInfoOpen);
        Assert.Equal("Chapter 3 is locked", Map.titleText!.Value);
        Assert.Equal("To continue, complete 2 chapter", Map.infoText!.Value);
        Map.CloseInfoPanel();
        Assert.False(Map.IsInfoOpen);
    }

    [Fact]
    public void PlayRefusesAClosedHouseAndTheCurrentHouseJustClosesTheMap()
    {
        f.Bus.Signal(GameActions.BtnMapPressed);

        // Chapter 3 has no levels yet: stored as opened or not, its card stays closed and Play does nothing.
        LevelController.Instance.OpenHouse(3, false);
        // The redraw makes the card take in the stored opened state; without it the check below
        // would only see the earlier drawing.
        List.RefreshShown();
        Assert.True(BoxOf(3).houseCard!.IsClosed);
        // Both ways to play are tried, through the card and directly on the map, and neither may
        // close the panel.
        BoxOf(3).houseCard!.LoadLevel();
        Map.PlayHouse(3);
        Assert.True(Map.IsOpen);
        Assert.Contains(f.Log.Messages(LogLevel.Warning), m => m.Contains("House 3 is closed", StringComparison.Ordinal));

        // House 1 is already being played, so the map only closes: no scene restart, one
        // PanelClosed, and the same current house. The half second lets the closing finish.
        BoxOf(1).houseCard!.LoadLevel();
        f.Host.StepSeconds(0.5f);

        Assert.False(Map.IsOpen);
        Assert.Equal(0, f.Count(GameActions.RestarScene));
        Assert.Equal(1, f.Count(GameActions.PanelClosed));
        Assert.Equal(1, LevelController.Instance.currentHouseInd);
    }

    [Fact]
    public void TheListFollowsDragsAgainWhenTheMapOpensAfterASoftReset()
    {
        // Finish triggers the soft reset. The signal count runs on from the first start, so the
        // second initialisation shows as 2, and the list stays disabled until the map is opened.
        f.Bus.Signal(GameActions.Finish);
        Assert.True(f.Host.StepUntil(() => f.Count(GameActions.AllModulesInitialized) >= 2, 600));
        Assert.False(List.Enabled);

        f.Bus.Signal(GameActions.BtnMapPressed);

        Assert.True(List.Enabled);
        Assert.True(Map.IsOpen);
    }

    [Fact]
    public void TheArrowsJumpToTheEndsWhenNoSeasonLiesBeyond()
    {
        UseCards(Season(1), House(1), House(2), House(3), House(4));
        f.Bus.Signal(GameActions.BtnMapPressed);
        var arrows = Map.GetComponent<SeasonBtnControl>()!;

        // The season card has index 0 and the houses 1 to 4. With no season beyond, the right
        // arrow goes to index 3, not to the last card at 4, and hides; the left one returns to
        // index 1.
        arrows.NextSeason();
        f.Host.StepSeconds(1);
        Assert.Equal(3, List.CenteredIndex);
        Assert.False(arrows.rightBtn!.ActiveSelf);

        arrows.PreviousSeason();
        f.Host.StepSeconds(1);
        Assert.Equal(1, List.CenteredIndex);
        Assert.False(arrows.leftBtn!.ActiveSelf);
        Assert.Equal("Season 1", arrows.lblSeason!.Value);
    }

    [Fact]
    public void TheRightArrowJumpsToTheNextSeasonWithItsSeparatorInViewAndTheTitleFollows()
    {
        UseCards(Season(1), House(1), House(2), Season(2), House(3), House(4));
        f.Bus.Signal(GameActions.BtnMapPressed);
        var arrows = Map.GetComponent<SeasonBtnControl>()!;

        arrows.NextSeason();
        f.Host.StepSeconds(1);

        // The cards are Season 1 at 0, its houses at 1 and 2, Season 2 at 3 and its houses at 4
        // and 5. The jump centres house index 4, and the positive offset leaves room for the
        // separator at 3.
        Assert.Equal(4, List.CenteredIndex);
        Assert.True(List.CenteredOffset > 0, "the season's first house sits right of the middle");
        Assert.Equal("Season 2", arrows.lblSeason!.Value);
        Assert.True(arrows.leftBtn!.ActiveSelf);

        arrows.PreviousSeason();
        f.Host.StepSeconds(1);
        Assert.Equal(1, List.CenteredIndex);
        Assert.Equal("Season 1", arrows.lblSeason.Value);
    }
}
