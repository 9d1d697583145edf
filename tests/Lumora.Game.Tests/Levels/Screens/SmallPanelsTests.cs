/*
 * Exercises three small panels of the shipped scene: the offer to turn on notifications, the
 * account connection and the card shown when levels run out. The constructor waits for the modules
 * and then counts each report that an offer has closed. Ask raises the event that requests an
 * offer, and the tests compare the panel, the stored flags and that count.
 */
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Levels.Screens;

namespace Lumora.Game.Tests.Levels.Screens;

/// <summary>The notification offer, the connect panel and the coming-soon card on the shipped scene.</summary>
public sealed class SmallPanelsTests : IDisposable
{
    private readonly ScreensFixture f = new();
    /// <summary>
    /// Raised by the listener on ClosedEvent, which is also expected to fire when no offer was
    /// shown, so whoever asked can go on.
    /// </summary>
    private int closedOffers;

    public SmallPanelsTests()
    {
        Assert.True(f.Host.StepUntil(() => f.Count(GameActions.AllModulesInitialized) >= 1, 600));
        EventDelegate.GetEvent(NotificationOffer.ClosedEvent).AddListener((_, _) => closedOffers++);
    }

    public void Dispose() => f.Dispose();

    private NotificationOffer Offer => f.Panel<NotificationOffer>();

    private static void Ask(int level, string character) =>
        EventDelegate.GetEvent(NotificationOffer.ShowEvent).Trigger(new DataBox("Message", "notification_offer_title", "Level", level, "Character", character));

    /// <summary>
    /// Helen stands for any name other than the daughter's: the husband takes over.
    /// </summary>
    [Theory]
    [InlineData("Daughter", true)]
    [InlineData("Husband", false)]
    [InlineData("Helen", false)]
    public void TheOfferIsMadeByTheDaughterOrElseTheHusband(string character, bool byDaughter)
    {
        Ask(4, character);

        Assert.True(Offer.IsOpen);
        Assert.Equal(byDaughter, Offer.daughter!.ActiveSelf);
        Assert.Equal(!byDaughter, Offer.husband!.ActiveSelf);
        Assert.Equal("Reminders", Offer.lblMessage!.Value);
    }

    [Fact]
    public void TheOfferIsMadeOncePerLevelNumberAndAlwaysReportsClosed()
    {
        Ask(4, "Daughter");
        Offer.Accept();
        Assert.False(Offer.IsOpen);
        Assert.Equal(1, closedOffers);
        Assert.True(Assert.Single(f.Signals, s => s.action == GameActions.NotificationsStateChange).data!.Get<bool>("isState"));
        // The flag is stored under a key ending in the level number, so level 4 does not use up
        // the offer of level 5.
        Assert.Equal(1, f.Stored.GetInt("NotificationOfferShowed4"));

        // Accepting turned notifications on, which would suppress an offer by itself. Turning them
        // off leaves the stored flag as the only reason for the refusal.
        f.Bus.Signal(GameActions.NotificationsStateChange, new DataBox("isState", false));
        Ask(4, "Daughter");
        Assert.False(Offer.IsOpen);
        // The refused offer reports its closing a little later, so the count is read only after
        // two steps.
        f.Host.Step(2);
        Assert.Equal(2, closedOffers);

        Ask(5, "Husband");
        Assert.True(Offer.IsOpen);
    }

    [Fact]
    public void WithNotificationsOnNoOfferIsShownAndItReportsClosedHalfASecondLater()
    {
        f.Bus.Signal(GameActions.NotificationsStateChange, new DataBox("isState", true));
        Ask(6, "Daughter");

        Assert.False(Offer.IsOpen);
        // The two waits enclose the half second: nothing reported at 0.4, one report by 0.6.
        f.Host.StepSeconds(0.4f);
        Assert.Equal(0, closedOffers);
        f.Host.StepSeconds(0.2f);
        Assert.Equal(1, closedOffers);
        // An offer that was not shown must not be marked as made, or the player would miss it
        // after turning notifications off.
        Assert.Equal(0, f.Stored.GetInt("NotificationOfferShowed6"));
        Assert.True(f.Panel<OptionsPanelControl>().IsNotification);
    }

    [Fact]
    public void TheConnectPanelNeverShowsASignInItCannotMake()
    {
        f.Bus.Signal(GameActions.BtnSettingsPressed);
        var settings = f.Panel<OptionsPanelControl>();
        settings.ConnectBtnClick();
        var connect = settings.connectPanel!;
        Assert.True(connect.connectPanel!.ActiveSelf);
        Assert.Equal("Sign in with Apple", connect.btnTexts[0]!.Value);

        connect.ChangeConnectStatusBtnClick(0);
        connect.ChangeConnectStatusBtnClick(1);

        // Both attempts must leave the status false: the panel shows its note and does not pretend
        // to be signed in.
        Assert.Equal(new[] { false, false }, connect.Statuses);
        Assert.Equal("Sign in with Facebook", connect.btnTexts[1]!.Value);
        Assert.True(connect.unavailableNote!.ActiveSelf);
        connect.ClosePanel();
        Assert.True(settings.optionsPanel!.ActiveSelf);
    }

    [Fact]
    public void TheComingSoonCardClosesOnlyWhenAllowedAndBringsTheMenuBack()
    {
        var menu = f.Panel<ComingSoonMenu>();
        f.Bus.Signal(GameActions.NoMoreLevels);
        Assert.True(menu.IsOpen);

        // Refuses only requests whose data names this panel; data that is null or names another
        // panel passes.
        var refuse = new AllowanceChecker((_, data) => data?.Get<string>("Panel") != ComingSoonMenu.PanelName, true);
        Permissions.AddForbider("ClosePanel", refuse);
        menu.ClosePanel();
        f.Host.StepSeconds(1);
        Assert.True(menu.IsOpen);

        Permissions.RemoveForbider("ClosePanel", refuse);
        menu.ClosePanel();
        f.Host.StepSeconds(1);
        Assert.False(menu.IsOpen);
        // One signal in all, so the refused attempt did not bring up the menu.
        Assert.Equal(1, f.Count(GameActions.ShowMainMenu));
    }
}
