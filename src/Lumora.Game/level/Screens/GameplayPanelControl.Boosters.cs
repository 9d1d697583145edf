/*
 * Runs the lamp and music buttons of the level HUD and the panel that sells a single booster for
 * crystals. Init calls InitBoosters, which collects the buttons and routes their use events to
 * UseBooster; that applies the effect or, with no charge left, opens the buy panel through
 * AddBoosters. BuyBooster then takes the crystals, raises the stored count and signals
 * RefreshBoosters, on which the buttons refresh. The lamp also follows the mother's animation and
 * hands through event handlers, which AttachToMother and DetachFromMother keep on one player at a
 * time.
 */
using System.Globalization;
using Lumora.Engine.Animation;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Characters;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Economy;
using Lumora.Game.Economy.Boosters;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Needs;
using Lumora.Game.Presentation.Localization;

namespace Lumora.Game.Levels.Screens;

public sealed partial class GameplayPanelControl
{
    /// <summary>One booster offered for crystals in the buy panel.</summary>
    [Serializable]
    public sealed class IndividualBoosterSettings
    {
        public int boosterType;
        public Text? lblPrice;
        public int price;
        public string titleLocalizationKey = string.Empty;
    }

    /// <summary>Seconds the music button stays off after use.</summary>
    public const float MusicCooldownSeconds = 2f;

    /// <summary>The in-level buttons, index 0 the lamp, index 1 the music; button i stands for booster type i + 3. Unset ones come from <see cref="boosterSpawners"/>.</summary>
    public List<BoosterButton?> boosterBtns = new();

    /// <summary>Copies the shared booster buttons into the HUD, in button order.</summary>
    public List<TemplateSpawner?> boosterSpawners = new();

    public SceneObject? individualBoosterBuyPanel;
    public Animator? individualBoosterAnimator;
    public Text? titleText;
    /// <summary>
    /// Pictures of the buy panel, indexed by booster type; AddBoosters turns them all off before
    /// showing one.
    /// </summary>
    public List<SceneObject?> boostersGO = new();
    /// <summary>
    /// Indexed by booster type, since Offer reads boostersPacks[type]: reordering the list changes
    /// which price is charged, and a null entry makes BuyBooster do nothing for that type.
    /// </summary>
    public List<IndividualBoosterSettings?> boostersPacks = new();
    /// <summary>
    /// Marks indexed by the booster type in the signal, not by button index: the music sends 4, so
    /// its mark must be the fifth entry.
    /// </summary>
    public List<SceneObject?> usedBoosters = new();
    public SceneObject? speakerLeft;
    public SceneObject? speakerRight;
    public Lollipop? lollipop;
    public Upgrade? music;

    private const int FirstInLevelBooster = 3;
    private static readonly string hideId = "IndividualBusterPanel_Disappear";

    private Player? mother;
    /// <summary>
    /// The player whose events are subscribed now, kept apart from mother so that the old one can
    /// still be unsubscribed after mother is replaced.
    /// </summary>
    private Player? attachedMother;
    private bool motherAnimating;

    /// <summary>Cool-down of the music button, in seconds.</summary>
    public float disableTimer { get; private set; }

    /// <summary>False from game over until continue or the next reset.</summary>
    public bool canUseBoosters { get; private set; } = true;

    /// <summary>The purchase name of a booster type, as analytics knows it.</summary>
    public static string PurchaseName(int type) => type switch
    {
        0 => "buy_bootsbooster_15k",
        1 => "buy_happybooster_15k",
        2 => "buy_clockbooster_20k",
        3 => "buy_lampbooster_10k",
        4 => "buy_musicbooster_4k",
        _ => "unknwn",
    };

    /// <summary>
    /// Takes a button index, not a booster type: button 1 asks permission for type 4.
    /// </summary>
    public void UseBooster(int i)
    {
        if (!canUseBoosters) return;
        if (!Permissions.IsActionAllowed("UseBooster", new DataBox("BoosterIndex", i + FirstInLevelBooster))) return;
        if (i < 0 || i >= boosterBtns.Count || boosterBtns[i] is not { } button) return;
        // An empty button spends nothing: the purple rays move to it alone and its offer opens,
        // which also signals the pause.
        if (button.amount < 1)
        {
            foreach (var b in Buttons()) b.PurpleRays?.SceneObject.SetActive(false);
            button.PurpleRays?.SceneObject.SetActive(true);
            AddBoosters(i + FirstInLevelBooster);
            return;
        }
        if (i == 1)
        {
            // UpdateBoosterButtons counts this down and keeps the button disabled until it runs
            // out.
            disableTimer = MusicCooldownSeconds;
            if (music is not null)
            {
                // Only those here now get the music: later arrivals must not.
                UpgradesSystem.Instance.ApplyUpgrade(music);
                UpgradesSystem.Instance.RemoveUpgrade(music);
            }
            databus?.Signal(GameActions.BoosterApplied, new DataBox("Booster", 4));
            databus?.Signal(GameActions.BoosterUsed, new DataBox("Booster", 4));
            PanelTexts.Sound("musical_center_booster_activation");
        }
        else if (i == 0)
        {
            // Leaves before Used, so a mother who has a lollipop or full hands costs the lamp
            // nothing.
            if (mother is not null && (mother.IsHandsContainsItemOfType<Lollipop>() || mother.IsHandsFull)) return;
            if (lollipop is null)
            {
                Log.Warning("[HUD] The lamp has no lollipop to give; its charge is kept");
                return;
            }
            mother?.Magic(lollipop);
            databus?.Signal(GameActions.BoosterUsed, new DataBox("Booster", 3));
            PanelTexts.Sound("magic_lamp_booster_activation");
        }
        // Every return above skips this call, so a refused or merely offered booster is not marked
        // as used.
        button.Used();
    }

    /// <summary>
    /// Takes a booster type. For a type without an offer the title keeps its last text, but the
    /// panel still opens and the pause is still signalled; CloseIndividualBoosterPanel sends the
    /// matching GameUnpaused.
    /// </summary>
    public void AddBoosters(int type)
    {
        var offer = Offer(type);
        if (titleText is not null && offer is not null)
            titleText.Value = Localizer.GetString(offer.titleLocalizationKey, "localization key = " + offer.titleLocalizationKey) ?? offer.titleLocalizationKey;
        foreach (var picture in boostersGO) picture?.SetActive(false);
        individualBoosterBuyPanel?.SetActive(true);
        if (type >= 0 && type < boostersGO.Count) boostersGO[type]?.SetActive(true);
        databus?.Signal(GameActions.GamePaused);
    }

    public void CloseIndividualBoosterPanel()
    {
        // With the closing state present the panel stays active while it plays; otherwise it is
        // hidden at once. The unpause below does not wait for the animation.
        if (individualBoosterAnimator is not null && individualBoosterAnimator.HasState(hideId)) individualBoosterAnimator.Play(hideId);
        else DeactivateGamobjects();
        foreach (var b in Buttons()) b.PurpleRays?.SceneObject.SetActive(false);
        databus?.Signal(GameActions.GameUnpaused);
    }

    /// <summary>The end of the buy panel's closing.</summary>
    public void DeactivateGamobjects() => individualBoosterBuyPanel?.SetActive(false);

    public void BuyBooster(int type)
    {
        if (Offer(type) is not { } offer) return;
        var crystals = Wallet.GetWallet(Wallet.CurrencyType.crystals);
        // A balance equal to the price is enough; anything less asks for the small shop instead
        // and changes nothing.
        if (crystals.amount < offer.price)
        {
            databus?.Signal(GameActions.BtnShopPressed, new DataBox("SmallShop", true));
            return;
        }
        var settings = Application?.Settings;
        var bought = StoredChange.TryRun(settings, () =>
        {
            // A refused payment returns before the count is touched, so no booster is added and
            // none of the signals below are sent.
            if (!crystals.Spend(offer.price)) return false;
            var key = "BoosterNum" + type.ToString(CultureInfo.InvariantCulture);
            // A count never stored reads as 3, so the first purchase writes 4.
            settings?.SetInt(key, (settings.GetInt(key, 3)) + 1);
            return true;
        });
        if (!bought) return;
        databus?.Signal(GameActions.RefreshBoosters);
        databus?.Signal(GameActions.BuyBooster, new DataBox("Booster", type));
        databus?.Signal(GameActions.Spend, new DataBox("Currency", Wallet.CurrencyType.crystals, "Place", "buy_booster", "Amount", offer.price, "Place2", PurchaseName(type)));
    }

    private IndividualBoosterSettings? Offer(int type) => type >= 0 && type < boostersPacks.Count ? boostersPacks[type] : null;

    private IEnumerable<BoosterButton> Buttons()
    {
        foreach (var b in boosterBtns) if (b is not null) yield return b;
    }

    private void InitBoosters()
    {
        // Pads the list with nulls so that slot i exists, then fills only empty slots: a button
        // already assigned wins over the spawned copy.
        for (var i = 0; i < boosterSpawners.Count; i++)
        {
            while (boosterBtns.Count <= i) boosterBtns.Add(null);
            boosterBtns[i] ??= boosterSpawners[i]?.spawned?.GetComponentInChildren<BoosterButton>(includeInactive: true);
        }
        for (var i = 0; i < boosterBtns.Count; i++)
        {
            // The handler needs its own copy, because a for loop's variable is shared by all its
            // lambdas. With two buttons, both would otherwise call UseBooster(2), which the range
            // check drops.
            var index = i;
            if (boosterBtns[i] is { } button) button.onUse += _ => UseBooster(index);
        }
    }

    /// <summary>
    /// Closes without animation or signal, unlike CloseIndividualBoosterPanel, as Init needs before
    /// anything has been paused.
    /// </summary>
    private void HideBuyPanel()
    {
        individualBoosterBuyPanel?.SetActive(false);
        foreach (var picture in boostersGO) picture?.SetActive(false);
    }

    private void ShowPrices()
    {
        foreach (var offer in boostersPacks)
            if (offer?.lblPrice is { } label) label.Value = offer.price.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Update calls this only while the HUD is shown, so the cool-down stands still when it is
    /// hidden. The music needs at least one active need that has started; without a TasksModule it
    /// stays off.
    /// </summary>
    private void UpdateBoosterButtons()
    {
        var musicAllowed = false;
        if (TasksModule.instance is { } tasks)
        {
            var needs = tasks.ActiveNeeds();
            for (var i = 0; i < needs.Count && !musicAllowed; i++) musicAllowed = needs[i].started;
        }
        // The last step may overshoot, say 0.01 minus 0.016 giving -0.006, hence the test for zero
        // or less below.
        if (disableTimer > 0f) disableTimer -= Time.DeltaTime;
        if (boosterBtns.Count > 1) boosterBtns[1]?.SetEnabled(musicAllowed && disableTimer <= 0f);
    }

    private void OnBoosterUsed(GameActions action, IDataProvider? data)
    {
        // Stays -1 if the data brings no number, which the range check below rejects.
        var booster = -1;
        if (data is null || !data.Has("Booster", ref booster)) return;
        if (booster == 4)
        {
            speakerLeft?.SetActive(true);
            speakerRight?.SetActive(true);
        }
        if (booster >= 0 && booster < usedBoosters.Count) usedBoosters[booster]?.SetActive(true);
    }

    private void OnBoosterCanceled(GameActions action, IDataProvider? data)
    {
        var booster = -1;
        if (data is null || !data.Has("Booster", ref booster)) return;
        if (booster >= 0 && booster < usedBoosters.Count) usedBoosters[booster]?.SetActive(false);
    }

    private void OnRefreshBoosters(GameActions action, IDataProvider? data)
    {
        foreach (var b in Buttons()) b.Refresh();
    }

    /// <summary>
    /// The mother may be provided before or after this signal, so both places call AttachToMother;
    /// the later call does nothing if she is already attached.
    /// </summary>
    private void OnAllModulesInitialized(GameActions action, IDataProvider? data)
    {
        if (canvas is not null && Scene is { } scene && Lumora.Engine.Cameras.Camera.Main(scene) is ICanvasCamera camera) canvas.WorldCamera = camera;
        AttachToMother();
    }

    private void AttachToMother()
    {
        if (mother is null || ReferenceEquals(mother, attachedMother)) return;
        // Must come before the assignment, since it unsubscribes from attachedMother and then
        // clears it.
        DetachFromMother();
        attachedMother = mother;
        mother.startAnimation += OnMotherAnimationStarted;
        mother.finishAnimation += OnMotherAnimationFinished;
        mother.OnChanged += OnMotherHandsChanged;
    }

    private void DetachFromMother()
    {
        if (attachedMother is null) return;
        attachedMother.startAnimation -= OnMotherAnimationStarted;
        attachedMother.finishAnimation -= OnMotherAnimationFinished;
        attachedMother.OnChanged -= OnMotherHandsChanged;
        attachedMother = null;
    }

    private BoosterButton? Lamp => boosterBtns.Count > 0 ? boosterBtns[0] : null;

    private void OnMotherAnimationStarted()
    {
        Lamp?.SetEnabled(false);
        motherAnimating = true;
    }

    private void OnMotherAnimationFinished()
    {
        // From here hand changes steer the lamp again; it comes back on unless she now holds a
        // lollipop.
        motherAnimating = false;
        Lamp?.SetEnabled(!(attachedMother?.IsHandsContainsItemOfType<Lollipop>() ?? false));
    }

    private void OnMotherHandsChanged()
    {
        // Hand changes during an animation are ignored, otherwise they could switch the lamp back
        // on before it finishes.
        if (motherAnimating || attachedMother is null) return;
        Lamp?.SetEnabled(!(attachedMother.IsHandsContainsItemOfType<Lollipop>() || attachedMother.IsHandsFull));
    }
}
