/*
 * Drives the journal's list through injected mouse input, so that button, scroll view and camera
 * are exercised together. The constructor opens the journal by tapping its button before each
 * test, and the tests then wheel or drag and compare screen rectangles of the cards with that of
 * the view. Rectangles are measured afresh on each use because the cards move as the list scrolls.
 */
using System.Numerics;
using Lumora.Engine.Input;
using Lumora.Engine.Rendering;
using Lumora.Engine.UI;
using Lumora.Game.Presentation.Cameras;

namespace Lumora.Game.Tests.Economy.Workshop;

/// <summary>The journal's list of items, opened and scrolled with the mouse as a player does.</summary>
public sealed class JournalScrollTests : IDisposable
{
    private readonly WorkshopFixture game = new();
    private readonly InputInjector mouse;

    public JournalScrollTests()
    {
        mouse = new InputInjector(game.Host);
        var buttons = new List<Button>();
        game.Host.Scene.FindAll(buttons);
        // Inactive buttons may share the name, so only one visible in the hierarchy will do for a
        // tap.
        var journalButton = buttons.First(b => b.SceneObject.Name == "Journal" && b.SceneObject.ActiveInHierarchy);
        mouse.Tap(ScreenRect(RectTransform.Of(journalButton.SceneObject)).Center);
        Assert.True(game.Journal.IsOpen, "the journal button did not open the journal");
        // Gives the panel a second to finish opening, so that the rectangles are measured at rest.
        game.Host.StepSeconds(1);
    }

    public void Dispose() => game.Dispose();

    private ScrollRect List => game.Journal.SceneObject.GetComponentsInChildren<ScrollRect>().First(s => s.SceneObject.Name == "CardsView");

    /// <summary>
    /// Corner 0 is the lower left and corner 2 the upper right, which is enough to span an upright
    /// rectangle.
    /// </summary>
    private static RectF ScreenRect(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return RectF.FromMinMax(new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    private RectF View => ScreenRect(List.ViewRect);

    /// <summary>
    /// Y grows upwards, so sorting by the top edge in descending order makes index 0 the topmost
    /// card, whatever the order of the card list.
    /// </summary>
    private RectF Card(int fromTop) => game.Journal.itemCards.Select(c => ScreenRect(RectTransform.Of(c.SceneObject))).OrderByDescending(r => r.YMax).ElementAt(fromTop);

    private RectF FirstCard => Card(0);

    private RectF LastCard => Card(game.Journal.itemCards.Count - 1);

    private void AssertShowsWhole(RectF card)
    {
        var view = View;
        // Half a unit of slack absorbs the rounding of layout and scrolling; only the vertical
        // edges count, as the list scrolls that way.
        Assert.True(card.Y >= view.Y - 0.5f && card.YMax <= view.YMax + 0.5f, $"the card {card} is cut by the view {view}");
    }

    [Fact]
    public void TheWheelOverTheListScrollsItFromItsFirstToItsLastEntryAndLeavesTheHouseUnzoomed()
    {
        var camera = game.Host.Scene.FindFirst<CameraController>()!;
        var zoom = camera.zoom;
        mouse.MoveTo(View.Center);

        for (var i = 0; i < 20; i++) mouse.Scroll(1);
        AssertShowsWhole(FirstCard);
        // Without this a short list would show every card whole and the test would pass with no
        // scrolling at all.
        Assert.True(LastCard.Y < View.Y, "the list fits its view, so nothing here needs a scroll");
        // The normalized position is 1 at the top of the list and 0 at its end.
        Assert.Equal(1f, List.VerticalNormalizedPosition, 3);

        for (var i = 0; i < 20; i++) mouse.Scroll(-1);
        game.Host.StepSeconds(0.5f);
        AssertShowsWhole(LastCard);
        Assert.Equal(0f, List.VerticalNormalizedPosition, 3);
        // The same wheel also zooms the camera, so an unchanged zoom shows that the list kept the
        // scroll to itself.
        Assert.Equal(zoom, camera.zoom);
    }

    [Fact]
    public void DraggingTheListDownAndUpShowsItsFirstAndItsLastEntry()
    {
        var shown = game.Journal._lastItem;
        var view = View;
        // Both ends of the drag stay 40 units inside the view, so the press lands on the list
        // itself.
        var low = new Vector2(view.Center.X, view.Y + 40);
        var high = new Vector2(view.Center.X, view.YMax - 40);

        // Pulling downwards moves the content down and brings up its beginning; the second drag
        // does the opposite to reach the end.
        mouse.Drag(high, low, 20);
        game.Host.StepSeconds(1);
        AssertShowsWhole(FirstCard);
        Assert.True(LastCard.Y < View.Y, "the list fits its view, so nothing here needs a scroll");

        mouse.Drag(low, high, 20);
        game.Host.StepSeconds(1);
        AssertShowsWhole(LastCard);
        // A drag is not a tap on the card it began on.
        Assert.Equal(shown, game.Journal._lastItem);
    }
}
