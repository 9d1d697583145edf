/*
 * Opens the recipe book over the running first level in two ways and closes it once by its cross.
 * The first opening goes through the fridge itself, and the second sends the bus signal directly
 * with changed ingredients. Checks on rows and signals run while the session lives. The two saved
 * frames are read back only after it is disposed.
 */
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Desktop.Tests.Window;

/// <summary>The fridge's recipe book over the first level in the real window: drawn with its rows, locked and open, and closed by a click on its cross.</summary>
[Collection(WindowTestCollection.Name)]
public sealed class RecipeBookWindowTests : IDisposable
{
    private readonly FrameFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void TheRecipeBookShowsARowPerRecipeOverThePausedLevelAndItsCrossClosesIt()
    {
        TestDisplay.Require();
        using var log = new LogCapture();
        var shot = folder["recipe-book.png"];
        var openShot = folder["recipe-book-open.png"];
        var unpaused = 0;
        using (var session = new FirstLevelSession(folder))
        {
            // Subscribed before the book opens, so the count covers the whole run up to the check:
            // opening must add nothing and the cross exactly one.
            session.Assembler.dataBus.OnSignal(GameActions.GameUnpaused, (_, _) => unpaused++);
            var fridge = session.Scene.FindFirst<Frige>()!;
            var book = session.Scene.FindFirst<GameplayPanelControl>()!.RecipeInfoPanel!;

            fridge.OpenRecipePanel();
            // The condition is never true, so this simply runs 15 frames before the shot.
            session.StepUntil(() => false, 15);
            session.Step(shot);
            Assert.Equal(fridge.receipts.Count + 2, book.Rows.Count);

            var cross = RectTransform.Of(book.SceneObject.Find("Card/Close")!);
            session.ClickScreen(cross.LocalToScreenPoint(Vector2.Zero));
            Assert.True(session.StepUntil(() => !book.IsShown, 30), "the cross did not close the book");
            Assert.Equal(1, unpaused);

            // The same recipes with every ingredient open: each row shows its dish and ingredient.
            var open = fridge.frigeIngredients.Select(i => new Frige.Ingredient { ingredient = i.ingredient, icon = i.icon, openlevel = 0, name = i.name }).ToList();
            // Setting openlevel to 0 on copies leaves the fridge's own ingredients as they were.
            session.Assembler.dataBus.Signal(GameActions.BtnRecipePressed, new DataBox("Receipts", fridge.receipts, "FridgeIngredients", open));
            session.StepUntil(() => false, 15);
            session.Step(openShot);
            // OfType drops the nulls from rows that carry no RecipeElement.
            Assert.All(book.Rows.Select(r => r.GetComponent<RecipeElement>()).OfType<RecipeElement>(), row => Assert.True(row.available));
            Assert.Empty(log.Messages(LogLevel.Error));
        }

        PanelShot.AssertPanelWithText(shot);
        PanelShot.AssertPanelWithText(openShot);
    }
}
