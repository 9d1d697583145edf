namespace Lumora.Game.Core.Bus;

/// <summary>
/// The bus's signal vocabulary. The numbers are part of the saved and authored data (tutorial
/// steps wait for a value by number), so they never change.
/// </summary>
public enum GameActions
{
    AllModulesInitialized = 0,
    Finish = 1,
    Win = 2,
    Fail = 3,
    Continue = 4,
    GameOver = 5,
    GameStarted = 8,
    BtnPlayPressed = 9,
    BtnJournalPressed = 10,
    BoosterUsed = 16,
    ObjectClicked = 17,
    Tap = 18,
    StartGame = 19,
    BtnUpgradePressed = 26,
    PanelClosing = 27,
    PanelClosed = 28,
    DialogsFinished = 29,
    BtnStartPressed = 30,
    BtnShopPressed = 31,
    BtnClaimPressed = 32,
    StartingGame = 33,
    IAPBuyed = 35,
    CheatPanel = 36,
    RestarScene = 37,
    Resetted = 38,
    NotEnoughResources = 39,
    BtnRecipePressed = 42,
    PanelOpening = 45,
    BoosterSelected = 46,
    GiftClaimed = 47,
    BoosterApplied = 48,
    BuyBooster = 49,
    RefreshBoosters = 50,
    Spend = 51,
    UpgradeClaimed = 52,
    UpgradeDelivered = 53,
    NotificationsStateChange = 54,
    CreateItemDeliveredNotification = 55,
    BtnWheelOfFortunePressed = 56,
}
