/*
 * Translates bus signals into analytics events. Game actions arrive at OnGameAction, which maps
 * them to an analytics kind and passes them to OnEvent; watched ads and directly raised kinds end
 * in OnEvent as well. A failure is the exception: Failed handles it itself and leaves failReason
 * behind, which a later Finish or Continue reads. Names and parameters are built from the level,
 * house and second-chance state that Reset clears.
 */
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Economy.Wallets;

namespace Lumora.Game.Services.Analytics;

// The event catalogue: which bus signal sends which events, in sending order.
public sealed partial class AnalyticsCollector
{
    /// <summary>Sends the events of one kind of signal.</summary>
    public void OnEvent(Analytics.AnalyticsEvents kind, IDataProvider? data)
    {
        switch (kind)
        {
            case Analytics.AnalyticsEvents.GameStart:
                // A stored 1 is a one-time request: it goes back to 0 before sending, so later
                // starts send nothing until 1 is stored again.
                if (Prefs is { } prefs && prefs.GetInt("SendAppOpened", 0) == 1)
                {
                    prefs.SetInt("SendAppOpened", 0);
                    Send("af_app_opened", Marketing);
                }
                break;
            case Analytics.AnalyticsEvents.LevelStart:
                Send("level_start", Metrics, 0, "level", levelNumber);
                break;
            case Analytics.AnalyticsEvents.LevelFinish:
                // A payload without a readable Win counts as a loss, and LevelLost then sends only
                // if a failure is pending.
                if (Read(data, "Win", false)) LevelWon();
                else LevelLost();
                break;
            case Analytics.AnalyticsEvents.SecondChance:
                // Counted before sending, so the first second chance after a Reset is reported as
                // "use1".
                secondChanceCounter++;
                Send("second_chance", Metrics, 0, failReason, LevelKey);
                Send("second_chance", Metrics, 0, LevelKey, "use" + Text(secondChanceCounter));
                // Uses up the failure, after the send that needs it as a parameter name: a
                // following Finish reports no loss unless another Fail comes first.
                failReason = string.Empty;
                break;
            case Analytics.AnalyticsEvents.BoosterUsed:
            {
                var booster = Read(data, "Booster", 0);
                // Types 0 to 4 have names, others become their number: type 3 gives "magic_lamp"
                // and type 7 gives "7", while BoosterTypeToName turns 7 into "unknwn".
                var name = BoosterName(booster);
                Send("use_booster", Metrics, 0, name, LevelKey);
                Send("level_use_booster", Metrics, 0, LevelKey, name);
                Send("all_booster_spendings", Metrics, 0, BoosterTypeToName(booster), LevelKey);
                break;
            }
            case Analytics.AnalyticsEvents.BuyBooster:
            {
                var name = BoosterName(Read(data, "Booster", 0));
                Send("buy_booster", Metrics, 0, name, LevelKey);
                Send("level_buy_booster", Metrics, 0, LevelKey, name);
                break;
            }
            case Analytics.AnalyticsEvents.SpendMoney:
                Spent(data);
                break;
            case Analytics.AnalyticsEvents.Purchase:
            {
                var product = Read(data, "IAPName", string.Empty);
                var price = Read(data, "Price", string.Empty);
                Send("af_initiated_checkout", Marketing);
                // The reported revenue is a constant 1 RUB; the payload's price goes out only as
                // text, in the parameter name of buy_inapp_price.
                Analytics.Instance.SendPurchase(product, 1m, "RUB");
                Send("buy_inapp", Metrics, 0, LevelKey, product);
                Send("buy_inapp_price", Metrics, 0, product + "_" + price, LevelKey);
                break;
            }
            case Analytics.AnalyticsEvents.UpgradePurchased:
            case Analytics.AnalyticsEvents.UpgradeClaimed:
            {
                var name = Read(data, "Name", string.Empty);
                // An upgrade without a name sends nothing. In house 1, buying "sofa" at grade 2
                // sends "house1_upgrade_buy" with the value "sofa_2".
                if (string.IsNullOrEmpty(name)) break;
                var what = kind == Analytics.AnalyticsEvents.UpgradePurchased ? "_upgrade_buy" : "_upgrade_get";
                Send("house" + Text(houseNumber) + what, Metrics, 0, LevelKey, name + "_" + Text(Read(data, "Grade", 0)));
                break;
            }
            case Analytics.AnalyticsEvents.AdWatched:
            {
                var place = Read(data, "Place", "none");
                var place2 = Read(data, "Place2", place);
                TrackAdsWatchedRew();
                Analytics.Instance.SendPurchase(place + "_rew", 1m, "RUB");
                Send("rewarded_use", Metrics, 0, LevelKey, place);
                // The sum counts ads, 1 each; Spent sends the same event name with the crystal
                // amount.
                Send("all_crysrtal_adv_spendings", Metrics, 1, place2, LevelKey);
                break;
            }
            case Analytics.AnalyticsEvents.Rate:
                Send("af_rate", Marketing, 0, "af_rating_value", 3);
                break;
            case Analytics.AnalyticsEvents.Tutorial:
                Send("af_tutorial_completion", Marketing);
                break;
            case Analytics.AnalyticsEvents.Achievement:
                Send("af_achievement_unlocked", Marketing, 0, "af_description", "none");
                break;
            case Analytics.AnalyticsEvents.Subscribe:
                Send("af_subscribe", Marketing);
                break;
            default:
                Warn("an unknown kind of event " + kind + " was ignored.");
                break;
        }
    }

    /// <summary>
    /// Metrics get every win, marketing only those numbered up to 9: 9 sends "af_lvl_9", 10 stops
    /// before it. The number already includes the 30 added in house 2, so level 1 there counts as
    /// 31 and is left out.
    /// </summary>
    private void LevelWon()
    {
        Send("level_finish", Metrics, 0, "level", levelNumber);
        Send("level_win", Metrics, 0, "level", levelNumber);
        Send("level_results", Metrics, 0, LevelKey, "win");
        if (levelNumber > 9) return;
        Send("af_lvl_" + Text(levelNumber), Marketing);
        Send("af_level_achieved", Marketing, 0, "af_level", levelNumber);
        Send("level_complete", Marketing, 0, "value", "lvl_" + Text(levelNumber));
    }

    /// <summary>
    /// Reached on Finish, which carries no result of its own; a failReason left by Failed is what
    /// marks the attempt as lost. With none pending, nothing is sent.
    /// </summary>
    private void LevelLost()
    {
        if (string.IsNullOrEmpty(failReason)) return;
        Send("level_finish", Metrics, 0, "level", levelNumber);
        Send("level_fail", Metrics, 0, "level", levelNumber);
        Send("level_results", Metrics, 0, LevelKey, "fail");
        Send("fail_reason", Metrics, 0, LevelKey, failReason);
        Send("fail_reason", Metrics, 0, failReason, LevelKey);
    }

    private void Spent(IDataProvider? data)
    {
        var amount = Read(data, "Amount", 0);
        var place = Read(data, "Place", "none");
        var place2 = Read(data, "Place2", place);
        var currency = Currency(data);
        Send("af_spent_credits", Marketing, amount, "af_price", amount, "type", currency.ToString());
        // Marketing hears of spending in every currency; only crystals go further, their amount
        // serving as RUB revenue and as the sum. An unreadable currency counts as happiness and
        // stops here.
        if (currency != Wallet.CurrencyType.crystals) return;
        Analytics.Instance.SendPurchase(place, amount, "RUB");
        Send("crystal_use", Metrics, amount, LevelKey, place);
        Send("all_crysrtal_adv_spendings", Metrics, amount, place2, LevelKey);
    }

    private void Subscribe(IDataBus bus)
    {
        if (subscribed) return;
        subscribed = true;
        foreach (var action in heard) bus.OnSignal(action, OnGameAction);
        bus.OnSignal("AdWatched", OnAdWatched);
        bus.OnSignal<Analytics.AnalyticsEvents>(OnEvent);
    }

    private void Unsubscribe()
    {
        // Dispose and OnDestroy both come here; the flag lets the first remove the handlers and
        // turns the second into a no-op.
        if (!subscribed || dataBus is not { } bus) return;
        subscribed = false;
        foreach (var action in heard) bus.RemoveListener(action, OnGameAction);
        bus.RemoveListener("AdWatched", OnAdWatched);
        bus.RemoveListener<Analytics.AnalyticsEvents>(OnEvent);
        LevelController.Instance.onInited -= OnLevelLoaded;
    }

    /// <summary>
    /// Must match the cases of OnGameAction: an action missing here never reaches it from the bus,
    /// and one listed without a case is ignored silently.
    /// </summary>
    private static readonly GameActions[] heard =
    {
        GameActions.AllModulesInitialized, GameActions.GameStarted, GameActions.Win, GameActions.Fail, GameActions.Continue,
        GameActions.Finish, GameActions.BoosterApplied, GameActions.BuyBooster, GameActions.Spend, GameActions.IAPBuyed,
        GameActions.BtnUpgradePressed, GameActions.UpgradeClaimed,
    };

    private void OnAdWatched(string name, IDataProvider? data) => OnEvent(Analytics.AnalyticsEvents.AdWatched, data);

    private void OnGameAction(GameActions action, IDataProvider? data)
    {
        switch (action)
        {
            case GameActions.AllModulesInitialized: OnEvent(Analytics.AnalyticsEvents.GameStart, data); break;
            case GameActions.GameStarted: OnEvent(Analytics.AnalyticsEvents.LevelStart, data); break;
            // Win and Finish replace the signal's payload with a Win flag of their own, the one
            // thing by which OnEvent tells them apart.
            case GameActions.Win: OnEvent(Analytics.AnalyticsEvents.LevelFinish, new DataBox("Win", true)); break;
            case GameActions.Finish: OnEvent(Analytics.AnalyticsEvents.LevelFinish, new DataBox("Win", false)); break;
            case GameActions.Fail: Failed(data); break;
            case GameActions.Continue: OnEvent(Analytics.AnalyticsEvents.SecondChance, data); break;
            case GameActions.BoosterApplied: OnEvent(Analytics.AnalyticsEvents.BoosterUsed, data); break;
            case GameActions.BuyBooster: OnEvent(Analytics.AnalyticsEvents.BuyBooster, data); break;
            case GameActions.Spend: OnEvent(Analytics.AnalyticsEvents.SpendMoney, data); break;
            case GameActions.IAPBuyed: OnEvent(Analytics.AnalyticsEvents.Purchase, data); break;
            case GameActions.BtnUpgradePressed: OnEvent(Analytics.AnalyticsEvents.UpgradePurchased, data); break;
            case GameActions.UpgradeClaimed: OnEvent(Analytics.AnalyticsEvents.UpgradeClaimed, data); break;
        }
    }

    private void Failed(IDataProvider? data)
    {
        // Reason 1 outranks AllDone: 1 with AllDone set gives "extragoal", 0 with AllDone
        // "wishes", and a missing or unreadable payload "timer".
        var reason = Read(data, "Reason", 0) == 1 ? "extragoal" : Read(data, "AllDone", false) ? "wishes" : "timer";
        failReason = reason;
        Send("level_lose", Metrics, 0, LevelKey, reason);
    }
}
