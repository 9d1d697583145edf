/*
 * Drives the tutorial overlay from outside and checks what it shows. A test builds its own
 * OverlayFixture, which carries a Host with scene and input, a signal Bus and the Overlay, and
 * disposes it at the end. It then calls the overlay or signals the bus, lets time pass with
 * Host.Step, Seconds or a direct Fade, and reads the overlay's fields. Pointer input is only set
 * on the host, so a Step must follow before its effect can be asserted. Expected pixels rest on
 * the fixture's default screen of 1280 by 720, unless a test passes another size.
 */
using System.Numerics;
using Lumora.Engine.Cameras;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Tutorials;

namespace Lumora.Game.Tests.Tutorials;

/// <summary>The shipped overlay: hints closed by a tap, the hint's place, the highlight's fades and blockers, game over and the element registry.</summary>
public sealed class TutorialManagerTests
{
    [Fact]
    public void ATapClosesATapClosedHintRaisingTheClosedEventOnceAndHidingNothingRaisesNothing()
    {
        using var f = new OverlayFixture();
        var closed = 0;
        f.Overlay.OnHintClosed += () => closed++;
        // No hint is up yet, so this call must stay silent: the closed event tells that a shown
        // hint went away.
        f.Overlay.HideHint();
        Assert.Equal(0, closed);

        f.Overlay.ShowHint("Tap the chair", Vector2.Zero, hideOnTap: true, sceneMode: true);
        Assert.True(f.Overlay.hintPanel!.SceneObject.ActiveSelf);
        Assert.True(f.Overlay.skipText!.SceneObject.ActiveSelf);
        f.Bus.Signal(GameActions.Tap, new DataBox());
        // The first tap has already closed the hint, so this one finds nothing to close and must
        // not raise the count to 2.
        f.Bus.Signal(GameActions.Tap, new DataBox());

        Assert.Equal(1, closed);
        Assert.False(f.Overlay.hintPanel.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The overlay's canvas lies between the two orders. At 30 the button is under the hint, whose
    /// closing uses up the click; at 53 the button is above it, takes the click and leaves the hint
    /// open.
    /// </summary>
    [Theory]
    // the canvas order of the button under the pointer: the start panel's (below the overlay), the pause panel's (above)
    [InlineData(30, false, true)]
    [InlineData(53, true, false)]
    public void TheClickThatClosesATapClosedHintIsNotAlsoAClickOnTheButtonUnderItAndAClickAboveLeavesTheHint(int order, bool buttonClicks, bool hintCloses)
    {
        using var f = new OverlayFixture();
        f.Host.Scene.CreateObject("EventSystem").AddComponent<Lumora.Engine.UI.EventSystem>();
        var canvasObject = f.Host.Scene.CreateObject("Panel");
        canvasObject.AddComponent<Lumora.Engine.UI.Canvas>().SortingOrder = order;
        canvasObject.AddComponent<Lumora.Engine.UI.GraphicRaycaster>();
        var buttonObject = f.Host.Scene.CreateObject("Start", canvasObject);
        var rt = buttonObject.AddComponent<Lumora.Engine.UI.RectTransform>();
        // Anchors and pivot at zero put the button's lower left corner in that of the screen, so
        // the pointer at (100, 100) falls inside its 400 by 300 rect.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(400, 300);
        buttonObject.AddComponent<Lumora.Engine.UI.Image>();
        var clicks = 0;
        buttonObject.AddComponent<Lumora.Engine.UI.Button>().Clicked += () => clicks++;
        f.Overlay.ShowHint("Boosters help", Vector2.Zero, hideOnTap: true, sceneMode: true);
        f.Host.Step();

        // A quick click: the press and the release reach one frame.
        f.Host.Input.SetPointer(true, new Vector2(100, 100));
        f.Host.Input.SetPointer(false, new Vector2(100, 100));
        f.Host.Step();

        Assert.Equal(buttonClicks ? 1 : 0, clicks);
        Assert.Equal(hintCloses, !f.Overlay.IsHintShown);
    }

    /// <summary>
    /// The press alone decides: both hints are checked while the pointer is still down.
    /// </summary>
    [Fact]
    public void APressOfThePointerClosesATapClosedHintButNotAnOtherHint()
    {
        using var f = new OverlayFixture();
        f.Overlay.ShowHint("Stays", Vector2.Zero, hideOnTap: false, sceneMode: true);
        f.Host.Input.SetPointer(true, new Vector2(10, 10));
        f.Host.Step();
        Assert.True(f.Overlay.IsHintShown);
        // Without this release the pointer would still be held, and the next SetPointer(true)
        // would be no new press for the second hint to react to.
        f.Host.Input.SetPointer(false, new Vector2(10, 10));
        f.Host.Step();

        f.Overlay.ShowHint("Goes", Vector2.Zero, hideOnTap: true, sceneMode: true);
        f.Host.Input.SetPointer(true, new Vector2(10, 10));
        f.Host.Step();
        Assert.False(f.Overlay.IsHintShown);
    }

    /// <summary>
    /// The divisor 1.21875 is 2340 / 1920, this screen's width over that of a 16:9 screen of the
    /// same height. Outside scene mode the height of 23 thus becomes about 18.87, while the shift
    /// of -286 in X is the same in both modes.
    /// </summary>
    [Theory]
    [InlineData(true, -286f, 23f)]
    [InlineData(false, -286f, 23f / 1.21875f)]
    public void AHintAtTheOriginOnAWideScreenIsShiftedAndOutsideSceneModeItsHeightCorrected(bool sceneMode, float x, float y)
    {
        using var f = new OverlayFixture(2340, 1080);
        f.Overlay.ShowHint("Hello", Vector2.Zero, false, sceneMode);

        var placed = f.Overlay.hintPanel!.AnchoredPosition;
        Assert.Equal(x, placed.X, 3);
        Assert.Equal(y, placed.Y, 3);
    }

    /// <summary>
    /// Fade is called by hand and the host is not stepped, so the test decides exactly how much
    /// time the ring and the darkness have had. The highlight is ended through HideFinger alone,
    /// without Unhighlight.
    /// </summary>
    [Fact]
    public void HidingTheFingerEndsTheHighlightWhichFadesOutTwiceAsFastAndTakesItsBlockersOnlyOnceTheRingIsGone()
    {
        using var f = new OverlayFixture();
        var target = f.Host.Scene.CreateObject("Chair").Transform;
        f.Overlay.ShowFinger(target, Vector3.Zero);
        f.Overlay.Highlight(target, new Vector2(200, 200), Vector2.Zero, 1f);
        Assert.True(f.Overlay.IsFingerShown());
        Assert.True(f.Overlay.leftBlock!.SceneObject.ActiveSelf);
        // Sixty steps of a sixtieth make one second, enough to bring the ring close to 1 and the
        // darkness close to its ceiling of 0.8.
        for (var i = 0; i < 60; i++) f.Overlay.Fade(1f / 60f);
        var frameIn = f.Overlay.frame!.Color.A;
        Assert.InRange(frameIn, 0.99f, 1f);
        Assert.InRange(f.Overlay.darkness!.Color.A, 0.79f, 0.8f);

        f.Overlay.HideFinger();
        Assert.False(f.Overlay.IsFingerShown());
        Assert.False(f.Overlay.IsHighlighting);
        f.Overlay.Fade(1f / 60f);
        // One frame out takes a third of the ring's alpha (20 per second), not a sixth.
        Assert.Equal(frameIn * (1f - 20f / 60f), f.Overlay.frame.Color.A, 3);
        // The highlight has ended by now, yet the blocker must outlive it for as long as the ring
        // can still be seen.
        Assert.True(f.Overlay.leftBlock.SceneObject.ActiveSelf);
        // The blocker is checked before each fade, so it may go only with the fade that takes the
        // ring below 0.01. The cap of 60 keeps a ring that never fades from looping for ever; the
        // asserts below would then fail.
        for (var i = 0; i < 60 && f.Overlay.frame.Color.A >= 0.01f; i++)
        {
            Assert.True(f.Overlay.leftBlock.SceneObject.ActiveSelf);
            f.Overlay.Fade(1f / 60f);
        }
        Assert.False(f.Overlay.leftBlock.SceneObject.ActiveSelf);
        Assert.False(f.Overlay.circle!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The finger belongs to the overlay's canvas and the button to another, so its place has to be
    /// converted. The same numbers are expected on both sides because the two canvases come out at
    /// the same scale on this 16:9 screen.
    /// </summary>
    [Theory]
    [InlineData(0f, -340f)]
    [InlineData(250f, 20f)]
    public void TheFingerOnAnElementOfAnotherCanvasStandsWhereTheElementIs(float x, float y)
    {
        using var f = new OverlayFixture();
        var panel = f.Host.Scene.CreateObject("Panel");
        panel.AddComponent<RectTransform>();
        panel.AddComponent<Canvas>().ReferenceResolution = new System.Numerics.Vector2(1920f, 1080f);
        var button = f.Host.Scene.CreateObject("Button");
        button.SetParent(panel);
        var rect = button.AddComponent<RectTransform>();
        rect.SizeDelta = new System.Numerics.Vector2(100f, 100f);
        rect.AnchoredPosition = new System.Numerics.Vector2(x, y);
        f.Host.Step();

        f.Overlay.ShowFinger(button.Transform, System.Numerics.Vector3.Zero);

        var at = f.Overlay.fingerUI!.AnchoredPosition;
        Assert.InRange(at.X, x - 1f, x + 1f);
        Assert.InRange(at.Y, y - 1f, y + 1f);
    }

    // A 200-high button in the middle of the screen, and one on the screen's foot; the tip asked at a
    // height on it. The hand hangs below a tip on a button's lower half, above one on its upper half
    // or where below it would leave the screen; the tip stays where it was asked.
    [Theory]
    [InlineData(0f, -90f, false)]
    [InlineData(0f, 90f, true)]
    [InlineData(-440f, -90f, true)]
    public void TheFingersHandHangsAwayFromTheButtonItPointsAtAndStaysOnTheScreen(float buttonY, float tipY, bool turned)
    {
        using var f = new OverlayFixture();
        var panel = f.Host.Scene.CreateObject("Panel");
        panel.AddComponent<RectTransform>();
        panel.AddComponent<Canvas>().ReferenceResolution = new Vector2(1920f, 1080f);
        var button = f.Host.Scene.CreateObject("Button");
        button.SetParent(panel);
        var rect = button.AddComponent<RectTransform>();
        // At 200 high the button reaches 100 either way from its centre, so tips at -90 and 90 lie
        // 10 inside its lower and upper edge. With its centre at -440 it spans -540 to -340, and
        // its lower edge is the foot of the 1080-high canvas.
        rect.SizeDelta = new Vector2(300f, 200f);
        rect.AnchoredPosition = new Vector2(0f, buttonY);
        f.Host.Step();

        f.Overlay.ShowFinger(button.Transform, new Vector3(0f, tipY, 0f));
        f.Host.Step();

        Assert.Equal(turned, f.Overlay.FingerTurned);
        var finger = f.Overlay.fingerUI!;
        // The finger's local origin is its tip, so this point must stay put whether the hand is
        // turned or not.
        var tip = finger.LocalToScreenPoint(Vector2.Zero);
        var canvas = f.Overlay.myCanvas!;
        var scale = canvas.ComputeScale(1280, 720);
        // Canvas units become pixels from the screen's middle at 360. At a scale of two thirds the
        // third row's tip stands at 360 - 530 * 2 / 3, about 6.7 pixels above the foot, which
        // leaves no room for a hand below it.
        Assert.InRange(tip.Y, 360f + (buttonY + tipY) * scale - 1f, 360f + (buttonY + tipY) * scale + 1f);
        Span<Vector3> corners = stackalloc Vector3[4];
        finger.GetWorldCorners(corners);
        // The corners take in the whole hand, so this fails if any part of it hangs over the top
        // or the foot of the screen.
        foreach (var corner in corners) Assert.InRange(corner.Y, 0f, 720f);
    }

    // A bubble asked far past an edge keeps the margin from it: flush against the edge its card looks cut off.
    [Theory]
    [InlineData(-5000f, 0f)]
    [InlineData(5000f, -5000f)]
    public void ABubbleAskedPastTheScreensEdgeKeepsAMarginFromIt(float x, float y)
    {
        using var f = new OverlayFixture();
        f.Overlay.ShowHint("hint", new Vector2(x, y), false, true);
        f.Seconds(1f);

        var half = f.Overlay.myCanvas!.RectTransform.Rect.Size / 2f;
        var place = f.Overlay.hintPanel!.AnchoredPosition;
        var size = f.Overlay.hintPanel.SizeDelta;
        // The place is that of the bubble's middle, measured from the screen's centre. Adding half
        // the bubble's size gives its outer edge, which must lie exactly one margin inside the
        // canvas; Abs lets one formula serve both sides.
        Assert.Equal(half.X - TutorialManager.ScreenMargin, MathF.Abs(place.X) + size.X / 2f, 1);
        // The first row asks for a height of 0, which needs no clamping, so its vertical place
        // says nothing about the margin.
        if (y != 0f) Assert.Equal(half.Y - TutorialManager.ScreenMargin, MathF.Abs(place.Y) + size.Y / 2f, 1);
    }

    [Fact]
    public void LiftingAUiElementAddsACanvasThatGoesWhenTheHighlightHasFadedButKeepsACanvasItHad()
    {
        using var f = new OverlayFixture();
        var plain = f.Host.Scene.CreateObject("Plain");
        plain.SetParent(f.Overlay.SceneObject);
        var plainRect = plain.AddComponent<RectTransform>();
        var own = f.Host.Scene.CreateObject("Own");
        own.SetParent(f.Overlay.SceneObject);
        var ownRect = own.AddComponent<RectTransform>();
        var ownCanvas = own.AddComponent<Canvas>();

        f.Overlay.HighlightUI(plainRect, 1f);
        Assert.NotNull(plain.GetComponent<Canvas>());
        Assert.Equal(TutorialManager.LiftedSortingOrder, plain.GetComponent<Canvas>()!.SortingOrder);
        f.Overlay.Unhighlight();
        // Unhighlight only starts the fade, and the added canvas is removed when that is over; a
        // second is long enough for it.
        f.Seconds(1f);
        Assert.Null(plain.GetComponent<Canvas>());

        f.Overlay.HighlightUI(ownRect, 1f);
        f.Overlay.Unhighlight();
        f.Seconds(1f);
        // Comparing the instance, not just its presence, also catches a canvas that was removed
        // and then added anew.
        Assert.Same(ownCanvas, own.GetComponent<Canvas>());
    }

    /// <summary>
    /// The button's centre is 300 units below the middle, about pixel (640, 160), and it is some
    /// 133 by 67 pixels large. The tap at (40, 40) is therefore well clear of it and meets the
    /// blocker.
    /// </summary>
    [Fact]
    public void ALiftedButtonTakesATapAtItsDrawnPointWhileTheBlockerSwallowsTapsElsewhere()
    {
        using var f = new OverlayFixture();
        f.Host.Scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        var menu = f.Host.Scene.CreateObject("Menu");
        menu.AddComponent<RectTransform>();
        menu.AddComponent<Canvas>().ReferenceResolution = new System.Numerics.Vector2(1920f, 1080f);
        menu.AddComponent<GraphicRaycaster>();
        var play = f.Host.Scene.CreateObject("Play");
        play.SetParent(menu);
        var rect = play.AddComponent<RectTransform>();
        rect.SizeDelta = new System.Numerics.Vector2(200f, 100f);
        rect.AnchoredPosition = new System.Numerics.Vector2(0f, -300f);
        play.AddComponent<Image>();
        var clicks = 0;
        play.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        f.Host.Step();

        f.Overlay.HighlightUI(rect, 1f);
        f.Seconds(0.5f);
        // Read after the lift, so the tap goes where the button is drawn while highlighted and not
        // where it stood before.
        var at = rect.LocalToScreenPoint(System.Numerics.Vector2.Zero);
        Tap(f, new System.Numerics.Vector2(40f, 40f));
        Assert.Equal(0, clicks);
        Tap(f, at);
        Assert.Equal(1, clicks);

        // Once the highlight has faded the raycaster it added goes with its canvas.
        f.Overlay.Unhighlight();
        f.Seconds(1f);
        Assert.Null(play.GetComponent<GraphicRaycaster>());
        Tap(f, at);
        // The second click shows that the button's own menu takes input again and that no blocker
        // is left over it.
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// The last argument of Highlight is the darkness factor; at 0 the surroundings start out
    /// clear, and a tap beside the hole raises it to 1.
    /// </summary>
    [Fact]
    public void ATapOutsideAnUndimmedHoleDarkensTheScreenAroundItWhileATapInTheHoleLeavesItClear()
    {
        using var f = new OverlayFixture();
        f.Host.Scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        var target = f.Host.Scene.CreateObject("Chair").Transform;
        f.Host.Step();
        f.Overlay.Highlight(target, new Vector2(200, 200), Vector2.Zero, 0f);
        f.Seconds(0.5f);
        var hole = f.Overlay.circle!.LocalToScreenPoint(System.Numerics.Vector2.Zero);

        Tap(f, hole);
        f.Seconds(0.5f);
        Assert.Equal(0f, f.Overlay.darkness!.Color.A, 3);

        // Steps 400 pixels towards the wider side of the 1280-wide screen, which leaves the
        // 200-unit hole without leaving the screen: a hole at 500 is tapped at 900, one at 700 at
        // 300.
        Tap(f, hole + new System.Numerics.Vector2(hole.X < 640f ? 400f : -400f, 0f));
        f.Seconds(0.5f);
        Assert.Equal(1f, f.Overlay.darknessFactor);
        Assert.InRange(f.Overlay.darkness.Color.A, 0.75f, 0.8f);
    }

    /// <summary>
    /// Press and release get a frame each, unlike the quick click above that puts both into one.
    /// The host is stepped after the release too, so a click has been delivered when this returns.
    /// </summary>
    private static void Tap(OverlayFixture f, System.Numerics.Vector2 at)
    {
        f.Host.Input.SetPointer(true, at);
        f.Host.Step();
        f.Host.Input.SetPointer(false, at);
        f.Host.Step();
    }

    [Fact]
    public void AfterAGameOverTheHintsStayHiddenUntilTwoSecondsAfterTheContinue()
    {
        using var f = new OverlayFixture();
        f.Bus.Signal(GameActions.GameOver, new DataBox());
        Assert.True(f.Overlay.gameOver);
        Assert.False(f.Overlay.hintsPanel!.ActiveSelf);
        f.Bus.Signal(GameActions.Continue, new DataBox());
        // Continue by itself changes nothing yet. The checks at 1.9 and 2.1 seconds lie on either
        // side of the two-second delay.
        f.Seconds(1.9f);
        Assert.True(f.Overlay.gameOver);
        f.Seconds(0.2f);
        Assert.False(f.Overlay.gameOver);
        Assert.True(f.Overlay.hintsPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(GameActions.BtnPausePressed, true)]
    [InlineData(GameActions.GameOver, false)]
    public void TheFingerAndTheHintMakeWayForThePausePanelAndAGameOverAndOnlyThePauseGivesThemBackOnUnpause(GameActions cover, bool backOnUnpause)
    {
        using var f = new OverlayFixture();
        f.Overlay.ShowHint("Tap the baby", Vector2.Zero, false, false);
        f.Overlay.ShowFinger(UiTarget(f), Vector3.Zero);

        f.Bus.Signal(cover, new DataBox());
        // ActiveInHierarchy also counts a hidden parent, so the check holds whether the finger
        // itself or a panel above it was switched off.
        Assert.False(f.Overlay.fingerUI!.SceneObject.ActiveInHierarchy);
        Assert.False(f.Overlay.hintPanel!.SceneObject.ActiveInHierarchy);
        // Still shown for those who ask: a repeat hint does not put up a second finger meanwhile.
        Assert.True(f.Overlay.IsFingerShown());

        f.Bus.Signal(GameActions.GameUnpaused, new DataBox());
        // After a game over the unpause signal must not bring them back; that takes a Continue and
        // its delay.
        Assert.Equal(backOnUnpause, f.Overlay.fingerUI.SceneObject.ActiveInHierarchy);
        Assert.Equal(backOnUnpause, f.Overlay.hintPanel.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The baby stands still throughout, so a finger placed once, or only when its target moves,
    /// would fail here. On a canvas 1080 units high a view of size 5 gives 108 units per world
    /// unit: the finger goes from about 216 to 108 on the pan and back to 216 on the zoom.
    /// </summary>
    [Fact]
    public void TheFingerOnAWorldObjectFollowsItWhenTheCameraPansOrZoomsThoughTheObjectStandsStill()
    {
        using var f = new OverlayFixture();
        var camera = f.Host.Scene.CreateObject("Camera").AddComponent<Camera>();
        camera.SceneObject.Tag = Camera.MainCameraTag;
        camera.OrthographicSize = 5f;
        var baby = f.Host.Scene.CreateObject("Baby");
        baby.Transform.Position = new Vector3(2f, 1f, 0f);
        f.Host.Step();
        f.Overlay.ShowFinger(baby.Transform, Vector3.Zero);
        var first = f.Overlay.fingerUI!.AnchoredPosition;

        // The camera keeps its own depth, so only the pan in X can move the finger.
        camera.Transform.Position = new Vector3(1f, 0f, camera.Transform.Position.Z);
        f.Host.Step();
        var panned = f.Overlay.fingerUI.AnchoredPosition;
        Assert.True(panned.X < first.X - 10f, $"the finger stayed at {panned} after the camera panned right from {first}");

        camera.OrthographicSize = 2.5f;
        f.Host.Step();
        // Zoomed in twice over: the baby, one unit right of the view's centre, is twice as far from it.
        Assert.InRange(f.Overlay.fingerUI.AnchoredPosition.X, panned.X * 2f - 2f, panned.X * 2f + 2f);
    }

    /// <summary>
    /// Makes a target for ShowFinger on a canvas apart from the overlay's, and steps one frame so
    /// that it has been through a frame before it is pointed at.
    /// </summary>
    private static Transform UiTarget(OverlayFixture f)
    {
        var panel = f.Host.Scene.CreateObject("Panel");
        panel.AddComponent<RectTransform>();
        panel.AddComponent<Canvas>();
        var button = f.Host.Scene.CreateObject("Button");
        button.SetParent(panel);
        button.AddComponent<RectTransform>().SizeDelta = new Vector2(100f, 100f);
        f.Host.Step();
        return button.Transform;
    }

    [Fact]
    public void TheFirstLiveElementOfAnIdWinsUntilItIsDestroyedAndARestartEmptiesTheRegistry()
    {
        using var f = new OverlayFixture();
        TutorialElement Element(string name)
        {
            // The object is inactive while the component is added, so _ID is already set when
            // activation registers the element.
            var o = f.Host.Scene.CreateObject(name);
            o.SetActive(false);
            var e = o.AddComponent<TutorialElement>();
            e._ID = "ButtonPlay";
            o.SetActive(true);
            return e;
        }
        var first = Element("First");
        var second = Element("Second");
        Assert.True(f.Overlay.GetElement("ButtonPlay", out var found));
        Assert.Same(first, found);

        f.Host.Scene.Destroy(first.SceneObject);
        f.Host.Step();
        // The second element lost to the first when it was activated, so it is offered again now
        // that the id is free. The step before it lets the destruction take effect.
        TutorialManager.RegisterElement(second);
        Assert.True(f.Overlay.GetElement("ButtonPlay", out found));
        Assert.Same(second, found);

        // The second element is still alive here, so it is the signal that empties the registry
        // and not a check for dead objects.
        f.Bus.Signal(GameActions.RestarScene, new DataBox());
        Assert.False(f.Overlay.GetElement("ButtonPlay", out found));
        Assert.Null(found);
    }

    [Fact]
    public void TheOverlayIsTheBusProviderTutorialManager()
    {
        using var f = new OverlayFixture();
        ITutorialManager? got = null;
        // The assert follows directly, without a step, so the bus must hand over the provider
        // during the call.
        f.Bus.Get<ITutorialManager>(TutorialManager.ProviderName, m => got = m);
        Assert.Same(f.Overlay, got);
    }
    [Fact]
    public void EachHintBubbleComesInWithItsAppearAnimationAndStandsAtFullSizeAfterIt()
    {
        using var f = new OverlayFixture();
        f.Overlay.ShowHint("Tap the chair", Vector2.Zero, hideOnTap: false, sceneMode: true);
        f.Overlay.ShowHint2("And the baby", Vector2.Zero, sceneMode: true);
        f.Host.Step();
        foreach (var (anim, panel) in new[] { (f.Overlay.hintAnim, f.Overlay.hintPanel), (f.Overlay.hint2Anim, f.Overlay.hint2Panel) })
        {
            Assert.NotNull(anim);
            Assert.Equal(TutorialManager.AppearState, anim.CurrentStateName);
            // After one frame the bubble must be visibly on its way: at least 0.2, so it does not
            // start from nothing, and below 0.95, so it has not jumped to full size.
            Assert.InRange(panel!.Transform.LocalScale.X, 0.2f, 0.95f);
        }
        f.Seconds(0.5f);
        Assert.Equal(1f, f.Overlay.hintPanel!.Transform.LocalScale.X, 3);
        Assert.Equal(1f, f.Overlay.hint2Panel!.Transform.LocalScale.Y, 3);
    }
}
