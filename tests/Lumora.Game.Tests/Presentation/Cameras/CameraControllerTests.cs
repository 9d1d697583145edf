/*
 * Exercises CameraController through a simulated 1280 by 720 screen: zoom limits, panning,
 * pinching, blockers, gliding, following and game mode. Tests build their own CameraFixture, drive
 * it with mouse, touch or direct calls, and step frames before reading the result. Zoom and
 * position goals are eased, so tests that look at the final view call Settle first, while tests of
 * the easing itself count single frames. With the default fixture 720 pixels show 9 world units,
 * so 80 pixels are one unit at zoom 1.
 */
using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Presentation.Cameras;

namespace Lumora.Game.Tests.Presentation.Cameras;

public class CameraControllerTests
{
    /// <summary>
    /// The middle of the 1280 by 720 screen, which shows the point the camera itself stands over.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void StartSizesTheViewForTheTargetAreaAndDerivesTheLowestZoomFromTheSceneRectangle()
    {
        using var f = new CameraFixture();
        Assert.Same(f.Controller, CameraController.instance);
        Assert.Equal(4.5f, f.Camera.OrthographicSize, 3);
        // The widest view is bound by the 40 unit width: at 16:9 its half height is 40 / (2 ×
        // 16/9) = 11.25, below the 12 the height would allow, and 4.5 / 11.25 = 0.4.
        Assert.Equal(16f / 40f, f.Controller.minZoom, 4);
        Assert.Equal(new Vector3(0, 0, -10), f.Controller.startPos);
    }

    /// <summary>
    /// The switch lies between 0.97 and 0.98: from 0.98 up a double tap goes wide to 0.65, from
    /// 0.97 down it returns to 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.65f)]
    [InlineData(0.98f, 0.65f)]
    [InlineData(0.97f, 1f)]
    [InlineData(0.65f, 1f)]
    public void ADoubleTapTogglesBetweenTheCloseAndTheWideZoom(float before, float after)
    {
        using var f = new CameraFixture();
        f.Controller.zoom = before;
        f.Controller.DoubleClick();
        Assert.Equal(after, f.Controller.zoom, 4);
        Assert.True(f.Controller.doubleClicked);

        f.Settle();
        // The orthographic size is the base size divided by the zoom, so 0.65 gives 4.5 / 0.65,
        // about 6.92. The doubleClicked flag stays up during the move and is down once it has
        // ended.
        Assert.Equal(4.5f / after, f.Camera.OrthographicSize, 2);
        Assert.False(f.Controller.doubleClicked);
    }

    [Fact]
    public void ADoubleTapWideZoomIsLimitedByWhatTheSceneRectangleCanShow()
    {
        // A 10 × 6 rectangle, 0.86 of it at rest: the view can be at most 2.42 high, so the zoom stays above 2.25 / 2.42.
        using var f = new CameraFixture(new Vector4(-5, 5, -3, 3), 8, 4.5f);
        f.Settle();
        f.Controller.DoubleClick();
        f.Step();

        // The width decides here too: 10 × 0.86 / 3.556 is about 2.419, less than 3 × 0.86 = 2.58.
        // The lowest zoom is then 2.25 / 2.419, about 0.93, which overrides the usual 0.65.
        var lowest = 2.25f / MathF.Min(3 * 0.86f, 10 * 0.86f / (2 * 16f / 9f));
        Assert.Equal(lowest, f.Controller.zoom, 3);
    }

    [Fact]
    public void ADoubleTapIsIgnoredWhileTouchControlIsOff()
    {
        using var f = new CameraFixture();
        f.Controller.AddBlocker(f.Scene.CreateObject("Panel"));
        f.Controller.DoubleClick();
        Assert.Equal(1f, f.Controller.zoom);
        Assert.False(f.Controller.doubleClicked);
    }

    [Fact]
    public void AViewLargerThanTheSceneRectangleAlignsWithItsRightAndTopEdges()
    {
        using var f = new CameraFixture(new Vector4(-5, 5, -3, 3));
        // Setting the working rectangle by hand makes Clamp use the full edges instead of the
        // inset ones that apply at rest.
        f.Controller.workSceneSize = new Vector4(-5, 5, -3, 3);
        f.Camera.OrthographicSize = 10;

        var clamped = f.Controller.Clamp(new Vector3(-30, -30, -10));

        // At size 10 the view is 35.6 wide and 20 high over a 10 by 6 rectangle, so both edges of
        // an axis cannot be met. The right and top win: X becomes 5 - 17.78 = -12.78 and Y becomes
        // 3 - 10 = -7.
        var halfWidth = 10 * 16f / 9f;
        Assert.Equal(5f, clamped.X + halfWidth, 3);
        Assert.Equal(3f, clamped.Y + 10, 3);
    }

    [Fact]
    public void ARightButtonDragPansTheSceneWithTheMouse()
    {
        using var f = new CameraFixture();
        var grabbed = f.WorldAt(Centre);
        f.RightDrag(Centre, Centre + new Vector2(-160, 0));
        f.Settle();

        // The point that was grabbed went along with the mouse (the glide carries it a little further).
        var now = f.Camera.WorldToScreenPoint(grabbed);
        // The drag alone puts the point at 640 - 160 = 480, and the glide moves it further left,
        // so the check is one-sided with 10 pixels to spare.
        Assert.True(now.X < Centre.X - 150, $"The grabbed point is at {now.X}.");
        Assert.Equal(Centre.Y, now.Y, 1);
    }

    [Fact]
    public void ALeftDragOnEmptySpacePansButOneStartingOnAClickableOrOnTheUIDoesNot()
    {
        using var f = new CameraFixture();
        var injector = f.Screen.Injector;
        injector.Drag(Centre, Centre + new Vector2(-200, 0));
        f.Settle();
        var afterEmpty = f.Position.X;
        // 200 pixels are 2.5 units at zoom 1, so passing 2 shows that the drag was followed. The
        // camera moves right because the scene goes left with the pointer.
        Assert.True(afterEmpty > 2, $"The camera is at {afterEmpty}.");

        // The box goes under the screen centre as the camera stands now, after the first pan; at
        // the world origin the drag would miss it.
        var clickable = f.Clickable(f.WorldAt(Centre));
        f.Step();
        injector.Drag(Centre, Centre + new Vector2(-200, 0));
        f.Settle();
        Assert.Equal(afterEmpty, f.Position.X, 3);

        // The clickable has to go before the panel is tested, otherwise it could be what stops the
        // drag. The panel spans 600 to 680 by 320 to 400 and so covers the centre.
        f.Scene.Destroy(clickable.SceneObject);
        f.Screen.Panel("Button", 600, 320, 80, 80);
        f.Step();
        injector.Drag(Centre, Centre + new Vector2(-200, 0));
        f.Settle();
        Assert.Equal(afterEmpty, f.Position.X, 3);
    }

    [Fact]
    public void TheWheelZoomsOverTheHouseButNotOverTheUI()
    {
        using var f = new CameraFixture();
        f.Screen.Panel("List", 600, 320, 80, 80);
        f.Step();
        f.Screen.Injector.MoveTo(Centre);
        f.Screen.Injector.Scroll(2);
        f.Settle();
        Assert.Equal(1f, f.Controller.zoom);

        // At x = 940 the pointer is clear of the panel, which ends at 680, so the same scroll now
        // reaches the camera.
        f.Screen.Injector.MoveTo(Centre + new Vector2(300, 0));
        f.Screen.Injector.Scroll(2);
        f.Settle();
        Assert.True(f.Controller.zoom > 1, $"The zoom is {f.Controller.zoom}.");
    }

    [Fact]
    public void AnInactiveClickableCountsAsEmptySpace()
    {
        using var f = new CameraFixture();
        f.Clickable(f.WorldAt(Centre)).active = false;
        f.Step();
        f.Screen.Injector.Drag(Centre, Centre + new Vector2(-200, 0));
        f.Settle();
        Assert.True(f.Position.X > 2);
    }

    [Fact]
    public void AnOpenPanelBlocksPanAndZoomUntilItCloses()
    {
        using var f = new CameraFixture();
        var panel = f.Scene.CreateObject("Panel");
        f.Controller.AddBlocker(panel);

        // While blocked, the camera gets a pan, a scroll and a pinch from 100 to 300 pixels, which
        // would triple the zoom. The touches also end while blocked, and must not remain in
        // TrackedFingers, or the drag after RemoveBlocker could be taken for a pinch.
        f.RightDrag(Centre, Centre + new Vector2(-300, 0));
        f.Screen.Injector.Scroll(3);
        f.Screen.Host.Input.BeginTouch(0, Centre - new Vector2(50, 0));
        f.Screen.Host.Input.BeginTouch(1, Centre + new Vector2(50, 0));
        f.Step();
        f.Screen.Host.Input.MoveTouch(1, Centre + new Vector2(250, 0));
        f.Step();
        f.Screen.Host.Input.EndTouch(0);
        f.Screen.Host.Input.EndTouch(1);
        f.Settle();

        Assert.Equal(0f, f.Position.X, 3);
        Assert.Equal(1f, f.Controller.zoom);
        Assert.Equal(0, f.Controller.TrackedFingers);

        f.Controller.RemoveBlocker(panel);
        f.RightDrag(Centre, Centre + new Vector2(-300, 0));
        f.Settle();
        Assert.True(f.Position.X > 2);
    }

    [Fact]
    public void ADestroyedBlockerNoLongerBlocks()
    {
        using var f = new CameraFixture();
        var panel = f.Scene.CreateObject("Panel");
        f.Controller.AddBlocker(panel);
        Assert.False(f.Controller.enableDrag);

        f.Scene.Destroy(panel);
        // No RemoveBlocker call is made; after a frame the destroyed object must have stopped
        // counting by itself.
        f.Step();
        Assert.True(f.Controller.enableDrag);
    }

    [Fact]
    public void AReleasedFastPanGlidesSlowingByATenthPerFrameAndStopsAtTheBorder()
    {
        using var f = new CameraFixture();
        f.Settle();
        // Three moves of 200 pixels make 2.5 units a frame, fast enough to leave a clear glide at
        // release.
        f.RightDrag(Centre, Centre + new Vector2(-600, 0), moveFrames: 3);

        var released = f.Controller.inertia;
        var positionAtRelease = f.Position.X;
        Assert.True(released.X > 10, $"The glide is {released.X} per second.");
        f.Step();
        // The loss is a tenth of the current speed per frame, not a fixed amount: after the six
        // frames checked here about 0.53 of the release speed is left.
        Assert.Equal(released.X * 0.9f, f.Controller.inertia.X, 3);
        var previous = f.Controller.inertia.X;
        for (var i = 0; i < 5; i++)
        {
            f.Step();
            Assert.Equal(previous * 0.9f, f.Controller.inertia.X, 3);
            previous = f.Controller.inertia.X;
        }
        Assert.True(f.Position.X > positionAtRelease, "The camera glides on after the release.");

        // A strong glide ends against the right border of the rectangle at rest (20 × 0.86).
        f.RightDrag(Centre, Centre + new Vector2(-1200, 0), moveFrames: 2);
        f.RightDrag(Centre, Centre + new Vector2(-1200, 0), moveFrames: 2);
        for (var i = 0; i < 200; i++)
        {
            f.Step();
            // The right edge of the view is the camera position plus half its width. It is
            // compared with the border for the current elasticity, since that value may differ
            // from its resting one while the view is returning.
            var right = f.Position.X + f.Camera.OrthographicSize * 16f / 9f;
            Assert.True(right <= 20 * (1 - f.Controller.currElasticity) + 0.01f, $"The view reaches {right}.");
        }
        Assert.Equal(20 * 0.86f, f.Position.X + f.Camera.OrthographicSize * 16f / 9f, 1);
        // At rest the border is 20 × 0.86 = 17.2 and half the view is 8, so the goal itself must
        // end at 9.2. A goal left beyond the border would keep pulling the camera outwards.
        Assert.Equal(20 * 0.86f - 4.5f * 16f / 9f, f.Controller.targetPosition.X, 1);
    }

    [Fact]
    public void APinchZoomsByTheRatioOfTheFingerDistances()
    {
        using var f = new CameraFixture();
        f.Screen.Injector.Pinch(Centre, 100, 200);
        Assert.Equal(2f, f.Controller.zoom, 2);
        f.Settle();
        Assert.Equal(4.5f / 2, f.Camera.OrthographicSize, 2);
    }

    [Fact]
    public void APinchWhoseFingersStartOnOneSpotIsIgnored()
    {
        using var f = new CameraFixture();
        var input = f.Screen.Host.Input;
        // Both fingers start at distance 0, so a ratio against it would be infinite or not a
        // number. The pinch has to stay ignored even after the fingers part, which is why the zoom
        // is checked on all five moves.
        input.BeginTouch(0, Centre);
        input.BeginTouch(1, Centre);
        f.Step();
        for (var i = 1; i <= 5; i++)
        {
            input.MoveTouch(1, Centre + new Vector2(40 * i, 0));
            f.Step();
            Assert.True(float.IsFinite(f.Controller.zoom));
            Assert.Equal(1f, f.Controller.zoom);
        }
    }

    [Fact]
    public void ASecondFingerAfterAPanStartsThePinchFromWhereBothFingersAre()
    {
        using var f = new CameraFixture();
        var input = f.Screen.Host.Input;
        input.BeginTouch(0, Centre);
        f.Step();
        input.MoveTouch(0, Centre + new Vector2(-300, 0));
        f.Step();
        // The first finger is now at x = 340 and the second lands at 440, so the pinch starts at
        // 100 pixels. Moving the second to 540 makes 200, a zoom of 2. Measured from where the
        // first finger went down, 640, the distances would be 200 and 100 and the zoom would
        // halve.
        input.BeginTouch(1, Centre + new Vector2(-200, 0));
        f.Step();
        Assert.Equal(1f, f.Controller.zoom, 3);

        input.MoveTouch(1, Centre - new Vector2(100, 0));
        f.Step();
        Assert.Equal(2f, f.Controller.zoom, 3);
    }

    [Fact]
    public void ASecondFingerThatReplacesALiftedOneRestartsThePinchFromTheCurrentZoom()
    {
        using var f = new CameraFixture();
        var input = f.Screen.Host.Input;
        input.BeginTouch(0, Centre - new Vector2(50, 0));
        input.BeginTouch(1, Centre + new Vector2(50, 0));
        f.Step();
        input.MoveTouch(1, Centre + new Vector2(150, 0));
        f.Step();
        Assert.Equal(2f, f.Controller.zoom, 3);

        input.EndTouch(1);
        f.Step();
        // The new finger has another id and lands 100 pixels from the one still down. The pinch
        // must take 2 as its start zoom; doubling the distance then asks for 4, which the upper
        // limit of 3 cuts, hence the check for more than 2.5.
        input.BeginTouch(2, Centre + new Vector2(50, 0));
        f.Step();
        Assert.Equal(2f, f.Controller.startZoom, 3);
        input.MoveTouch(2, Centre + new Vector2(150, 0));
        f.Step();
        Assert.True(f.Controller.zoom > 2.5f, $"The zoom is {f.Controller.zoom}.");
    }

    [Fact]
    public void TheWheelZoomsAboutThePointer()
    {
        using var f = new CameraFixture();
        var pointer = new Vector2(1000, 500);
        f.Screen.Injector.MoveTo(pointer);
        var under = f.WorldAt(pointer);

        f.Screen.Injector.Scroll(2);
        f.Settle();

        // A notch multiplies the zoom by 1.15, so two give 1.3225. The camera also has to shift as
        // it zooms, because the pointer is away from the centre and the world point under it must
        // stay put.
        Assert.Equal(1.15f * 1.15f, f.Controller.zoom, 3);
        var now = f.WorldAt(pointer);
        Assert.Equal(under.X, now.X, 2);
        Assert.Equal(under.Y, now.Y, 2);
    }

    [Fact]
    public void InGameModeTheCameraFollowsTheTargetUnclampedAndIgnoresTheMouse()
    {
        using var f = new CameraFixture();
        f.Controller.GameMode();
        Assert.Equal("CameraTarget", f.Controller.gamePlayTarget!.Name);
        // The target is far outside the 40 by 24 rectangle, so reaching it proves that the clamp
        // is off in game mode.
        f.Controller.gamePlayTarget.Transform.Position = new Vector3(100, 50, 0);
        f.Settle();
        Assert.Equal(100f, f.Position.X, 2);
        Assert.Equal(50f, f.Position.Y, 2);

        f.RightDrag(Centre, Centre + new Vector2(-300, 0));
        f.Screen.Injector.Scroll(2);
        f.Settle();
        Assert.Equal(100f, f.Position.X, 2);
        Assert.Equal(1f, f.Controller.zoom);

        f.Controller.Reset();
        Assert.False(f.Controller.gameMode);
        Assert.True(f.Controller.enableDrag);
    }

    [Fact]
    public void OnDampedIsCalledOnceWhenTheCameraSettles()
    {
        using var f = new CameraFixture();
        var calls = 0;
        f.Controller.FocusOn(null, new Vector3(5, 2, 0), false, 0.5f);
        f.Controller.onDamped += () => calls++;
        f.Step(3);
        Assert.Equal(0, calls);

        f.Step(200);
        // The callback is cleared once it has fired, so the many still frames after the camera
        // settles do not call it again.
        Assert.Equal(1, calls);
        Assert.Null(f.Controller.onDamped);
        Assert.Equal(5f, f.Position.X, 1);
    }

    [Fact]
    public void InstantFocusAndZoomApplyAtOnce()
    {
        using var f = new CameraFixture();
        f.Controller.Zoom(2, instant: true, smoothTime: 0.3f);
        f.Controller.FocusOn(null, new Vector3(3, 1, 0), instant: true, smoothTime: 0.3f);

        Assert.Equal(2.25f, f.Camera.OrthographicSize, 3);
        // Focusing sets X and Y but keeps the camera's own depth of -10, although the given point
        // has Z = 0.
        Assert.Equal(new Vector3(3, 1, -10), f.Position);
        Assert.Equal(0.3f, f.Controller.dampTime);
        // A further frame must leave the camera in place, which shows that the goal moved along
        // with the position.
        f.Step();
        Assert.Equal(3f, f.Position.X, 3);
    }

    [Fact]
    public void ZoomIsLimitedToTheZoomRange()
    {
        using var f = new CameraFixture();
        f.Controller.Zoom(10, false, 0.2f);
        Assert.Equal(3f, f.Controller.zoom);
        f.Controller.Zoom(0.01f, false, 0.2f);
        // The lower limit depends on the scene rectangle, so it is read from the controller, while
        // the upper limit is 3.
        Assert.Equal(f.Controller.minZoom, f.Controller.zoom);
    }

    [Fact]
    public void FollowingAnObjectAddsTheShiftAndADestroyedObjectSendsTheCameraBackToItsFixedGoal()
    {
        using var f = new CameraFixture();
        var mother = f.Scene.CreateObject("Mother");
        mother.Transform.Position = new Vector3(4, -2, 0);
        // The shift is added to the object's position: (4, -2) plus (0, 1) puts the camera at (4,
        // -1).
        f.Controller.Follow(mother.Transform, new Vector3(0, 1, 0), false, 0.2f);
        f.Settle();
        Assert.Equal(4f, f.Position.X, 2);
        Assert.Equal(-1f, f.Position.Y, 2);

        f.Scene.Destroy(mother);
        f.Step();
        f.Settle();
        // Following left the fixed goal untouched, so losing the object brings the camera back to
        // its starting X of 0.
        Assert.Equal(0f, f.Position.X, 2);
    }

    [Fact]
    public void CameraBlockersRegisterWhileEnabled()
    {
        using var f = new CameraFixture();
        var blocker = f.Scene.CreateObject("Highlight").AddComponent<CameraBlocker>();
        Assert.Contains(blocker, f.Controller.Blockers);
        Assert.False(f.Controller.enableDrag);

        // Registration follows the enabled state at once, with no frame stepped between the change
        // and the check.
        blocker.Enabled = false;
        Assert.DoesNotContain(blocker, f.Controller.Blockers);
        Assert.True(f.Controller.enableDrag);
    }

    [Fact]
    public void AFingerLiftedWhileTheCameraIsBlockedNoLongerCountsAsDown()
    {
        using var f = new CameraFixture();
        var injector = f.Screen.Injector;
        injector.MoveTo(Centre);
        injector.PressMouseButton(1);
        injector.MoveTo(Centre + new Vector2(-50, 0));
        Assert.Equal(1, f.Controller.TrackedFingers);

        // The blocker arrives while the right button, tracked as a finger, is still held. The
        // release must be noticed even though gestures are off, or the controller would go on
        // behaving as if the scene were held.
        f.Controller.AddBlocker(f.Scene.CreateObject("Panel"));
        injector.ReleaseMouseButton(1);
        f.Step();
        Assert.Equal(0, f.Controller.TrackedFingers);
        Assert.Equal(f.Controller.elasticity, f.Controller.targetElasticity);

        // A directed move eases in over its damping time rather than snapping as under a finger.
        f.Settle();
        var from = f.Position.X;
        f.Controller.FocusOn(null, new Vector3(from + 5, 0, 0), false, 0.5f);
        f.Step();
        // One frame of a 0.5 second move must cover some of the 5 units but at most half; a finger
        // still counted as down would make the camera jump.
        Assert.InRange(f.Position.X - from, 0.01f, 2.5f);
    }
}
