/*
 * Drives the shipped speech bubble through BubblesFixture: a test asks Display to show a text at a
 * target, steps the headless host and reads the outcome from the window and from a count of
 * onHided calls. The first cases deal with time, waiting requests and repeated hides, the later
 * ones with the window's width and the edge its tail sits on. Time passes through the host's
 * steps, so the order of requests and steps decides what a test sees.
 */
using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Story.Bubbles;
using Lumora.Game.Tests.Story.Phrases;

namespace Lumora.Game.Tests.Story.Bubbles;

/// <summary>The shipped speech bubble: its time on scaled time, its queue, one hide at a time and its width from the text.</summary>
public sealed class PopupDialogueSystemTests
{
    private static Transform Target(BubblesFixture f) => f.Host.Scene.CreateObject("Speaker").Transform;

    [Theory]
    [InlineData(1f, 3.9f, true)]
    [InlineData(1f, 4.5f, false)]
    [InlineData(0f, 20f, true)]
    public void ABubbleHidesAfterFourSecondsOfScaledTimeAndStaysWhileTheTimeScaleIsZero(float timeScale, float after, bool up)
    {
        using var f = new BubblesFixture();
        var hides = 0;
        f.Display.onHided += () => hides++;
        // Set before Show, so that the bubble's whole life is counted at this scale. At 1 it is
        // still up after 3.9 s and gone by 4.5 s; at 0 even 20 s of steps add nothing to its time.
        f.Host.App.Time.TimeScale = timeScale;
        f.Display.Show(Target(f), "Hello", string.Empty);
        f.Seconds(after);

        Assert.Equal(up, f.Display.isShows);
        Assert.Equal(up, f.Display.dialogueWindow!.SceneObject.ActiveSelf);
        Assert.Equal(up ? 0 : 1, hides);
    }

    [Fact]
    public void TwoRequestsWhileABubbleIsUpWaitAndFollowOneAfterTheOtherEachForItsFullTime()
    {
        using var f = new BubblesFixture();
        var window = f.Display.dialogueWindow!;
        var shown = new List<string>();
        var hides = 0;
        f.Display.onHided += () => hides++;
        f.Display.Show(Target(f), "first", string.Empty);
        // The first bubble is up before the others are asked for, so QueuedCount gives 2: the one
        // on show is not counted among the waiting.
        f.Host.Step();
        f.Display.Show(Target(f), "second", string.Empty);
        f.Display.Show(Target(f), "third", string.Empty);
        Assert.Equal(2, f.Display.QueuedCount);
        // 360 steps, 12 s at 30 steps a second, have to hold three bubbles of about 4 s each.
        for (var i = 0; i < 30 * 12; i++)
        {
            f.Host.Step();
            var text = window.contentField!.Value;
            // A text is noted only when it differs from the last one noted, so a bubble that
            // stands for many frames counts once. This needs three different texts.
            if (window.SceneObject.ActiveSelf && (shown.Count == 0 || shown[^1] != text)) shown.Add(text);
        }

        Assert.Equal(new[] { "first", "second", "third" }, shown);
        Assert.Equal(3, hides);
        Assert.False(f.Display.isShows);
    }

    [Fact]
    public void HidesAskedWhileTheBubbleIsHidingEndInOneHide()
    {
        using var f = new BubblesFixture();
        var hides = 0;
        f.Display.onHided += () => hides++;
        f.Display.Show(Target(f), "Hello", string.Empty);
        f.Host.Step();
        f.Display.Hide();
        // Lets the first hide get under way. The next two calls, one on the display and one on its
        // window, then fall into a hide already running and must not raise onHided again.
        f.Host.Step();
        f.Display.Hide();
        f.Display.dialogueWindow!.Hide();
        f.Seconds(1f);

        Assert.Equal(1, hides);
        Assert.False(f.Display.isShows);
    }

    [Theory]
    [InlineData("Hi!", false)]
    [InlineData("A phrase long enough to wrap over two lines", true)]
    public void ALongPhraseTakesThePreferredWidthAndAShortOneGrowsFromTheMinimum(string text, bool wraps)
    {
        using var f = new BubblesFixture();
        var window = f.Display.dialogueWindow!;
        f.Display.Show(Target(f), text, string.Empty);
        f.Host.Step();

        // A wrapped text fills the preferred width to within half a unit. The 1 taken off the
        // upper bound for a short text makes sure it stays clearly below that width.
        if (wraps) Assert.Equal(window.preferredWidth, window.widthWindowMessage, 0.5f);
        else Assert.InRange(window.widthWindowMessage, window.minWidth, window.preferredWidth - 1);
        Assert.True(window.heightWindowMessage > window.contentField!.FontSize, "the window is lower than its text");
    }

    [Fact]
    public void ASpeakerBelowTheWindowGetsTheTailOnTheBottomEdgeOneFarLeftOnTheLeftEdgeAndOneInsideTheWindowNone()
    {
        using var f = new BubblesFixture();
        var cameraObject = f.Host.Scene.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        var camera = cameraObject.AddComponent<Lumora.Engine.Cameras.Camera>();
        camera.OrthographicSize = 5f;
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var window = f.Display.dialogueWindow!;
        // The screen's own top, without the band the shipped bubble keeps clear for the menus.
        window.topInset = 0f;
        var speaker = Target(f);
        // The camera is centred on the origin with a half height of 5, so Y -2 lies below the
        // middle of the view.
        speaker.Position = new Vector3(0, -2, 0);
        f.Display.Show(speaker, "Hello there", string.Empty);
        f.Host.Step();

        var tail = window.label!;
        Assert.True(tail.SceneObject.ActiveSelf);
        // A rotation of 180 goes with the bottom edge, where the tail's local Y is 0; the left
        // edge, further down, gives 90.
        Assert.Equal(180f, tail.Transform.LocalRotation, 0.01f);
        Assert.Equal(0f, tail.Transform.LocalPosition.Y, 0.5f);

        // The bubble is not shown again: only its speaker moves, and a single step has to place
        // the tail anew.
        speaker.Position = new Vector3(-8, -2, 0);
        f.Host.Step();
        Assert.Equal(90f, tail.Transform.LocalRotation, 0.01f);

        // At the top of the screen the window is held inside it, over its speaker.
        speaker.Position = new Vector3(0, 4.4f, 0);
        // Y 4.4 is 0.6 below the view's top at 5. With the speaker's screen point inside the
        // window there is no edge to point from, so the tail is switched off.
        f.Host.Step();
        var at = camera.WorldToScreenPoint(speaker.Position);
        Assert.True(Lumora.Engine.UI.RectTransform.Of(window.SceneObject).ContainsScreenPoint(new Vector2(at.X, at.Y)), "the speaker is not under the window");
        Assert.False(tail.SceneObject.ActiveSelf);
    }
}
