/*
 * Tests the recipe book that opens from the HUD while a level runs. A level is started first, then
 * Press sends the BtnRecipePressed signal with recipes and fridge ingredients made up by the test,
 * and Panel and Elements read back the rows built from them. One test uses the scene's own fridge
 * instead. The others cover pausing, closing and an opening without data, which depend on stepping
 * the host until the closing has finished.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Input;
using Lumora.Engine.Rendering;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tests.Levels.Screens;

/// <summary>The HUD's recipe book on the shipped scene (level 1): a row per recipe, open or locked by the fridge's ingredients, with the level paused while it shows.</summary>
public sealed class RecipePanelTests : IDisposable
{
    private readonly ScreensFixture f = new();

    public RecipePanelTests()
    {
        f.Play();
        f.Host.StepSeconds(1);
        // The cases below compare opening levels with level 1, so a start on another level must
        // fail here.
        Assert.Equal(1, LevelController.Instance.loadedLevel!.levelNumber);
    }

    public void Dispose() => f.Dispose();

    private RecipeInfoPanel Panel => f.Panel<GameplayPanelControl>().RecipeInfoPanel!;

    private static Sprite Picture(string name) => new(name, new Texture(name, 4, 4));

    /// <summary>
    /// The picture carries the ingredient's name, so a sprite can be recognised by it; the dish's
    /// picture works the same way and is checked as "Dish".
    /// </summary>
    private static Frige.Ingredient Ingredient(string name, int openlevel) => new() { ingredient = name, openlevel = openlevel, icon = Picture(name) };

    private static Frige.Receipt Recipe(params string[] ingredients) => new() { foodName = "Dish", ingredients = ingredients.ToList(), resultIcon = Picture("Dish") };

    /// <summary>
    /// The lists travel as name and value pairs, and the panel finds them by these two names.
    /// Sending the signal directly lets a test choose the data without touching the scene's fridge.
    /// </summary>
    private void Press(List<Frige.Receipt> recipes, List<Frige.Ingredient> ingredients) =>
        f.Bus.Signal(GameActions.BtnRecipePressed, new DataBox("Receipts", recipes, "FridgeIngredients", ingredients));

    /// <summary>
    /// Rows also holds the spacers, which have no RecipeElement; OfType drops the nulls they give.
    /// </summary>
    private List<RecipeElement> Elements() => Panel.Rows.Select(r => r.GetComponent<RecipeElement>()).OfType<RecipeElement>().ToList();

    /// <summary>
    /// A case holds the recipe's ingredients, the fridge's ingredients with their opening levels,
    /// whether the dish is available, and how many ingredient icons show. Rasp at 2 is above level
    /// 1, so that recipe is locked and shows 0 icons, although Dough is open.
    /// </summary>
    public static TheoryData<string[], (string name, int level)[], bool, int> Availability => new()
    {
        // Every ingredient opens at or below level 1: the dish and each ingredient show.
        { new[] { "Dough", "Rasp" }, new[] { ("Dough", 1), ("Rasp", 0) }, true, 2 },
        // One opens above the level: a question mark over dimmed slots.
        { new[] { "Dough", "Rasp" }, new[] { ("Dough", 1), ("Rasp", 2) }, false, 0 },
        // The fridge does not have one of them at all.
        { new[] { "Dough", "Meat" }, new[] { ("Dough", 1) }, false, 0 },
        // A name listed twice in the fridge does not make up for a locked one.
        { new[] { "Dough", "Rasp" }, new[] { ("Dough", 1), ("Dough", 1), ("Rasp", 9) }, false, 0 },
        // More ingredients than the row has slots: the slots it has show, nothing breaks.
        { new[] { "A", "B", "C", "D" }, new[] { ("A", 1), ("B", 1), ("C", 1), ("D", 1) }, true, 3 },
    };

    [Theory]
    [MemberData(nameof(Availability))]
    public void ARecipeShowsItsDishOnlyWhenEveryIngredientIsOpenAtTheLevel(string[] recipe, (string name, int level)[] fridge, bool available, int icons)
    {
        Press(new List<Frige.Receipt> { Recipe(recipe) }, fridge.Select(i => Ingredient(i.name, i.level)).ToList());

        var row = Assert.Single(Elements());
        Assert.Equal(available, row.available);
        Assert.Equal(available, row.recipeIcon!.SceneObject.ActiveSelf);
        Assert.Equal(!available, row.questionIcon!.SceneObject.ActiveSelf);
        // The dimming covers the backgrounds of all slots, not just those of the missing
        // ingredients.
        Assert.All(row.ingredientSettings, s => Assert.Equal(available ? 1f : RecipeElement.LockedAlpha, s.backIcon!.Color.A, 3));
        Assert.Equal(icons, row.ingredientSettings.Count(s => s.icon!.Enabled));
        if (available) Assert.Equal("Dish", row.recipeIcon.Sprite!.Name);
        // The warning must appear exactly when the recipe has more ingredients than the row has
        // slots: 4 against 3 in the last case, and in no other.
        Assert.Equal(recipe.Length > row.ingredientSettings.Count, f.Log.Messages(LogLevel.Warning).Any(m => m.Contains("[RecipeElement]", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheFridgesButtonListsItsRecipesBetweenTwoSpacersAllLockedOnTheFirstLevel()
    {
        var fridge = f.Host.Scene.FindFirst<Frige>()!;
        fridge.OpenRecipePanel();

        Assert.True(Panel.IsShown);
        // The two extra rows are the spacers at the top and bottom, so the first recipe sits at
        // index 1.
        Assert.Equal(fridge.receipts.Count + 2, Panel.Rows.Count);
        Assert.Equal(RecipeInfoPanel.IndentName, Panel.Rows[0].Name);
        Assert.Equal(RecipeInfoPanel.IndentName, Panel.Rows[^1].Name);
        Assert.Equal(fridge.receipts.Count, Elements().Count);
        Assert.All(Elements(), row => Assert.False(row.available));
        Assert.Same(Panel.content, Panel.Rows[1].Parent);
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void EveryOpeningBuildsTheRowsAgainFromWhatTheButtonSent()
    {
        // Both recipes are locked for different reasons: Dough opens at 9, and Rasp is not in the
        // fridge.
        Press(new List<Frige.Receipt> { Recipe("Dough"), Recipe("Rasp") }, new List<Frige.Ingredient> { Ingredient("Dough", 9) });
        Assert.All(Elements(), row => Assert.False(row.available));
        Panel.CloseRecipeInfoPanel();
        Assert.True(f.Host.StepUntil(() => !Panel.IsShown, 60));

        Press(new List<Frige.Receipt> { Recipe("Dough") }, new List<Frige.Ingredient> { Ingredient("Dough", 1) });
        f.Host.Step();

        Assert.True(Assert.Single(Elements()).available);
        // One recipe and two spacers make 3. Rows left over from the first opening, which had 4,
        // would raise the count.
        Assert.Equal(3, Panel.content!.Children.Count);
    }

    [Fact]
    public void TheLevelStandsStillWhileTheBookIsOpenAndOneCloseUnpausesItOnce()
    {
        Press(new List<Frige.Receipt> { Recipe("Dough") }, new List<Frige.Ingredient>());
        Assert.Equal(1, f.Count(GameActions.GamePaused));
        var left = LevelController.Instance.TimeLeft();
        f.Host.StepSeconds(2);
        Assert.Equal(left, LevelController.Instance.TimeLeft());

        Panel.CloseRecipeInfoPanel();
        Panel.CloseRecipeInfoPanel();
        // Closing takes time, so the book still shows right after the two calls. The second call
        // falls into that time and must not cause a second GameUnpaused.
        Assert.True(Panel.IsShown);
        Assert.True(f.Host.StepUntil(() => !Panel.IsShown, 60));
        f.Host.StepSeconds(1);

        Assert.Equal(1, f.Count(GameActions.GameUnpaused));
        Assert.True(LevelController.Instance.TimeLeft() < left);
    }

    [Fact]
    public void EscapeClosesTheBookWithoutPausingTheLevel()
    {
        Press(new List<Frige.Receipt>(), new List<Frige.Ingredient>());

        f.Host.Input.SetKey(KeyCode.Escape, true);
        f.Host.Step();
        f.Host.Input.SetKey(KeyCode.Escape, false);
        Assert.True(f.Host.StepUntil(() => !Panel.IsShown, 60));
        f.Host.StepSeconds(0.5f);

        // The open book uses up the Escape press, so the pause menu is not asked for, and the
        // level resumes once.
        Assert.Equal(0, f.Count(GameActions.BtnPausePressed));
        Assert.Equal(1, f.Count(GameActions.GameUnpaused));
    }

    [Fact]
    public void AButtonThatSendsNothingOpensAnEmptyBookAndSaysSo()
    {
        // The signal carries no data at all here, unlike the empty lists above: the book still
        // opens, without recipe rows, and logs a warning.
        f.Bus.Signal(GameActions.BtnRecipePressed);

        Assert.True(Panel.IsShown);
        Assert.Empty(Elements());
        Assert.Contains(f.Log.Messages(LogLevel.Warning), m => m.Contains("[RecipeInfoPanel]", StringComparison.Ordinal));
    }
}
