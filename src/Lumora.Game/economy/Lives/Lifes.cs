using Lumora.Engine.Animation;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Engine.UI;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Presentation.Tooltips;
using EngineApplication = Lumora.Engine.Hosting.Application;

namespace Lumora.Game.Economy.Lives;

/// <summary>
/// The lives: the balance of the lives wallet, at most <see cref="MAX_LIFE"/>. A level started
/// (<see cref="GameActions.StartGame"/>) owes a life, stored at once so that a crash or a kill of
/// the game still owes it; <see cref="GameActions.Win"/> cancels the debt, and the next
/// <see cref="GameActions.AllModulesInitialized"/> charges it, unless infinite lives are on. One
/// life comes back every <see cref="recoverTime"/> seconds while fewer than five are left, counted
/// in whole periods from a stored stamp, so the time passes while the game is closed and none of
/// it is lost between checks. The main menu calls <see cref="Init"/> once per scene load; the
/// component then keeps the counter, the timer label and the life-for-an-ad panel.
/// <para>Dates are read from the application's calendar clock and stored as ISO-8601 UTC text. Main thread only.</para>
/// </summary>
public sealed partial class Lifes : Component
{
    public const int MAX_LIFE = 5;

    public const string RemoveLifesKey = "RemoveLifes";
    public const string LastRecoverStampKey = "LastRecoverStamp";
    public const string LastRecoverStamp2Key = "LastRecoverStamp2";
    public const string InfLifesExpireKey = "InfLifesExpire";

    /// <summary>The text key of the timer label at five lives.</summary>
    public const string FullHealthKey = "main_menu_full_health";

    /// <summary>The action a restart asks for; refused at 0 lives unless they are infinite.</summary>
    public const string RestartAction = "RestartGame";

    private const float DefaultRecoverTime = 900f;

    /// <summary>
    /// The furthest ahead infinite lives may end: no pack or gift grants more than a day at once,
    /// and a month leaves room for many bought in a row. Only a damaged save stores a later end.
    /// </summary>
    public static readonly TimeSpan MaxInfiniteLives = TimeSpan.FromDays(30);

    private static Wallet? lifes;

    /// <summary>Seconds of one recovery period.</summary>
    public float recoverTime = DefaultRecoverTime;

    public int costOneLifeInCrystal = 10;

    /// <summary>Shows the time to the next life, the infinite time left, or the "full" text.</summary>
    public Text? recoveryTimerText;

    /// <summary>The number of lives; shown while lives are finite.</summary>
    public SceneObject? lblLifesNum;

    /// <summary>The infinity sign shown instead of the number.</summary>
    public SceneObject? icnInfLifes;

    /// <summary>The counter's tooltip; enabled only at five lives.</summary>
    public Tooltip? tooltip;

    public LifeWalletDisplay? lifeWalletDisplay;

    /// <summary>The panel offering a life; its object is activated to open it, and it plays "Appear" and "Disappear" when it has them.</summary>
    public Animator? lifeForAdPanel;

    private IAllowanceChecker? restartChecker;
    private bool listeningToLives;

    /// <summary>Whether infinite lives are on; shared by every user of lives.</summary>
    public static bool infinitLifes { get; private set; }

    /// <summary>When infinite lives end (UTC), or null.</summary>
    public static DateTime? infLifesExpStamp { get; private set; }

    /// <summary>The balance of the lives wallet.</summary>
    public static int numLifes => Lives.amount;

    /// <summary>Whether a level may start or restart now: a life is left, or lives are infinite.</summary>
    public static bool CanStartLevel => infinitLifes || numLifes > 0;

    /// <summary>The bus given to <see cref="Init"/>.</summary>
    public IDataBus? databus { get; private set; }

    public Wallet? crystalWallet { get; private set; }

    /// <summary>The start of the running recovery period (UTC); null while lives are full.</summary>
    public DateTime? recoverStamp { get; private set; }

    /// <summary>True while a rewarded ad for a life is being shown.</summary>
    public bool waitingForAd { get; private set; }

    private static Wallet Lives => lifes.IsAlive() && lifes.Scene is not null ? lifes : lifes = Wallet.GetWallet(Wallet.CurrencyType.lifes, string.Empty);

    private IStoredSettings? Settings => Application?.Settings ?? EngineApplication.Current?.Settings;

    private DateTime Now => CalendarNow(Application);

    /// <summary>Sets the lives up with the bus: the restart gate, the wallets, infinite lives from the stored expiry, and the signals.</summary>
    public void Init(IDataBus bus)
    {
        ArgumentNullException.ThrowIfNull(bus);
        Disconnect();
        if (!(recoverTime > 0f))
        {
            Log.Warning($"[Lifes] A recovery period of {recoverTime} s cannot be; {DefaultRecoverTime} s is used.");
            recoverTime = DefaultRecoverTime;
        }
        restartChecker = new AllowanceChecker(IsRestartAllowed, false);
        Permissions.AddForbider(RestartAction, restartChecker);

        databus = bus;
        lifes = Wallet.GetWallet(Wallet.CurrencyType.lifes, string.Empty);
        if (numLifes > MAX_LIFE)
        {
            Log.Warning($"[Lifes] {numLifes} lives are stored, more than the {MAX_LIFE} there can be; {MAX_LIFE} are kept.");
            lifes.Spend(numLifes - MAX_LIFE);
        }
        crystalWallet = Wallet.GetWallet(Wallet.CurrencyType.crystals, string.Empty);
        ReadInfiniteLives();
        CustomDebug.Log("[Lifes] Init " + numLifes + " " + infinitLifes);

        bus.OnSignal<GameActions>(GameActions.StartGame, OnStartGame);
        bus.OnSignal<GameActions>(GameActions.Win, OnWin);
        bus.OnSignal<GameActions>(GameActions.AllModulesInitialized, OnAllModulesInitialized);
        bus.OnSignal<GameActions>(GameActions.NotEnoughResources, OnNotEnoughResources);
        bus.OnSignal<GameActions>(GameActions.DialogsFinished, OnStoryOver);
    }

    /// <summary>Whether a level may be restarted: while a life is left, or lives are infinite.</summary>
    public bool IsRestartAllowed(string action, IDataProvider? data) => CanStartLevel;

    /// <summary>
    /// Extends infinite lives by <paramref name="seconds"/>: from the current expiry when one is set
    /// (even one passed but not yet noticed), else from now. Stored at once. A length of 0 or less
    /// (a broken gift or pack) is ignored.
    /// </summary>
    public static void AddInfLifes(int seconds)
    {
        if (seconds <= 0)
        {
            Log.Warning($"[Lifes] Infinite lives of {seconds} s are ignored.");
            return;
        }
        var now = CalendarNow(EngineApplication.Current);
        var expiry = (infLifesExpStamp ?? now).AddSeconds(seconds);
        CustomDebug.Log("[Lifes] add " + seconds + " until " + StoredStamp.ToText(expiry));
        infLifesExpStamp = expiry;
        infinitLifes = true;
        if (EngineApplication.Current?.Settings is { } settings) StoredStamp.Write(settings, InfLifesExpireKey, expiry);
        else Log.Warning("[Lifes] No stored settings: infinite lives last for this run only.");
    }

    /// <summary>
    /// Forgets the infinite lives held in memory, as a fresh process starts (for tests, which run
    /// many games in one process: the next would otherwise extend this one's lives).
    /// </summary>
    internal static void ForgetInfiniteLives()
    {
        infinitLifes = false;
        infLifesExpStamp = null;
    }

    protected override void OnDestroy() => Disconnect();

    private static DateTime CalendarNow(EngineApplication? app) => (app?.WallClock ?? TimeProvider.System).GetUtcNow().UtcDateTime;

    private void ReadInfiniteLives()
    {
        infinitLifes = false;
        infLifesExpStamp = null;
        var settings = Settings;
        if (settings is null || !settings.HasKey(InfLifesExpireKey)) return;
        if (!StoredStamp.TryReadNoLaterThan(settings, InfLifesExpireKey, Now + MaxInfiniteLives, out var expiry))
        {
            settings.DeleteKey(InfLifesExpireKey);
            return;
        }
        CustomDebug.Log("[Lifes] Remain seconds " + (expiry - Now).TotalSeconds);
        if (expiry < Now)
        {
            settings.DeleteKey(InfLifesExpireKey);
            return;
        }
        infLifesExpStamp = expiry;
        infinitLifes = true;
    }

    private void OnStartGame(GameActions action, IDataProvider? data)
    {
        if (Settings is not { } settings) return;
        settings.Transact(() =>
        {
            settings.SetInt(RemoveLifesKey, 1);
            StoredStamp.Write(settings, LastRecoverStamp2Key, Now);
        });
    }

    private void OnWin(GameActions action, IDataProvider? data) => Settings?.SetInt(RemoveLifesKey, 0);

    private void OnNotEnoughResources(GameActions action, IDataProvider? data)
    {
        if (PayloadReader.TryGet<Wallet.CurrencyType>(data, "ResourceType", "[Lifes]", out var type) && type == Wallet.CurrencyType.lifes) ShowLifeForAd();
    }

    private void Disconnect()
    {
        if (restartChecker is not null) Permissions.RemoveForbider(RestartAction, restartChecker);
        restartChecker = null;
        if (databus is { } bus)
        {
            bus.RemoveListener<GameActions>(GameActions.StartGame, OnStartGame);
            bus.RemoveListener<GameActions>(GameActions.Win, OnWin);
            bus.RemoveListener<GameActions>(GameActions.AllModulesInitialized, OnAllModulesInitialized);
            bus.RemoveListener<GameActions>(GameActions.NotEnoughResources, OnNotEnoughResources);
            bus.RemoveListener<GameActions>(GameActions.DialogsFinished, OnStoryOver);
        }
        if (listeningToLives && lifes is not null) lifes.onValueChanged -= OnLifesAmountChanged;
        listeningToLives = false;
    }
}
