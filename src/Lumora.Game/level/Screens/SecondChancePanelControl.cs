using System.Globalization;
using Lumora.Engine.Animation;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Characters;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Menus;
using Lumora.Game.Economy.Shop;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Presentation.Localization;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// The offer after every lost level: <see cref="OpenDelay"/> seconds after
/// <see cref="GameActions.Fail"/> it shows why the level was lost and offers to play on for
/// crystals (60 more seconds when the time ran out; the level flow decides the rest on
/// <see cref="GameActions.Continue"/>). The price grows by <see cref="priceIncrement"/> with each
/// fail of one level attempt; from the third fail on, playing on also grants a booster. Leaving
/// signals <see cref="GameActions.SecondChanceExit"/>, which opens the lose panel.
/// <para>Once the panel has started to close, its buttons are ignored until it opens again, so a
/// double click never spends twice nor leaves twice.</para>
/// </summary>
public sealed class SecondChancePanelControl : IMenu
{
    /// <summary>Seconds from the fail to the panel's opening.</summary>
    public const float OpenDelay = 2f;

    /// <summary>The seconds a time-out adds, as the panel shows them.</summary>
    public const int AddedSeconds = 60;

    public SceneObject? secondChancePanel;
    public SceneObject? fadePanel;
    public Animator? anim;
    public Text? lblLevel;
    public Text? lblPrice;
    public Text? lblReason;
    public Text? lblScore;
    public Text? lblReason2;
    public Text? lblScore2;
    public Text? lblDescription;
    public Text? lblAddSeconds;
    public Image? imgReason;
    public Image? imgReason2;
    public SceneObject? bonusTime;
    public SceneObject? plus1;
    public SceneObject? bonusBoots;
    public SceneObject? plus2;
    public SceneObject? extraNotes;
    public int priceIncrement = 20;
    public int boosterType;

    private IDataBus? dataBus;
    private Level? currentLevel;
    private bool soundFadeOut;
    private float volume;
    private bool closing;

    /// <summary>Fails in the current level attempt.</summary>
    public int failCounter { get; private set; }

    /// <summary>Fails with reason 0, kept for tracing.</summary>
    public int failCounter0 { get; private set; }

    /// <summary>Fails with another reason, kept for tracing.</summary>
    public int failCounter1 { get; private set; }

    public int failReason { get; private set; }

    public bool timeIsOver { get; private set; }

    public bool allTasksDone { get; private set; }

    /// <summary>Closing the panel leaves the level (true) or plays on (false).</summary>
    public bool finish { get; private set; }

    /// <summary>The crystals playing on costs now.</summary>
    public int Price => failCounter * priceIncrement;

    /// <summary>The panel is showing.</summary>
    public bool IsOpen => secondChancePanel.IsAlive() && secondChancePanel.ActiveSelf;

    public override void Init(IDataBus databus)
    {
        dataBus = databus;
        HidePanel();
        TakeLevel();
        databus.OnSignal(GameActions.Fail, OnFail);
        databus.OnSignal(GameActions.Continue, OnContinue);
    }

    public override void Reset()
    {
        CancelInvoke(nameof(Open));
        failCounter = 0;
        failCounter0 = 0;
        failCounter1 = 0;
        finish = false;
        closing = false;
        HidePanel();
        TakeLevel();
    }

    /// <summary>
    /// The description's key: 0 neither a time-out nor a third fail, 1 a time-out, 2 a third fail,
    /// 3 a time-out from the third fail on (more time and a booster, told as at 2); other indexes have none.
    /// </summary>
    public static string GetDescriptionKey(int failIndex) => failIndex switch
    {
        0 => "seconds_chance_others",
        1 => "second_chance_time",
        // A third time-out brings both bonuses: without a key of its own its line stood empty.
        2 or 3 => "second_chance_time_booster",
        _ => string.Empty,
    };

    /// <summary>Shows the panel; called <see cref="OpenDelay"/> seconds after the fail.</summary>
    public void Open() => OpenPanel();

    public void OpenPanel()
    {
        closing = false;
        SceneObject.SetAsLastSibling();
        soundFadeOut = true;
        var seconds = Localizer.GetString("parameter_sec", "localization key = parameter_sec") ?? "localization key = parameter_sec";
        PanelParts.SetText(lblAddSeconds, seconds.Replace("%%", AddedSeconds.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        if (fadePanel.IsAlive()) fadePanel.SetActive(true);
        if (secondChancePanel.IsAlive()) secondChancePanel.SetActive(true);
        PanelParts.PlayState(anim, "Appear");
    }

    /// <summary>Animation event at the end of the appearance.</summary>
    public void SecondChancePopupAppeared() => SFXPlayer.Play("second_chance_popup_appear", false, true, 1f, 1);

    /// <summary>The continue button: pays the price and plays on; when the crystals are too few, asks for the small shop, or, when no store sells crystals, tells the player they lack them.</summary>
    public void ContinueBtnClick()
    {
        if (closing || !IsOpen) return;
        var crystals = Wallet.GetWallet(Wallet.CurrencyType.crystals, string.Empty);
        var price = Price;
        if (crystals.amount < price)
        {
            AskForCrystals();
        }
        else if (crystals.Spend(price))
        {
            closing = true;
            dataBus?.Signal(GameActions.Spend, new DataBox(
                "Currency", Wallet.CurrencyType.crystals, "Place", "second_chance", "Amount", price,
                "Place2", failCounter < 2 ? "buy_prolong_time_20k" : "buy_prolong_time_40k"));
            soundFadeOut = false;
            finish = false;
            Close();
            if (failCounter > 2) dataBus?.Signal(GameActions.BoosterUsed, new DataBox("Booster", boosterType));
        }
        SFXPlayer.Play("second_chance_button_click", false, true, 1f, 1);
    }

    /// <summary>The close button: leaves the offer.</summary>
    public void ExitButtonClick()
    {
        if (closing || !IsOpen) return;
        closing = true;
        finish = true;
        SFXPlayer.Play("close_window_button_click", false, true, 1f, 1);
        Close();
    }

    // A shop without a store has no crystals to sell, and opening it would only show an empty
    // shop: the player is told they lack crystals, and the offer stays behind with its exit.
    private void AskForCrystals()
    {
        if (Scene?.FindFirst<ShopPanel>() is { Store: null })
            dataBus?.Signal(GameActions.NotEnoughResources, new DataBox("ResourceType", Wallet.CurrencyType.crystals));
        else OpenSmallShop();
    }

    /// <summary>The crystals button: asks for the small shop.</summary>
    public void OpenSmallShop() => dataBus?.Signal(GameActions.BtnShopPressed, new DataBox("SmallShop", true));

    /// <summary>End of the closing animation: back into the level or on to the lose panel.</summary>
    public void Disappeared()
    {
        if (!IsOpen) return;
        HidePanel();
        LevelController.Instance.Pause(false);
        if (finish)
        {
            dataBus?.Signal(GameActions.SecondChanceExit);
            return;
        }
        foreach (var character in CharactersManager.Instance.All())
            if (character.IsAlive()) character.Continue();
        if (Player.instance.IsAlive()) Player.instance!.Continue();
        dataBus?.Signal(GameActions.Continue, new DataBox("Reason", failReason, "TimeIsOver", timeIsOver));
    }

    /// <summary>Development entry point: ends the offer as a loss.</summary>
    public void TestFinalLose() => Disappeared();

    protected override void Update()
    {
        if (soundFadeOut ? volume <= 0f : volume >= 1f) return;
        var dt = Time.DeltaTime;
        volume = soundFadeOut ? Math.Max(volume + (-0.1f - volume) * dt, 0f) : Math.Min(volume + (1.1f - volume) * dt, 1f);
        SFXPlayer.SetGroupVolume(0, volume);
        SFXPlayer.SetGroupVolume(9, volume);
    }

    protected override void OnDestroy()
    {
        dataBus?.RemoveListener(GameActions.Fail, OnFail);
        dataBus?.RemoveListener(GameActions.Continue, OnContinue);
    }

    // A level sent on by someone else (a tutorial, the developer tools) no longer waits for the offer.
    private void OnContinue(GameActions action, IDataProvider? data) => CancelInvoke(nameof(Open));

    private void OnFail(GameActions action, IDataProvider? data)
    {
        failReason = data?.Get<int>("Reason") ?? 0;
        var number = data?.Get<int>("Level") ?? 0;
        allTasksDone = data?.Get<bool>("AllDone") ?? false;
        timeIsOver = data?.Get<bool>("TimeIsOver") ?? false;

        failCounter += 1;
        PanelParts.SetText(lblPrice, Price.ToString(CultureInfo.InvariantCulture));
        if (failReason != 0) failCounter1 += 1;
        else failCounter0 += 1;
        var line = Localizer.GetString("fail_level_number", "Level %%") ?? "Level %%";
        PanelParts.SetText(lblLevel, line.Replace("%%", number.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));

        var booster = failCounter > 2;
        PanelParts.SetActive(bonusTime, timeIsOver);
        PanelParts.SetActive(plus1, timeIsOver);
        PanelParts.SetActive(bonusBoots, booster);
        PanelParts.SetActive(plus2, booster);
        PanelParts.SetActive(extraNotes, !timeIsOver && !booster);
        var key = GetDescriptionKey((timeIsOver ? 1 : 0) + (failCounter >= 3 ? 2 : 0));
        PanelParts.SetText(lblDescription, key.Length == 0 ? string.Empty : Localizer.GetString(key, key) ?? key);

        finish = true;
        PanelParts.SetText(lblReason, string.Empty);
        PanelParts.SetText(lblReason2, string.Empty);
        PanelParts.SetText(lblScore, string.Empty);
        ShowReasons();

        if (data?.Get<Character>("Character") is { } character && character.IsAlive()) character.Fail();
        else if (Player.instance.IsAlive()) Player.instance!.Fail();
        CancelInvoke(nameof(Open));
        Invoke(nameof(Open), OpenDelay);
    }

    private void ShowReasons()
    {
        if (currentLevel is null) return;
        string? reason = null;
        string? universal = null;
        Sprite? icon = null;
        if (currentLevel.mainTarget is { } main && !main.IsAccomplished())
        {
            reason = main.failReason;
            universal = main.universalFailReason;
            icon = main.failIcon;
            PanelParts.SetText(lblScore, currentLevel.targetScore.ToString(CultureInfo.InvariantCulture));
            PanelParts.SetText(lblScore2, "<color=#CE091B>" + main.score.ToString(CultureInfo.InvariantCulture) + "</color> / " + currentLevel.targetScore.ToString(CultureInfo.InvariantCulture));
            PanelParts.SetActive(lblScore2?.SceneObject, true);
        }
        foreach (var extra in currentLevel.additionalTargets)
        {
            if (extra is null || extra.IsAccomplished()) continue;
            reason = extra.failReason;
            universal = extra.universalFailReason;
            icon = extra.failIcon;
            PanelParts.SetText(lblScore, string.Empty);
            PanelParts.SetText(lblScore2, string.Empty);
            PanelParts.SetActive(lblScore2?.SceneObject, false);
        }
        // A goal drawn without a fail icon leaves the panel's own picture in place, not a blank square.
        if (icon is not null && imgReason.IsAlive()) imgReason!.Sprite = icon;
        if (icon is not null && imgReason2.IsAlive()) imgReason2!.Sprite = icon;
        if (reason is null) return;
        PanelParts.SetText(lblReason, Localized(reason));
        PanelParts.SetText(lblReason2, Localized(universal));
    }

    private void TakeLevel()
    {
        currentLevel = null;
        LevelController.Instance.onInited += OnLevelLoaded;
    }

    private void OnLevelLoaded() => currentLevel = LevelController.Instance.loadedLevel;

    private void Close()
    {
        if (!PanelParts.PlayState(anim, "Disappear2")) Disappeared();
    }

    private void HidePanel()
    {
        PanelParts.SetActive(fadePanel, false);
        PanelParts.SetActive(secondChancePanel, false);
    }

    private static string Localized(string? key) => string.IsNullOrEmpty(key) ? string.Empty : Localizer.GetString(key, key) ?? key;
}
