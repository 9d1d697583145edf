/*
 * Sends pointer input to click handlers, sprite buttons and nested scroll views and checks who
 * reacts. Most input goes through the screen's injector; the sprite button is called directly. The
 * scroll tests share Pager, which puts a vertical list inside a horizontal pager, so the direction
 * of a drag decides which of the two moves.
 */
using System.Numerics;
using Lumora.Engine.UI;
using Lumora.Game.Presentation.Widgets;

namespace Lumora.Game.Tests.Presentation.Widgets;

public class PointerWidgetsTests
{
    /// <summary>
    /// The limit itself is excluded: 4.9 pixels still count as a click, 5 do not.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(4.9f, 1)]
    [InlineData(5f, 0)]
    [InlineData(40f, 0)]
    public void AReleaseLessThanFivePixelsFromThePressIsAClick(float moved, int clicks)
    {
        using var screen = new ScreenFixture();
        var handler = screen.Panel("Icon", 0, 0, 200, 200).AddComponent<UIEventHandler>();
        var heard = 0;
        var downs = new List<Vector2>();
        handler.onClick.AddListener(() => heard++);
        handler.onDownTrough.AddListener(d => downs.Add(d.Position));
        screen.Host.Step();

        screen.Injector.Press(new Vector2(50, 50));
        Assert.True(handler.down);
        screen.Injector.MoveTo(new Vector2(50 + moved, 50));
        screen.Injector.Release();

        Assert.Equal(clicks, heard);
        // The press is reported once, at the place where it happened, whether or not a click
        // follows.
        Assert.Equal(new[] { new Vector2(50, 50) }, downs);
        Assert.False(handler.down);
    }

    [Fact]
    public void ASpriteButtonStaysClickableWhenDisabledButThenDoesNothing()
    {
        using var screen = new ScreenFixture();
        var button = screen.Scene.CreateObject("Door").AddComponent<SpriteButton>();
        button._priority = 4;
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        button.Clicked();
        button.Enabled = false;
        button.Clicked();

        Assert.Equal(1, clicks);
        // Disabling suppresses only the callback; the button still counts as active. Its id puts
        // "Button" before the object's name, while the manager looks it up by the bare name.
        Assert.True(button.isActive);
        Assert.Equal(4, button.priority);
        Assert.Equal("ButtonDoor", button.clickableID);
        Assert.Same(button, SpriteButtonsManager.Instance.Get("Door"));
    }

    /// <summary>
    /// Both views cover the same 800 by 600 area, so a drag reaches the inner one first. Without
    /// limits or inertia, the content moves exactly as far as the pointer, which lets the tests
    /// compare plain distances. The caller disposes the screen.
    /// </summary>
    private static (ScreenFixture Screen, ScrollRect Outer, NestedScrollView Inner) Pager()
    {
        var screen = new ScreenFixture();
        var outerView = screen.Panel("Pager", 0, 0, 800, 600);
        var outer = outerView.AddComponent<ScrollRect>();
        outer.Vertical = false;
        outer.MovementType = ScrollRect.MovementKind.Unrestricted;
        outer.Inertia = false;
        outer.Content = screen.Element("Pages", 0, 0, 2400, 600, outerView);
        var innerView = screen.Panel("List", 0, 0, 800, 600, outer.Content.SceneObject);
        var inner = innerView.AddComponent<NestedScrollView>();
        inner.Horizontal = false;
        inner.MovementType = ScrollRect.MovementKind.Unrestricted;
        inner.Inertia = false;
        inner.Content = screen.Element("Items", 0, 0, 800, 2000, innerView);
        screen.Host.Step();
        return (screen, outer, inner);
    }

    [Fact]
    public void ADragAlongTheAxisTheViewDoesNotScrollGoesToTheEnclosingView()
    {
        var (screen, outer, inner) = Pager();
        using var _ = screen;
        screen.Injector.Drag(new Vector2(400, 300), new Vector2(300, 300), 5);

        Assert.Equal(-100f, outer.Content!.AnchoredPosition.X, 1);
        Assert.Equal(0f, inner.Content!.AnchoredPosition.Y, 1);
        // The routing lasts for one drag; left set, it would send the next vertical drag to the
        // pager too.
        Assert.False(inner.routeToParent);
    }

    [Fact]
    public void ADragAtExactlyFortyFiveDegreesStaysWithTheView()
    {
        var (screen, outer, inner) = Pager();
        using var _ = screen;
        // Both axes move by 40. On a tie the inner view keeps the drag, so the sideways movement
        // must be strictly larger to reach the pager.
        screen.Injector.Drag(new Vector2(400, 300), new Vector2(440, 340), 1);

        Assert.Equal(0f, outer.Content!.AnchoredPosition.X, 1);
        Assert.Equal(40f, inner.Content!.AnchoredPosition.Y, 1);
    }
}
