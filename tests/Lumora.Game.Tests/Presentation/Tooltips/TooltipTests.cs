/*
 * Drives tooltips with injected taps on a headless screen and checks which box is open afterwards.
 * Icon wires an icon to the Animator of its box, and Build places two such icons and runs a frame
 * before a test taps them. The list of tooltips and the clicked and hide values are static in
 * Tooltip, so state can outlast a screen; the tests dispose theirs through a using declaration,
 * and one test checks what a disposed screen leaves behind.
 */
using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.UI;
using Lumora.Game.Presentation.Tooltips;

namespace Lumora.Game.Tests.Presentation.Tooltips;

public class TooltipTests
{
    /// <summary>
    /// The boxes share one controller with a bool parameter and a single state. Nothing can
    /// transition, so tests read the bool back instead of looking for a state change.
    /// </summary>
    private static readonly AnimatorController boxAnimation = new()
    {
        name = "TooltipBox",
        parameters = { new AnimatorParameter { name = Tooltip.ShowParameter, kind = AnimatorParameterKind.Bool } },
        states = { new AnimatorState { name = "Closed" } },
    };

    private static Tooltip Icon(ScreenFixture screen, string name, float x)
    {
        var icon = screen.Panel(name, x, 0, 100, 100);
        var box = screen.Element(name + "Box", 0, 100, 200, 80, icon);
        var animator = box.SceneObject.AddComponent<Animator>();
        animator.controller = boxAnimation;
        var tooltip = icon.AddComponent<Tooltip>();
        tooltip.anim = animator;
        return tooltip;
    }

    /// <summary>
    /// Icon A covers x 0 to 100 and icon B 300 to 400, which is why taps at x 50 and 350 tell them
    /// apart. The caller has to dispose the returned screen.
    /// </summary>
    private static (ScreenFixture Screen, Tooltip A, Tooltip B) Build()
    {
        var screen = new ScreenFixture();
        var a = Icon(screen, "GoalA", 0);
        var b = Icon(screen, "GoalB", 300);
        screen.Host.Step();
        return (screen, a, b);
    }

    [Fact]
    public void ATapOnAnIconOpensItsBoxAndASecondTapClosesIt()
    {
        var (screen, a, _) = Build();
        using var _s = screen;

        screen.Injector.Tap(new Vector2(50, 50));
        Assert.True(a.shown);
        Assert.True(a.anim!.GetBool(Tooltip.ShowParameter));

        screen.Injector.Tap(new Vector2(50, 50));
        Assert.False(a.shown);
        Assert.False(a.anim.GetBool(Tooltip.ShowParameter));
        // Closing only clears the bool; the box object itself must stay active.
        Assert.True(a.anim.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ATapOnAnotherIconSwapsTheOpenBoxInOneFrame()
    {
        var (screen, a, b) = Build();
        using var _s = screen;
        screen.Injector.Tap(new Vector2(50, 50));

        // A press without a release is enough, since the swap belongs to pointer down.
        screen.Injector.Press(new Vector2(350, 50));
        Assert.False(a.shown);
        Assert.True(b.shown);
    }

    [Fact]
    public void ATapAnywhereElseClosesEveryBox()
    {
        var (screen, a, _) = Build();
        using var _s = screen;
        screen.Injector.Tap(new Vector2(50, 50));

        screen.Injector.Tap(new Vector2(900, 600));
        Assert.False(a.shown);
        // The static state has to be cleared too, or it would carry over into the next tap.
        Assert.Null(Tooltip.clicked);
        Assert.False(Tooltip.hide);
    }

    [Fact]
    public void TheBoxIsRaisedToItsSmallestSizeAndAClosedBoxOpensItsObject()
    {
        var (screen, a, _) = Build();
        using var _s = screen;
        var box = a.anim!.SceneObject.GetComponent<RectTransform>()!;
        // Icon made the box 200 by 80, so both sides have been raised.
        Assert.Equal(new Vector2(500, 140), box.Rect.Size);

        a.anim.SceneObject.SetActive(false);
        a.Show();
        Assert.True(a.anim.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TooltipsOfAnEarlierSceneLeaveTheSharedListAndDoNotHoldTheNewOneBack()
    {
        Tooltip old;
        using (var first = new ScreenFixture())
        {
            old = Icon(first, "Old", 0);
            first.Host.Step();
            Assert.Contains(old, Tooltip.tooltips);
        }
        var (screen, a, _) = Build();
        using var _s = screen;
        // Kept there, it would keep its whole scene reachable.
        Assert.DoesNotContain(old, Tooltip.tooltips);

        screen.Injector.Tap(new Vector2(50, 50));
        Assert.True(a.shown);
    }

    [Fact]
    public void ThePointerDownFormForOtherEventDataIsAnInvalidCast()
    {
        var (screen, a, _) = Build();
        using var _s = screen;
        // A plain object is not the event data the method casts to, and the exception must reach
        // the caller.
        Assert.Throws<InvalidCastException>(() => a.OnPointerDown(new object()));
    }
}
