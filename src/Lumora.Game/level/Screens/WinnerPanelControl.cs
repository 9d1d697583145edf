using System.Collections;
using System.Globalization;
using Lumora.Engine.Animation;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Engine.UI;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Menus;
using Lumora.Game.Economy;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Levels.Goals;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Presentation.Localization;
using Lumora.Game.Presentation.Rewards;
using Lumora.Game.Services;
using EngineApplication = Lumora.Engine.Hosting.Application;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// The panel after a won level. At <see cref="GameActions.Win"/> it adds up the level's reward
/// (the happiness of the satisfied needs, <see cref="MULTIPLIER"/> per like and the price of the
/// extra goals) and records it at once as "UnpaidRevenue"; <see cref="DELAY"/> seconds later it
/// opens, counts the parts into its counter and, behind flying coins, into the happiness wallet,
/// and offers to double the reward for a rewarded video (from level 3 on, once in
/// <see cref="INTERVAL_BETWEEN_USE"/> hours). Closing it signals <see cref="GameActions.Finish"/>.
/// <para>The reward is paid exactly once: every payment takes at most what "UnpaidRevenue" still
/// holds, and what is left is paid when the panel closes, at the next soft reset or, after the
/// game was killed with the panel open, at the next start.</para>
/// </summary>
public sealed class WinnerPanelControl : IMenu
{
    /// <summary>Seconds from the win to the panel's opening.</summary>
    public const float DELAY = 4f;

    /// <summary>Happiness paid per like.</summary>
    public const int MULTIPLIER = 5;

    /// <summary>Hours between two doublings.</summary>
    public const int INTERVAL_BETWEEN_USE = 12;

    /// <summary>The stored reward not yet added to the wallet.</summary>
    public const string UnpaidRevenueKey = "UnpaidRevenue";

    /// <summary>
    /// The most a stored unpaid reward is paid in: a level pays a few hundred at most, doubled; only
    /// a damaged save holds more.
    /// </summary>
    public const int MaxUnpaidRevenue = 10000;

    /// <summary>The stored earliest moment of the next doubling offer (ISO-8601 UTC).</summary>
    public const string NextX2TimeKey = "NextX2Time";

    /// <summary>Index into <see cref="bonusesTextWithParticles"/>.</summary>
    public enum UIBonusesType
    {
        Likes = 0,
        NoDrop = 1,
        AllNeeds = 2,
        BabyLikes = 3,
        DaughterLikes = 4,
        HusbandsLikes = 5,
    }

    public float timeBetweenAdditionTarget = 2f;
    public float duration = 2f;
    public Image? _mainTargetIcon;
    public FlyingCoin? _flyingCoin;
    public Text? walletText;
    public SceneObject? winnerPanel;
    public SceneObject? fadePanel;
    public Animator? anim;
    public SceneObject? btnX2;
    public Text? lblLevelNum;
    public Text? likesNum;
    public Text? happinessScoreText;
    public SceneObject? uiParticleScoreText;
    public List<Text?> bonusesTextWithParticles = new();
    public int testHappy;
    public int testSetLikes;

    private static readonly WaitSeconds tenth = new(0.1f);
    private static readonly WaitSeconds half = new(0.5f);

    private IDataBus? dataBus;
    private Level? level;
    private Wallet? happinessWallet;
    private bool soundFadeOut;
    private float volume;
    private bool x2Possible;
    private RoutineHandle series;
    private RoutineHandle doubling;

    /// <summary>Happiness of the satisfied needs of the current level.</summary>
    public int earnedHappinessPerLevel { get; private set; }

    /// <summary>Likes of the satisfied needs of the current level.</summary>
    public int earnedLikesPerLevel { get; private set; }

    /// <summary>The counter's running value.</summary>
    public int sumHappiness { get; private set; }

    /// <summary>The reward of the won level.</summary>
    public int totalRevenue { get; private set; }

    /// <summary>The opening count-up series is running.</summary>
    public bool animatingReward { get; private set; }

    /// <summary>A doubling ad was asked for and its answer is outstanding.</summary>
    public bool waitingForAd { get; private set; }

    /// <summary>The panel is closing or doubling; its buttons are ignored.</summary>
    public bool closing { get; private set; }

    /// <summary>The panel is showing.</summary>
    public bool IsOpen => winnerPanel.IsAlive() && winnerPanel.ActiveSelf;

    private static IStoredSettings? Settings => EngineApplication.Current?.Settings;

    private DateTime Now => (Application?.WallClock ?? TimeProvider.System).GetUtcNow().UtcDateTime;

    public override void Init(IDataBus databus)
    {
        dataBus = databus;
        HidePanel();
        foreach (var text in bonusesTextWithParticles)
            if (text.IsAlive()) text.SceneObject.SetActive(false);
        PanelParts.SetActive(uiParticleScoreText, false);
        databus.OnSignal(GameActions.GameStarted, OnGameStarted);
        databus.OnSignal(GameActions.Win, OnWin);
        databus.OnSignal(GameActions.NeedSatisfied, OnNeedSatisfied);
        RequestCurrentLevel();
        happinessWallet = Wallet.GetWallet(Wallet.CurrencyType.happiness, string.Empty);
        PayUnpaid();
    }

    public override void Reset()
    {
        Stop();
        HidePanel();
        closing = false;
        soundFadeOut = false;
        PayUnpaid();
        totalRevenue = 0;
        animatingReward = false;
        RequestCurrentLevel();
    }

    /// <summary>Adds "UnpaidRevenue" (at most <see cref="MaxUnpaidRevenue"/>) to the happiness wallet and sets it to 0, as one change.</summary>
    public void PayUnpaid()
    {
        var settings = Settings;
        if (settings is null) return;
        var unpaid = settings.GetInt(UnpaidRevenueKey, 0);
        if (unpaid < 0) Log.Warning("[Winner] \"UnpaidRevenue\" held " + unpaid.ToString(CultureInfo.InvariantCulture) + "; set to 0.");
        if (unpaid > MaxUnpaidRevenue)
        {
            Log.Warning("[Winner] \"UnpaidRevenue\" held " + unpaid.ToString(CultureInfo.InvariantCulture) + ", more than a level pays; " +
                MaxUnpaidRevenue.ToString(CultureInfo.InvariantCulture) + " is paid.");
            unpaid = MaxUnpaidRevenue;
        }
        // Paid and cleared as one change: a kill between them would pay it again at the next start.
        StoredChange.Run(settings, () =>
        {
            if (unpaid > 0) HappinessWallet().Add(unpaid);
            settings.SetInt(UnpaidRevenueKey, 0);
        });
    }

    /// <summary>The sum of the prices of the loaded level's extra goals that pay one.</summary>
    public int AdditionalTargetsRevenue()
    {
        var sum = 0;
        if (level is null) return 0;
        foreach (var target in level.additionalTargets)
            sum += PriceOf(target);
        return sum;
    }

    /// <summary>Prepares the texts and shows the panel; called <see cref="DELAY"/> seconds after the win.</summary>
    public void Open()
    {
        ActivateOnlyEarnedBonuses();
        PanelParts.SetText(happinessScoreText, "0");
        PanelParts.SetText(likesNum, earnedLikesPerLevel.ToString(CultureInfo.InvariantCulture));
        PanelParts.SetText(Bonus(UIBonusesType.Likes), (earnedLikesPerLevel * MULTIPLIER).ToString(CultureInfo.InvariantCulture));
        sumHappiness = 0;
        OpenPanel();
    }

    public void OpenPanel()
    {
        closing = false;
        SceneObject.SetAsLastSibling();
        PanelParts.SetActive(fadePanel, true);
        PanelParts.SetActive(winnerPanel, true);
        if (walletText.IsAlive()) walletText.Value = HappinessWallet().amount.ToString(CultureInfo.InvariantCulture);
        soundFadeOut = true;
        PanelParts.PlayState(anim, "Appear");
        StopRoutine(series);
        series = StartRoutine(OpenAllRewardSerial());
        SFXPlayer.Play("victory_popup_appear", false, true, 1f, 0);
    }

    /// <summary>The close button.</summary>
    public void ContinueButtonClick()
    {
        if (closing) return;
        closing = true;
        Continue();
        SFXPlayer.Play("regular_button_click", false, true, 1f, 1);
    }

    /// <summary>The doubling button: asks for a rewarded video; a watched one doubles the reward and closes the panel.</summary>
    public void ContinueAdsButtonClick()
    {
        if (closing || waitingForAd) return;
        SFXPlayer.Play("regular_button_click", false, true, 1f, 1);
        waitingForAd = true;
        AdsController.Instance.ShowAd(AdsProvider.AdType.unskipablevideo, OnAdFinished);
    }

    /// <summary>End of the closing animation: pays what is left and signals <see cref="GameActions.Finish"/>.</summary>
    public void Disappeared()
    {
        if (!IsOpen) return;
        Stop();
        closing = false;
        PayUnpaid();
        totalRevenue = 0;
        animatingReward = false;
        PanelParts.SetActive(uiParticleScoreText, false);
        // Hidden before Finish, so a second end of the animation finds it closed and ends nothing twice.
        HidePanel();
        dataBus?.Signal(GameActions.Finish, new DataBox());
    }

    /// <summary>Development entry point: opens the panel with <see cref="testHappy"/> and <see cref="testSetLikes"/>.</summary>
    public void TestReward()
    {
        earnedHappinessPerLevel = testHappy;
        earnedLikesPerLevel = testSetLikes;
        Open();
    }

    /// <summary>Development entry point: doubles a reward of <see cref="testHappy"/> and <see cref="testSetLikes"/>.</summary>
    public void TestDoubleReward()
    {
        earnedHappinessPerLevel = testHappy;
        earnedLikesPerLevel = testSetLikes;
        sumHappiness = testHappy + MULTIPLIER * testSetLikes;
        doubling = StartRoutine(DoubleReward());
    }

    protected override void Update()
    {
        if (soundFadeOut ? volume <= 0f : volume >= 1f) return;
        var dt = Time.DeltaTime;
        volume = soundFadeOut ? Math.Max(Lerp(volume, -0.1f, dt), 0f) : Math.Min(Lerp(volume, 1.1f, dt), 1f);
        SFXPlayer.SetGroupVolume(0, volume);
        SFXPlayer.SetGroupVolume(9, volume);
    }

    protected override void OnDestroy()
    {
        if (dataBus is null) return;
        dataBus.RemoveListener(GameActions.GameStarted, OnGameStarted);
        dataBus.RemoveListener(GameActions.Win, OnWin);
        dataBus.RemoveListener(GameActions.NeedSatisfied, OnNeedSatisfied);
    }

    private void OnGameStarted(GameActions action, IDataProvider? data)
    {
        earnedHappinessPerLevel = 0;
        earnedLikesPerLevel = 0;
        sumHappiness = 0;
    }

    private void OnNeedSatisfied(GameActions action, IDataProvider? data)
    {
        if (data?.Get<Need>("Need") is not { } need) return;
        if (need.useLikes) earnedLikesPerLevel += need.Likes;
        earnedHappinessPerLevel += need.Happiness;
    }

    private void OnWin(GameActions action, IDataProvider? data)
    {
        totalRevenue = earnedHappinessPerLevel + earnedLikesPerLevel * MULTIPLIER + AdditionalTargetsRevenue();
        Settings?.SetInt(UnpaidRevenueKey, totalRevenue);
        if (Player.instance.IsAlive()) Player.instance!.Win();
        CancelInvoke(nameof(Open));
        Invoke(nameof(Open), DELAY);
    }

    private void OnAdFinished(bool watched)
    {
        // An answer after the panel closed, or a second one, finds no wait and changes nothing.
        if (!waitingForAd || IsDestroyed) return;
        waitingForAd = false;
        if (!watched || closing || !IsOpen) return;
        dataBus?.Signal("AdWatched", new DataBox("Type", "Rewarded", "Place", "double_happiness", "Place2", "buy_x2reward_after_match_adv"));
        closing = true;
        PanelParts.SetActive(btnX2, false);
        StopRoutine(doubling);
        doubling = StartRoutine(DoubleReward());
    }

    private IEnumerator DoubleReward()
    {
        // The offer's next time and the doubled part of the reward are one change: a kill between
        // them would spend the offer without the reward.
        if (Settings is { } settings)
        {
            StoredChange.Run(settings, () =>
            {
                StoredStamp.Write(settings, NextX2TimeKey, Now.AddHours(INTERVAL_BETWEEN_USE));
                settings.SetInt(UnpaidRevenueKey, settings.GetInt(UnpaidRevenueKey, 0) + totalRevenue);
            });
        }
        yield return null;
        while (animatingReward) yield return null;
        yield return AddScoreWithAnimation(totalRevenue);
        yield return half;
        Continue();
    }

    private void Continue()
    {
        Log.Info("Disappear");
        if (!PanelParts.PlayState(anim, "Disappear")) Disappeared();
    }

    private IEnumerator OpenAllRewardSerial()
    {
        animatingReward = true;
        yield return WaitEndOfFrame.Instance;
        if (anim.IsAlive()) yield return new WaitSeconds(anim!.GetCurrentAnimatorStateInfo(0).Length);
        if (earnedHappinessPerLevel > 0)
        {
            yield return AddScoreWithAnimation(earnedHappinessPerLevel);
            yield return new WaitSeconds(timeBetweenAdditionTarget);
        }
        ShowBonusText(UIBonusesType.Likes);
        if (earnedLikesPerLevel * MULTIPLIER > 0)
        {
            yield return AddScoreWithAnimation(earnedLikesPerLevel * MULTIPLIER);
            yield return new WaitSeconds(timeBetweenAdditionTarget);
        }
        if (level is not null)
        {
            foreach (var target in level.additionalTargets)
            {
                if (RowOf(target) is not { } row) continue;
                var price = PriceOf(target);
                ShowBonusText(row);
                if (price <= 0) continue;
                PanelParts.SetText(Bonus(row), price.ToString(CultureInfo.InvariantCulture));
                yield return AddScoreWithAnimation(price);
                yield return new WaitSeconds(timeBetweenAdditionTarget);
            }
        }
        yield return null;
        animatingReward = false;
    }

    private IEnumerator AddScoreWithAnimation(int amount)
    {
        PanelParts.SetActive(uiParticleScoreText, true);
        var start = sumHappiness;
        var target = start + amount;
        yield return CountUp(happinessScoreText, start, target);
        sumHappiness = target;
        yield return tenth;
        if (_flyingCoin.IsAlive() && happinessScoreText.IsAlive())
            FlyingCoins.Instance.Run(_flyingCoin, 10, happinessScoreText!.RectTransform, arrived =>
            {
                if (arrived == 0) StartRoutine(AddHappinessStepByStepInWallet(amount));
            }, _mainTargetIcon.IsAlive() ? _mainTargetIcon!.SceneObject : null, happinessScoreText.SceneObject);
        else StartRoutine(AddHappinessStepByStepInWallet(amount));
        yield return new WaitSeconds(duration);
    }

    private IEnumerator AddHappinessStepByStepInWallet(int amount)
    {
        var start = HappinessWallet().amount;
        yield return CountUp(walletText, start, start + amount);
        var settings = Settings;
        var unpaid = settings?.GetInt(UnpaidRevenueKey, 0) ?? 0;
        var paid = Math.Min(amount, unpaid);
        StoredChange.Run(settings, () =>
        {
            if (paid > 0) HappinessWallet().Add(paid);
            settings?.SetInt(UnpaidRevenueKey, Math.Max(unpaid - paid, 0));
        });
        yield return tenth;
    }

    // The count overshoots its target by a tenth so it lands on it a little before the end.
    private IEnumerator CountUp(Text? text, int from, int to)
    {
        var time = 0f;
        var shown = from;
        while (shown < to)
        {
            time += Time.DeltaTime;
            var t = duration <= 0f ? 1f : Math.Clamp(time / duration, 0f, 1f);
            shown = Math.Min((int)Lerp(from, to * 1.1f, t), to);
            if (text.IsAlive()) text!.Value = shown.ToString(CultureInfo.InvariantCulture);
            if (shown < to) yield return null;
        }
    }

    private void RequestCurrentLevel()
    {
        x2Possible = X2Possible();
        LevelController.Instance.onInited += OnLevelLoaded;
    }

    private void OnLevelLoaded()
    {
        var loaded = LevelController.Instance.loadedLevel;
        if (loaded is null) return;
        level = loaded;
        var line = Localizer.GetString("victory_level_number", "Level %%") ?? "Level %%";
        PanelParts.SetText(lblLevelNum, line.Replace("%%", loaded.levelNumber.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        PanelParts.SetActive(btnX2, x2Possible && loaded.levelNumber > 2);
    }

    private bool X2Possible()
    {
        var settings = Settings;
        // A missing or unreadable time counts as long past: the offer is possible.
        if (settings is null || !StoredStamp.TryRead(settings, NextX2TimeKey, out var next)) return true;
        return (next - Now).TotalMinutes <= 1.0;
    }

    private void ActivateOnlyEarnedBonuses()
    {
        foreach (var text in bonusesTextWithParticles)
        {
            if (!text.IsAlive()) continue;
            text.SceneObject.SetActive(false);
            RowObject(text)?.SetActive(false);
        }
        if (level is null) return;
        if (level.useLikes) RowObject(Bonus(UIBonusesType.Likes))?.SetActive(true);
        foreach (var target in level.additionalTargets)
            if (RowOf(target) is { } row) RowObject(Bonus(row))?.SetActive(true);
    }

    private void ShowBonusText(UIBonusesType row)
    {
        if (Bonus(row) is { } text && text.IsAlive()) text.SceneObject.SetActive(true);
    }

    private Text? Bonus(UIBonusesType row) => (int)row < bonusesTextWithParticles.Count ? bonusesTextWithParticles[(int)row] : null;

    // A bonus text sits in its row two levels down.
    private static SceneObject? RowObject(Text? text) => text.IsAlive() ? text!.SceneObject.Parent?.Parent : null;

    private static UIBonusesType? RowOf(LevelTarget? target) => target switch
    {
        NoDropTarget => UIBonusesType.NoDrop,
        AllNeedsTarget => UIBonusesType.AllNeeds,
        NoYellowTarget { character: "Baby" } => UIBonusesType.BabyLikes,
        NoYellowTarget { character: "Daughter" } => UIBonusesType.DaughterLikes,
        NoYellowTarget { character: "Husband" } => UIBonusesType.HusbandsLikes,
        _ => null,
    };

    private static int PriceOf(LevelTarget? target) => target switch
    {
        NoDropTarget t => t.PriceAdditionalGoal,
        AllNeedsTarget t => t.PriceAdditionalGoal,
        NoYellowTarget t => t.PriceAdditionalGoal,
        _ => 0,
    };

    private Wallet HappinessWallet() => happinessWallet.IsAlive() ? happinessWallet! : happinessWallet = Wallet.GetWallet(Wallet.CurrencyType.happiness, string.Empty);

    private void HidePanel()
    {
        PanelParts.SetActive(fadePanel, false);
        PanelParts.SetActive(winnerPanel, false);
    }

    private void Stop()
    {
        CancelInvoke(nameof(Open));
        StopRoutine(series);
        StopRoutine(doubling);
        series = default;
        doubling = default;
        // A wait given up here lets a late answer of the ads find nothing to do.
        waitingForAd = false;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
