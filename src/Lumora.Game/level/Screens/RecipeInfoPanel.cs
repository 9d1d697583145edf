using System.Collections;
using Lumora.Engine.Animation;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// The HUD's recipe book, opened by the fridge's <see cref="GameActions.BtnRecipePressed"/>: a
/// scrolling list with one <see cref="RecipeElement"/> per recipe. The level is paused while it is
/// open. The rows are built again on every opening, so they follow the level being played.
/// Initialised by the HUD; its object is the panel itself and carries its animator, played on real
/// time because the game is paused meanwhile.
/// </summary>
public sealed class RecipeInfoPanel : Component
{
    /// <summary>Name of the spacer at each end of the list.</summary>
    public const string IndentName = "IndentGO";

    public const string AppearState = "RecipeInfoPanel_Appear", DisappearState = "RecipeInfoPanel_Disappear";

    /// <summary>The template of one row.</summary>
    public RecipeElement? recipeElement;

    /// <summary>The list's container.</summary>
    public SceneObject? content;

    public Animator? recipeInfoPanelAnimator;

    private readonly List<SceneObject> rows = new();
    private IDataBus? dataBus;
    private RoutineHandle closeRoutine;

    /// <summary>The recipes of the last <see cref="GameActions.BtnRecipePressed"/>.</summary>
    public List<Frige.Receipt> receipts { get; private set; } = new();

    /// <summary>The fridge's ingredients of the last <see cref="GameActions.BtnRecipePressed"/>.</summary>
    public List<Frige.Ingredient> fridgeIngredients { get; private set; } = new();

    /// <summary>The rows of the last opening, in list order.</summary>
    public IReadOnlyList<SceneObject> Rows => rows;

    /// <summary>The panel is showing (also while it closes).</summary>
    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>The disappear animation runs; another close is ignored.</summary>
    public bool closing { get; private set; }

    /// <summary>Hides the panel and listens for the fridge's recipe button.</summary>
    public void Init(IDataBus bus)
    {
        ArgumentNullException.ThrowIfNull(bus);
        dataBus?.RemoveListener(GameActions.BtnRecipePressed, OnRecipePressed);
        dataBus = bus;
        SceneObject.SetActive(false);
        bus.OnSignal(GameActions.BtnRecipePressed, OnRecipePressed);
    }

    /// <summary>Shows the panel, pauses the level and builds the rows from the recipes last received.</summary>
    public void OpenRecipePanel()
    {
        StopRoutine(closeRoutine);
        closeRoutine = default;
        closing = false;
        SceneObject.SetActive(true);
        PanelParts.PlayState(recipeInfoPanelAnimator, AppearState);
        dataBus?.Signal(GameActions.GamePaused);
        BuildRows();
    }

    /// <summary>The close button: the level goes on and the panel hides after its disappear animation.</summary>
    public void CloseRecipeInfoPanel()
    {
        if (!IsShown || closing) return;
        closing = true;
        closeRoutine = StartRoutine(Close());
    }

    /// <summary>Hides the panel at once.</summary>
    public void DisableObject()
    {
        StopRoutine(closeRoutine);
        closeRoutine = default;
        closing = false;
        SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        dataBus?.RemoveListener(GameActions.BtnRecipePressed, OnRecipePressed);
        dataBus = null;
    }

    private void OnRecipePressed(GameActions action, IDataProvider? data)
    {
        List<Frige.Receipt>? recipes = null;
        List<Frige.Ingredient>? ingredients = null;
        if (data is null || !data.Has("Receipts", ref recipes))
            Log.Warning("[RecipeInfoPanel] The recipe button sent no recipes; the list is empty.");
        data?.Has("FridgeIngredients", ref ingredients);
        receipts = recipes ?? new List<Frige.Receipt>();
        fridgeIngredients = ingredients ?? new List<Frige.Ingredient>();
        OpenRecipePanel();
    }

    private IEnumerator Close()
    {
        dataBus?.Signal(GameActions.GameUnpaused);
        var animated = PanelParts.PlayState(recipeInfoPanelAnimator, DisappearState);
        yield return WaitEndOfFrame.Instance;
        if (animated) yield return new WaitRealSeconds(recipeInfoPanelAnimator!.CurrentStateLength);
        closeRoutine = default;
        closing = false;
        SceneObject.SetActive(false);
    }

    // Rows left from an earlier opening would show the availability of the level they were built on.
    private void BuildRows()
    {
        foreach (var row in rows)
        {
            row.SetActive(false);
            Scene?.Destroy(row);
        }
        rows.Clear();
        if (!content.IsAlive() || Scene is not { } scene) return;
        if (!recipeElement.IsAlive())
        {
            Log.Warning("[RecipeInfoPanel] No row template is set; the list is empty.");
            return;
        }
        rows.Add(Indent(scene));
        foreach (var recipe in receipts)
        {
            if (recipe is null) continue;
            var element = scene.Instantiate(recipeElement!, content);
            element.SceneObject.SetActive(true);
            element.Init(recipe, fridgeIngredients);
            rows.Add(element.SceneObject);
        }
        rows.Add(Indent(scene));
    }

    private SceneObject Indent(Scene scene)
    {
        var indent = scene.CreateObject(IndentName, content);
        RectTransform.Of(indent).SizeDelta = new System.Numerics.Vector2(100, 10);
        return indent;
    }
}
