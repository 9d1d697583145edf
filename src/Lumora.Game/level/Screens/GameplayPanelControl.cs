using System.Globalization;
using Lumora.Engine.Animation;
using Lumora.Engine.Input;
using Lumora.Engine.Rendering;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Menus;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Economy.Boosters;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Levels.Goals;
using Lumora.Game.Needs;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// The HUD while a level is played: the time left (text, fill and arrow), the needs left, the main
/// goal's score against its target, the goal icons, the lamp and music buttons with the buy panel
/// of a single booster, the pause button (Escape presses it) and the drop buttons under the hands.
/// It receives the goal icons flying in from the goals banner ("LevelTargetsFly") and signals
/// <see cref="GameActions.GameStarted"/> <see cref="GameStartDelay"/> seconds after they start
/// flying. Hidden at creation and at every reset; shown at the fly-in; it slides out on
/// <see cref="GameActions.Win"/> and <see cref="GameActions.Fail"/> and back on
/// <see cref="GameActions.Continue"/> and <see cref="GameActions.GameStarted"/>.
/// Partial: the booster buttons and their buy panel are in GameplayPanelControl.Boosters.cs.
/// </summary>
public sealed partial class GameplayPanelControl : IMenu
{
    /// <summary>Seconds the flying icons are held before they set off.</summary>
    public const float IconsHoldSeconds = 0.25f;

    /// <summary>Seconds from the icons' release to <see cref="GameActions.GameStarted"/>.</summary>
    public const float StartAfterReleaseSeconds = 1f;

    /// <summary>Seconds from "LevelTargetsFly" to <see cref="GameActions.GameStarted"/>.</summary>
    public const float GameStartDelay = IconsHoldSeconds + StartAfterReleaseSeconds;

    /// <summary>The flying icons' speed, in flight progress per second.</summary>
    public const float IconSpeed = 2f;

    public SceneObject? panel;
    public Animator? panelAnimator;
    public Text? lblTimer;
    public Image? imgTimer;
    public Animator? animTimer;
    public SceneObject? arrowForTimer;
    public Text? timerForGameDesignText;
    public Text? desireCounterText;
    public Text? currScore;
    public Text? targetScore;
    public Image? happinessSlider;
    public SceneObject? targetDone;
    public Image? mainTargetIcon;
    public Image? flyingCoinIcon;
    public List<Image?> extraTargets = new();
    public Button? btnPause;
    public SceneObject? blocker;
    public Canvas? canvas;
    public RecipeInfoPanel? recipeInfoPanel;

    /// <summary>The drop buttons over the two hand slots; each shows only while its slot shows.</summary>
    public SceneObject? dropLeftButton, dropRightButton;

    [NonSerialized] private DisplayPlayerHands? hands;

    private static readonly int hideHash = Animator.StringToHash("Hide");
    private static readonly int showHash = Animator.StringToHash("Show");
    private static readonly WaitSeconds iconsHold = new(IconsHoldSeconds);
    private static readonly WaitSeconds startAfterRelease = new(StartAfterReleaseSeconds);

    private IDataBus? databus;
    private RoutineHandle flyRoutine;
    private readonly List<SceneObject> flying = new();
    private bool paused;

    /// <summary>The loaded level's main goal, once the level is known.</summary>
    public LevelTarget? levelTarget { get; private set; }

    /// <summary>Shows the elapsed time as well (the application settings' developer mode).</summary>
    public bool developerMode { get; private set; }

    /// <summary>The recipe book the fridge opens.</summary>
    public RecipeInfoPanel? RecipeInfoPanel => recipeInfoPanel;

    /// <summary>Whether the HUD is shown.</summary>
    public bool IsShown => panel?.ActiveSelf ?? false;

    public override void Init(IDataBus bus)
    {
        ArgumentNullException.ThrowIfNull(bus);
        databus = bus;
        arrowForTimer?.SetActive(false);
        recipeInfoPanel?.Init(bus);
        HideBuyPanel();

        developerMode = Core.Startup.Assembler.instance?.Settings?.developerMode ?? false;
        timerForGameDesignText?.SceneObject.SetActive(developerMode);

        bus.OnSignal<GameActions>(GameActions.BoosterUsed, OnBoosterUsed);
        bus.OnSignal<GameActions>(GameActions.BoosterCanceled, OnBoosterCanceled);
        bus.OnSignal<GameActions>(GameActions.StartingGame, OnRefreshBoosters);
        bus.OnSignal<GameActions>(GameActions.RefreshBoosters, OnRefreshBoosters);
        bus.OnSignal<GameActions>(GameActions.AllModulesInitialized, OnAllModulesInitialized);
        bus.OnSignal<GameActions>(GameActions.GameOver, OnGameOver);
        bus.OnSignal<GameActions>(GameActions.Win, OnResult);
        bus.OnSignal<GameActions>(GameActions.Fail, OnResult);
        bus.OnSignal<GameActions>(GameActions.Continue, OnContinue);
        bus.OnSignal<GameActions>(GameActions.GameStarted, OnGameStarted);
        bus.OnSignal<GameActions>(GameActions.Finish, OnFinish);
        bus.OnSignal<GameActions>(GameActions.GamePaused, OnPaused);
        bus.OnSignal<GameActions>(GameActions.GameUnpaused, OnPaused);
        bus.OnSignal(MainMenu.HidePauseSignal, OnPauseShown);
        bus.OnSignal(MainMenu.ShowPauseSignal, OnPauseShown);
        bus.OnSignal(TargetsFly.FlySignal, OnTargetsFly);
        InitBoosters();
        RequestLevel();

        panel?.SetActive(false);
        ResetAnimator();
        EventDelegate.GetEvent(LevelController.TimerPausedEvent).AddListener(OnLevelTimerPaused);
        bus.GetProviderAsync<Player>("Player", provider =>
        {
            mother = provider.Get<Player>("Player");
            AttachToMother();
        });
        mainTargetIcon?.SceneObject.Parent?.SetActive(false);
        targetScore?.SceneObject.Parent?.SetActive(false);
    }

    public override void Reset()
    {
        canUseBoosters = true;
        panel?.SetActive(false);
        arrowForTimer?.SetActive(false);
        ResetAnimator();
        targetDone?.SetActive(false);
        if (happinessSlider is not null) happinessSlider.FillAmount = 0f;
        mainTargetIcon?.SceneObject.Parent?.SetActive(false);
        targetScore?.SceneObject.SetActive(true);
        targetScore?.SceneObject.Parent?.SetActive(false);
        paused = false;
        // A recipe book left open would keep the next level's screen covered.
        recipeInfoPanel?.DisableObject();
        ForgetShownNumbers();
        DestroyFlying();
        RequestLevel();
    }

    public void Pause()
    {
        databus?.Signal(GameActions.BtnPausePressed);
        PanelTexts.Sound("regular_button_click");
    }

    /// <summary>The drop button under the left hand: the mother puts down what it holds.</summary>
    public void DropLeft() => EventDelegate.GetEvent(Player.DropLeftEventName).Trigger();

    /// <summary>The drop button under the right hand.</summary>
    public void DropRight() => EventDelegate.GetEvent(Player.DropRightEventName).Trigger();

    // Late, so a lesson or the story that hid the slots this frame has done so.
    protected override void LateUpdate() => KeepDropsWithHands();

    // A drop button over an empty spot says nothing: the hand slots hide while the story plays and
    // while the first lesson has not yet shown them, and the buttons go with them.
    private void KeepDropsWithHands()
    {
        if (!hands.IsAlive()) hands = Scene?.FindFirst<DisplayPlayerHands>();
        if (!hands.IsAlive()) return;
        var slotsShown = hands!.GetComponent<Canvas>() is not { } slots || slots.Enabled;
        Follow(dropLeftButton, slotsShown, hands.leftHand);
        Follow(dropRightButton, slotsShown, hands.rightHand);
    }

    private static void Follow(SceneObject? button, bool slotsShown, Image? slot)
    {
        if (!button.IsAlive() || !slot.IsAlive()) return;
        var shown = slotsShown && slot.SceneObject.ActiveInHierarchy;
        if (button.ActiveSelf != shown) button.SetActive(shown);
    }

    /// <summary>Time as minutes, ":" and two-digit seconds (605 → "10:05"); a negative time reads "0:00".</summary>
    public static string FormatTime(int seconds)
    {
        var t = Math.Max(0, seconds);
        var minutes = (t / 60).ToString(CultureInfo.InvariantCulture);
        var rest = t % 60;
        return minutes + (rest <= 9 ? ":0" : ":") + rest.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The goal progress fill: score over target, empty for a target of 0 or less, never above full.</summary>
    public static float Fill(int score, int target) => target <= 0 ? 0f : Math.Clamp((float)score / target, 0f, 1f);

    /// <summary>Refreshes the timer, the needs counter and the goal score (whole seconds). Texts are rewritten only when their number changes, so a steady frame makes no garbage.</summary>
    public void UpdateTimer(int timeLeft, int currentTime)
    {
        if (developerMode && timerForGameDesignText is not null && Changed(ref shownElapsed, currentTime)) timerForGameDesignText.Value = FormatTime(currentTime);
        if (lblTimer is not null && Changed(ref shownTimeLeft, timeLeft)) lblTimer.Value = FormatTime(timeLeft);

        var f = LevelController.Instance.TimeLeftPercent();
        if (imgTimer is not null) imgTimer.FillAmount = f;
        if (f < 1f && arrowForTimer is { ActiveSelf: false }) arrowForTimer.SetActive(true);

        var left = TasksModule.instance?.LeftNeeds() ?? 0;
        if (desireCounterText is not null && Changed(ref shownNeeds, left)) desireCounterText.Value = left.ToString(CultureInfo.InvariantCulture);

        if (levelTarget is not { initialized: true } goal) return;
        if (currScore is not null && Changed(ref shownScore, goal.score)) currScore.Value = goal.score.ToString(CultureInfo.InvariantCulture);
        if (targetScore is not null && Changed(ref shownTarget, goal.targetScore)) targetScore.Value = goal.targetScore.ToString(CultureInfo.InvariantCulture);
        if (happinessSlider is not null) happinessSlider.FillAmount = Fill(goal.score, goal.targetScore);
        var reached = goal.targetScore > 0 && goal.score >= goal.targetScore;
        if (reached && targetDone is { ActiveSelf: false })
        {
            targetDone.SetActive(true);
            targetScore?.SceneObject.SetActive(false);
        }
        else if (!reached && targetDone is { ActiveSelf: true }) targetDone.SetActive(false);
    }

    private static bool Changed(ref int shown, int value)
    {
        if (shown == value) return false;
        shown = value;
        return true;
    }

    // What the texts show now; int.MinValue until first written (and again after a reset).
    private int shownTimeLeft = int.MinValue, shownElapsed = int.MinValue, shownNeeds = int.MinValue, shownScore = int.MinValue, shownTarget = int.MinValue;

    private void ForgetShownNumbers() => shownTimeLeft = shownElapsed = shownNeeds = shownScore = shownTarget = int.MinValue;

    protected override void Update()
    {
        if (!IsShown) return;
        UpdateBoosterButtons();
        var timer = LevelController.Instance;
        UpdateTimer((int)timer.TimeLeft(), (int)timer.CurrentTime());
        // The recipe book unpauses as it starts closing; the Escape that closed it must not pause.
        // An open panel (the shop, the result panels) owns Escape: the level behind it stays as it is.
        if (!paused && recipeInfoPanel is not { IsShown: true } && btnPause is { Interactable: true } && btnPause.SceneObject.ActiveInHierarchy
            && Application?.Input.GetKeyDown(KeyCode.Escape) == true && Scene is { } scene && !EscapeCloses.AnyOpen(scene)
            && Application.Input.TakeKeyDown(KeyCode.Escape)) Pause();
    }

    protected override void OnDestroy()
    {
        EventDelegate.GetEvent(LevelController.TimerPausedEvent).RemoveListener(OnLevelTimerPaused);
        DetachFromMother();
    }

    private void ResetAnimator()
    {
        if (panelAnimator is null) return;
        panelAnimator.ResetTrigger(hideHash);
        panelAnimator.ResetTrigger(showHash);
        if (panelAnimator.HasState("Hided")) panelAnimator.Play("Hided");
    }

    private void Slide(bool show)
    {
        if (panelAnimator is null) return;
        panelAnimator.ResetTrigger(show ? hideHash : showHash);
        panelAnimator.SetTrigger(show ? showHash : hideHash);
    }

    private void RequestLevel()
    {
        levelTarget = null;
        LevelController.Instance.onInited += OnLevelLoaded;
    }

    private void OnLevelLoaded()
    {
        var controller = LevelController.Instance;
        if (controller.loadedLevel is not { } level) return;
        levelTarget = level.mainTarget;
        ForgetShownNumbers();
        if (levelTarget is { } main)
        {
            if (currScore is not null) currScore.Value = "0";
            if (targetScore is not null) targetScore.Value = level.targetScore.ToString(CultureInfo.InvariantCulture);
            PanelTexts.SetIcon(mainTargetIcon, main.icon);
            PanelTexts.SetIcon(flyingCoinIcon, main.fcIcon);
            PanelTexts.SetTooltip(mainTargetIcon?.SceneObject.Parent, main.tooltip);
        }
        PanelTexts.ShowExtraGoals(extraTargets, level.additionalTargets, tooltips: true);
        // A slot's icon shows once its flying copy has landed, and its round frame with it: the
        // frame alone read as an empty goals box for the second of the flight.
        for (var i = 0; i < level.additionalTargets.Count && i < extraTargets.Count; i++)
            ShowExtraSlot(extraTargets[i], false);
        foreach (var button in Buttons()) button.ApplyLevelNumber(level.levelNumber, controller.loadedHouseInd);
    }

    private void OnTargetsFly(string signal, IDataProvider? data)
    {
        if (btnPause is not null) btnPause.Interactable = false;
        SceneObject.SetAsLastSibling();
        targetDone?.SetActive(false);
        panel?.SetActive(true);
        Slide(show: true);
        var timer = LevelController.Instance;
        UpdateTimer((int)timer.TimeLeft(), (int)timer.CurrentTime());
        // A lesson may have stood the clock still before this screen heard of it (its hold comes
        // with the level's scripts); the time shows the clock as it is when it comes forward.
        if (animTimer is not null && animTimer.Enabled != timer.levelTimer.paused) ShowTimerPaused(timer.levelTimer.paused);

        if (data is not null)
        {
            // A level without a main goal has nothing to show for it: its icons are dropped.
            if (levelTarget is null)
            {
                Discard(data, "MainTargetIcon");
                Discard(data, "MainTargetScore");
            }
            else
            {
                Launch(data, "MainTargetIcon", mainTargetIcon?.SceneObject, () => mainTargetIcon?.SceneObject.Parent?.SetActive(true));
                Launch(data, "MainTargetScore", targetScore?.SceneObject, () => targetScore?.SceneObject.Parent?.SetActive(true));
            }
            var extras = 0;
            data.Has("NumExtraTargets", ref extras);
            for (var i = 0; i < extras && i < extraTargets.Count; i++)
            {
                var slot = extraTargets[i];
                Launch(data, "ExtraTargetIcon" + i.ToString(CultureInfo.InvariantCulture), slot?.SceneObject, () => ShowExtraSlot(slot, true));
            }
        }
        ShowPrices();
        StopRoutine(flyRoutine);
        flyRoutine = StartRoutine(FlyIn());
    }

    private void Launch(IDataProvider data, string key, SceneObject? target, Action landed)
    {
        SceneObject? icon = null;
        if (!data.Has(key, ref icon) || icon is null || !icon.IsAlive()) return;
        var at = icon.Transform.Position;
        icon.SetParent(panel?.Parent ?? SceneObject, keepWorldPosition: true);
        icon.Transform.Position = at;
        var coin = icon.AddComponent<Lumora.Game.Presentation.Rewards.FlyingCoin>();
        coin.moveSpeed = IconSpeed;
        coin.posFactor = 1f;
        coin.SetPositions(new System.Numerics.Vector2(at.X, at.Y), new System.Numerics.Vector2(at.X, at.Y), target, new System.Numerics.Vector2(icon.Transform.LocalScale.X, icon.Transform.LocalScale.Y));
        coin.onDone += () =>
        {
            flying.Remove(icon);
            landed();
        };
        flying.Add(icon);
    }

    private static void ShowExtraSlot(Image? slot, bool shown)
    {
        if (slot is null || !slot.SceneObject.IsAlive()) return;
        slot.Enabled = shown;
        if (slot.SceneObject.Parent?.GetComponent<Image>() is { } frame) frame.Enabled = shown;
    }

    private void Discard(IDataProvider data, string key)
    {
        SceneObject? icon = null;
        if (data.Has(key, ref icon) && icon is not null && icon.IsAlive()) Scene?.Destroy(icon);
    }

    private System.Collections.IEnumerator FlyIn()
    {
        foreach (var icon in flying) icon.SetActive(false);
        yield return iconsHold;
        foreach (var icon in flying) if (icon.IsAlive()) icon.SetActive(true);
        yield return startAfterRelease;
        flyRoutine = default;
        databus?.Signal(GameActions.GameStarted);
    }

    private void DestroyFlying()
    {
        foreach (var icon in flying) if (icon.IsAlive()) Scene?.Destroy(icon);
        flying.Clear();
    }

    private void OnGameOver(GameActions action, IDataProvider? data)
    {
        blocker?.SetActive(true);
        canUseBoosters = false;
    }

    private void OnResult(GameActions action, IDataProvider? data) => Slide(show: false);

    private void OnContinue(GameActions action, IDataProvider? data)
    {
        Slide(show: true);
        blocker?.SetActive(false);
        canUseBoosters = true;
    }

    private void OnGameStarted(GameActions action, IDataProvider? data)
    {
        Slide(show: true);
        blocker?.SetActive(false);
        if (btnPause is not null) btnPause.Interactable = true;
    }

    // A level left while its icons still fly must not start its clock afterwards.
    private void OnFinish(GameActions action, IDataProvider? data)
    {
        StopRoutine(flyRoutine);
        flyRoutine = default;
    }

    private void OnPaused(GameActions action, IDataProvider? data) => paused = action == GameActions.GamePaused;

    private void OnPauseShown(string signal, IDataProvider? data) =>
        btnPause?.SceneObject.SetActive(string.Equals(signal, MainMenu.ShowPauseSignal, StringComparison.Ordinal));

    private void OnLevelTimerPaused(string eventName, IDataProvider? data)
    {
        var state = false;
        if (data is null || !data.Has("State", ref state)) return;
        ShowTimerPaused(state);
    }

    private void ShowTimerPaused(bool state)
    {
        if (animTimer is not null) animTimer.Enabled = state;
        if (state || lblTimer is null) return;
        // The paused look breathes the time; switched off mid-breath it would stay shrunk.
        if (animTimer is not null && ReferenceEquals(animTimer.SceneObject, lblTimer.SceneObject)) lblTimer.Transform.LocalScale = System.Numerics.Vector3.One;
        lblTimer.Color = Color.White;
        if (lblTimer.GetComponent<Outline>() is { } outline) outline.EffectColor = outline.EffectColor.WithAlpha(50f / 255f);
    }
}
