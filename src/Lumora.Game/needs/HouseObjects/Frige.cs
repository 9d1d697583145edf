using System.Collections;
using Lumora.Engine.Animation;
using Lumora.Engine.Events;
using Lumora.Engine.Physics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Items;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Startup;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Presentation.Input;
using Lumora.Game.Presentation.Localization;
using Lumora.Game.Presentation.Widgets;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The fridge, where a dish begins: a tap opens its menu of ingredient buttons (or, in recipe
/// mode, dish buttons). The selection shows at once what it makes: a recipe's dish in a green
/// frame, an unknown dish while it may still grow into one, or spoiled food in red with the
/// "wrong" marker. A tap on a dish queues one of it for the mother to collect and closes the menu.
/// Ingredients and recipes unlock by level, the fridge itself from <see cref="openFromLevel"/>. A
/// level ending in a loss, a finish or a soft reset closes the menu and empties the queue.
/// The menu comes and goes with its animator's clips <see cref="AppearClip"/> and
/// <see cref="DisappearClip"/>, which switch it on and off and fade <see cref="currentAlpha"/>;
/// taps on the fridge and the result wait for the clip. Without an animator the menu shows and
/// goes at once and taps wait out <see cref="menuClipTime"/>.
/// </summary>
public class Frige : Component
{
    public const string OpenSound = "mechanics_open_fridge_door", CloseSound = "mechanics_close_fridge_door";
    public const string SpoiledFood = "Spoiled";
    public const string AppearClip = "FridgeMenu_Appear", DisappearClip = "FridgeMenu_Disappear";
    private static readonly int appearHash = Animator.StringToHash(AppearClip), disappearHash = Animator.StringToHash(DisappearClip);
    private const string Group = "Fridge";

    /// <summary>The last started fridge, for hints and tutorials.</summary>
    public static Frige? instance { get; private set; }

    /// <summary>0: ingredient mode; 1: recipe mode.</summary>
    public int mode;

    public List<Ingredient> frigeIngredients = new();

    public List<Receipt> receipts = new();

    public List<IngredientButton> ingredientButtons = new();

    /// <summary>The food template the selection configures; a tap on the result queues it and a copy takes its place.</summary>
    public Food? foodPrefab;

    public ItemsQueue? prefabStorage;

    /// <summary>The result slot; its clickable's tap takes the food.</summary>
    public SpriteRenderer? result;

    public SpriteRenderer? spoiledIcon, unknownObject, resultFrame;

    public Sprite? normalFrame, greenFrame, redFrame;

    public SceneObject? wrong;

    /// <summary>The menu; active while open.</summary>
    public SceneObject? frigeMenu;

    public SpriteButton? openRecipePanelBtn;

    public SceneObject? openedDoor, closedDoor;

    public Collider2D? openCollider;

    public int openFromLevel = 5;

    /// <summary>Whether a tap elsewhere closes the open menu (tutorials switch it off).</summary>
    public bool closeOnClick = true;

    /// <summary>Plays the menu's appear and disappear clips.</summary>
    public Animator? animatorFridgeMenu;

    /// <summary>The menu's opacity, moved by its clips; every sprite of the menu follows it.</summary>
    public float currentAlpha = 1f;

    /// <summary>How long taps wait after a change when the menu has no animator.</summary>
    public float menuClipTime = 0.25f;

    /// <summary>The current selection, without duplicates.</summary>
    [NonSerialized] public List<string> ingredients = new();

    [NonSerialized] public int currLevel = -1;

    [NonSerialized] public bool isAnimationPlaying;

    private readonly Action<GameActions, IDataProvider?> closeState, emptyQueue, resetted;
    private readonly Action<string, IDataProvider?> onTap;
    private readonly Action levelReady;
    private IDataBus? bus;
    private RoutineHandle? clip;
    private bool openclosing;
    private bool tapHandled;
    private float previousAlpha = 1f;
    private readonly List<SpriteRenderer> menuSprites = new();
    private readonly List<float> menuSpriteAlphas = new();

    public Frige()
    {
        closeState = (_, _) => CloseState();
        emptyQueue = (_, _) => prefabStorage?.Clear();
        // A soft reset closes a menu left open and forgets its queue, as a lost level does.
        resetted = (_, _) =>
        {
            CloseState();
            AskForLevel();
        };
        onTap = (_, data) => OnItemClicked(data);
        levelReady = () =>
        {
            if (this.IsAlive()) ApplyLevelSettings(LevelController.Instance.loadedLevel?.levelNumber ?? -1);
        };
    }

    /// <summary>The menu was last asked to open.</summary>
    public bool opened { get; private set; }

    /// <summary>Listens on <paramref name="databus"/> for the level's end and the soft reset.</summary>
    public void Connect(IDataBus? databus)
    {
        if (databus is null || ReferenceEquals(bus, databus)) return;
        bus?.ClearGroup(Group);
        bus?.RemoveListener(GameActions.Continue, emptyQueue);
        bus = databus;
        databus.OnSignal(GameActions.GameOver, closeState, Group);
        databus.OnSignal(GameActions.Finish, closeState, Group);
        databus.OnSignal(GameActions.Continue, emptyQueue);
        databus.OnSignal(GameActions.Resetted, resetted, Group);
    }

    /// <summary>The tap on the fridge: opens the menu, or closes it when open.</summary>
    public void Clicked()
    {
        if (isAnimationPlaying) return;
        CustomDebug.Log("[Frige] Clicked");
        if (frigeMenu.IsAlive() && frigeMenu.ActiveSelf) FridgeMenuClose();
        else FridgeMenuOpen();
        // The clip switches the menu on or off in a later frame; the click's own answer decides the door's sound now.
        var open = opened;
        if (!open) Clear();
        SFXPlayer.Play(open ? OpenSound : CloseSound, false, true, 1f, 0);
        if (!openclosing) StartRoutine(OpenClose());
    }

    public void FridgeMenuOpen()
    {
        opened = true;
        if (animatorFridgeMenu.IsAlive()) animatorFridgeMenu.Enabled = true;
        PlayClip(true);
    }

    public void FridgeMenuClose()
    {
        opened = false;
        PlayClip(false);
    }

    public void AddIngredient(IngredientButton button)
    {
        if (mode == 1)
        {
            ingredients.Clear();
            foreach (var other in ingredientButtons)
                if (other.IsAlive()) other.SetInsideState(false);
            button.SetInsideState(true);
        }
        if (!ingredients.Contains(button.ingredientName, StringComparer.Ordinal)) ingredients.Add(button.ingredientName);
        SFXPlayer.Play(Item.ClickSound, false, false, 1f, 0);
        ApplyIngredients();
    }

    public void RemoveIngredient(IngredientButton button)
    {
        ingredients.Remove(button.ingredientName);
        SFXPlayer.Play(Item.ClickSound, false, false, 1f, 0);
        ApplyIngredients();
    }

    /// <summary>Gives the buttons, in order, the ingredients of <paramref name="list"/> and clears the buttons left over; nothing for no list.</summary>
    public void ApplyIngredients(List<Ingredient>? list)
    {
        if (list is null) return;
        for (var i = 0; i < ingredientButtons.Count; i++)
            if (ingredientButtons[i].IsAlive()) ingredientButtons[i].Apply(i < list.Count ? list[i] : null);
    }

    /// <summary>Shows what the selection makes and writes it into the food template.</summary>
    public void ApplyIngredients()
    {
        var index = -1;
        var partial = false;
        if (mode != 0)
        {
            if (ingredients.Count > 0) index = receipts.FindIndex(r => string.Equals(r.foodName, ingredients[0], StringComparison.Ordinal));
        }
        else
        {
            for (var i = 0; i < receipts.Count; i++)
            {
                var recipe = receipts[i];
                if (!ingredients.All(n => recipe.ingredients.Contains(n, StringComparer.Ordinal))) continue;
                partial = true;
                if (recipe.ingredients.Count != ingredients.Count) continue;
                index = i;
                break;
            }
        }
        CustomDebug.LogWarning("[Frige] Apply " + ingredients.Count + " " + index + " " + (partial ? "True" : "False"));
        SetActive(spoiledIcon, false);
        SetActive(unknownObject, false);
        SetActive(result, false);
        if (index >= 0)
        {
            var recipe = receipts[index];
            SetActive(result, true);
            result!.Sprite = recipe.resultIcon;
            if (foodPrefab.IsAlive())
            {
                foodPrefab.foodType = recipe.foodName;
                foodPrefab.icon = recipe.inHandIcon;
                foodPrefab.inHandIcon = recipe.inHandIcon;
                if (foodPrefab.GetComponent<SpriteRenderer>() is { } look) look.Sprite = recipe.inHandIcon;
            }
            Frame(greenFrame, false);
        }
        else if (ingredients.Count == 0 || partial)
        {
            SetActive(unknownObject, true);
            Frame(normalFrame, false);
        }
        else
        {
            SetActive(spoiledIcon, true);
            if (foodPrefab.IsAlive()) foodPrefab.foodType = SpoiledFood;
            Frame(redFrame, true);
        }
        CustomDebug.Log("[Frige] Result " + foodPrefab?.foodType);
    }

    /// <summary>The tap on the result: queues the configured food for the mother and closes the menu.</summary>
    public void TakeFood()
    {
        if (isAnimationPlaying || !foodPrefab.IsAlive() || Scene is not { } scene) return;
        if (!result.IsAlive() || !result.SceneObject.ActiveSelf) return;
        CustomDebug.Log("[Frige] Clicked");
        var queued = foodPrefab;
        var copy = scene.Instantiate(queued.SceneObject, queued.SceneObject.Parent);
        copy.SetActive(false);
        copy.Name = queued.SceneObject.Name;
        copy.Transform.LocalPosition = queued.Transform.LocalPosition;
        CustomDebug.Log("[Frige] Add to queue " + copy.Name);
        prefabStorage?.Add(queued);
        foodPrefab = copy.GetComponent<Food>();
        Clear();
        FridgeMenuClose();
        SFXPlayer.Play(CloseSound, false, true, 1f, 0);
    }

    /// <summary>The recipe-book button: the HUD's recipe panel shows this fridge's recipes and ingredients.</summary>
    public void OpenRecipePanel() =>
        bus?.Signal(GameActions.BtnRecipePressed, new DataBox("Receipts", receipts, "FridgeIngredients", frigeIngredients));

    /// <summary>Empties the selection and unselects every button.</summary>
    public void Clear()
    {
        CustomDebug.Log("Clear");
        ingredients.Clear();
        foreach (var button in ingredientButtons)
            if (button.IsAlive()) button.Clear();
        ApplyIngredients();
    }

    /// <summary>The level's number decides which buttons show something, and whether the fridge can be tapped.</summary>
    public void ApplyLevelSettings(int level)
    {
        CustomDebug.LogError("[Frige] apply " + level);
        currLevel = level;
        isAnimationPlaying = false;
        if (currLevel < 0) return;
        if (openRecipePanelBtn.IsAlive()) openRecipePanelBtn.SceneObject.SetActive(false);
        if (openCollider.IsAlive()) openCollider.Enabled = currLevel >= openFromLevel;
        closeOnClick = true;
        var count = mode != 0 ? receipts.Count : frigeIngredients.Count;
        for (var i = 0; i < ingredientButtons.Count; i++)
        {
            var button = ingredientButtons[i];
            if (!button.IsAlive()) continue;
            if (mode != 0)
            {
                if (button.lblName.IsAlive()) button.lblName.SetActive(false);
                if (button.greenPlateBackground.IsAlive()) button.greenPlateBackground.SetActive(false);
                button.Apply(i < count && currLevel >= receipts[i].openlevel ? receipts[i] : null);
            }
            else
            {
                if (i < count) button.SetLabel(Localizer.GetString(frigeIngredients[i].name, frigeIngredients[i].name));
                if (button.greenPlateBackground.IsAlive()) button.greenPlateBackground.SetActive(i < count);
                button.Apply(i < count && currLevel >= frigeIngredients[i].openlevel ? frigeIngredients[i] : null);
            }
        }
    }

    /// <summary>The menu is closed at once and the queued dishes are forgotten (they stay hidden in the scene).</summary>
    public void CloseState()
    {
        CustomDebug.LogError("[Frige] Game over");
        StopAllRoutines();
        clip = null;
        openclosing = false;
        isAnimationPlaying = false;
        if (closedDoor.IsAlive()) closedDoor.SetActive(true);
        if (openedDoor.IsAlive()) openedDoor.SetActive(false);
        opened = false;
        if (frigeMenu.IsAlive()) frigeMenu.SetActive(false);
        if (animatorFridgeMenu.IsAlive()) animatorFridgeMenu.Enabled = false;
        ingredients.Clear();
        foreach (var button in ingredientButtons)
            if (button.IsAlive()) button.Clear();
        prefabStorage?.Clear();
    }

    /// <summary>The door opens for a moment.</summary>
    public IEnumerator OpenClose()
    {
        openclosing = true;
        if (openedDoor.IsAlive()) openedDoor.SetActive(true);
        if (closedDoor.IsAlive()) closedDoor.SetActive(false);
        yield return new WaitSeconds(0.3f);
        if (closedDoor.IsAlive()) closedDoor.SetActive(true);
        if (openedDoor.IsAlive()) openedDoor.SetActive(false);
        openclosing = false;
    }

    protected override void Start()
    {
        instance = this;
        if (result.IsAlive() && result.GetComponent<Clickable>() is { } slot)
        {
            slot.onClicked -= TakeFood;
            slot.onClicked += TakeFood;
        }
        Connect(Assembler.instance?.dataBus);
        if (!tapHandled)
        {
            EventDelegate.GetEvent(PlayerMovement.TapEventName).AddListener(onTap);
            tapHandled = true;
        }
        if (frigeMenu.IsAlive()) frigeMenu.GetComponentsInChildren(menuSprites, includeInactive: true);
        foreach (var sprite in menuSprites) menuSpriteAlphas.Add(sprite.Alpha);
        // The result slot starts as an empty selection shows it.
        ApplyIngredients();
        AskForLevel();
    }

    protected override void OnDestroy()
    {
        bus?.ClearGroup(Group);
        bus?.RemoveListener(GameActions.Continue, emptyQueue);
        bus = null;
        LevelController.Instance.onInited -= levelReady;
        if (tapHandled) EventDelegate.GetEvent(PlayerMovement.TapEventName).RemoveListener(onTap);
        tapHandled = false;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private void AskForLevel() => LevelController.Instance.onInited += levelReady;

    // A tap on anything but the fridge (or nothing) closes the open menu.
    private void OnItemClicked(IDataProvider? data)
    {
        if (!closeOnClick || !frigeMenu.IsAlive() || !frigeMenu.ActiveSelf) return;
        var tapped = data?.Get<IClickable>("Object");
        if (tapped is Component c && c.IsAlive())
            for (var o = c.SceneObject; o is not null; o = o.Parent)
                if (ReferenceEquals(o, SceneObject)) return;
        Clicked();
    }

    protected override void Update()
    {
        if (currentAlpha == previousAlpha) return;
        previousAlpha = currentAlpha;
        for (var i = 0; i < menuSprites.Count; i++)
            if (menuSprites[i].IsAlive()) menuSprites[i].Alpha = menuSpriteAlphas[i] * currentAlpha;
    }

    private void PlayClip(bool open)
    {
        if (clip is { } running) StopRoutine(running);
        clip = StartRoutine(Clip(open));
    }

    private IEnumerator Clip(bool open)
    {
        isAnimationPlaying = true;
        if (animatorFridgeMenu.IsAlive() && animatorFridgeMenu.HasState(open ? appearHash : disappearHash))
        {
            animatorFridgeMenu.Play(open ? appearHash : disappearHash, 0);
            yield return WaitEndOfFrame.Instance;
            var length = animatorFridgeMenu.GetCurrentAnimatorStateInfo(0).Length;
            if (length > 0f) yield return new WaitSeconds(length);
            isAnimationPlaying = false;
            clip = null;
            yield break;
        }
        // Without its clips the menu shows at once on opening and goes at once on closing.
        if (frigeMenu.IsAlive()) frigeMenu.SetActive(open);
        if (menuClipTime > 0f) yield return new WaitSeconds(menuClipTime);
        isAnimationPlaying = false;
        clip = null;
    }

    private void Frame(Sprite? sprite, bool isWrong)
    {
        if (resultFrame.IsAlive()) resultFrame.Sprite = sprite;
        if (wrong.IsAlive()) wrong.SetActive(isWrong);
    }

    private static void SetActive(Component? part, bool on)
    {
        if (part.IsAlive()) part.SceneObject.SetActive(on);
    }

    /// <summary>An ingredient button's record.</summary>
    [Serializable]
    public sealed class Ingredient
    {
        /// <summary>The name the button adds to the selection.</summary>
        public string ingredient = "";

        public Sprite? icon;

        /// <summary>The first level number on which it is offered.</summary>
        public int openlevel;

        /// <summary>The localization key of the button's label.</summary>
        public string name = "";
    }

    /// <summary>A dish the fridge's selection can make.</summary>
    [Serializable]
    public sealed class Receipt
    {
        public string foodName = "";

        public List<string> ingredients = new();

        public Sprite? resultIcon, inHandIcon;

        public int openlevel;
    }
}
