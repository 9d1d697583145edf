/*
 * Plays the sample dialogue in a real window and checks it on two levels: the controller's node
 * and typing state after each click, and the colours of frames saved along the way. A nested
 * wrapper owns the window and moves the manual clock one frame per step, so waits are counted in
 * frames. The order of the clicks matters, because a click during typing only completes the line
 * and the next one moves on. A second test puts long names on the speaker's plate and measures
 * their layout.
 */
using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Timing;
using Lumora.Game.Core.Content;
using Lumora.Game.Story.Dialogues;
using Lumora.Game.Story.Variables;

using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// The shipped sample dialogue played by clicks in the real window: the mother speaks with the
/// daughter shaded, a click completes the typing and another moves on, the daughter answers, the
/// last line shows its flashback, and the panel is gone after the end.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class DialogueWindowTests : IDisposable
{
    private const float FrameTime = 1f / 30f;
    private static readonly Vector2 Centre = new(960, 540);
    private static readonly Color Cream = Color.FromBytes(0xF3, 0xE3, 0xC7);
    private static readonly Color Plate = Color.FromBytes(0x9C, 0x62, 0x40);
    private static readonly Color Dress = Color.FromBytes(0xD9, 0x54, 0x6A);
    // The yellow of the dress she wears in the house.
    private static readonly Color Shirt = Color.FromBytes(0xF2, 0xC8, 0x4B);
    private static readonly Color Wall = Color.FromBytes(0xE8, 0xD3, 0xB4);
    private static readonly Color Sky = Color.FromBytes(0xC9, 0xB7, 0xD9);

    // Reference-screen points (y up) on the panel: the box's blank lower left, the left name
    // plate, the mother's dress, the daughter's shirt and the sky high up the screen.
    private static readonly Vector2 BoxCorner = new(960 - 440, 70);
    /// <summary>
    /// Works out at (530, 340).
    /// </summary>
    private static readonly Vector2 LeftPlate = new(960 - 500 + 40 + 30, 340);
    private static readonly Vector2 MotherDress = new(300, 40);
    private static readonly Vector2 DaughterShirt = new(1620, 40);
    /// <summary>
    /// Read in two frames: the flashback's sky must be here during the last line and the room's
    /// wall after the end.
    /// </summary>
    private static readonly Vector2 High = new(960, 960);

    private readonly FrameFolder folder = new();

    public void Dispose()
    {
        // The variables register themselves in a static instance that would outlast this test. The
        // null check covers a test that was skipped before anything was registered.
        GlobalVariables.instance?.Unregister();
        folder.Dispose();
    }

    [SkippableFact]
    public void TheSampleDialogueIsPlayedByClicks()
    {
        TestDisplay.Require();
        string first = folder["dialogue-first.png"], answer = folder["dialogue-answer.png"], memory = folder["dialogue-memory.png"], after = folder["dialogue-after.png"];
        string firstText, answerText;
        var ended = false;
        using (var window = Open(folder["data"]))
        {
            // The scene gets one step before the controller's static instance is used.
            window.Step();
            var panel = DialogueController.instance!;
            // Subscribed before the dialogue starts, so that the end cannot be missed.
            panel.onEnd += () => ended = true;
            panel.StartDialogue(ContentServices.Of(window.App)!.Database.Load<Dialogue>("Story/Dialogues/Sample.asset"));
            var dialogue = panel.dialogue!;

            // The first line types after the panel's second; a click in the middle completes it.
            window.Step(40);
            Assert.True(panel.IsTyping);
            window.Click();
            Assert.False(panel.IsTyping);
            Assert.Equal("hello", dialogue.GetCurrentNodeID());
            window.Step(10, first);
            firstText = panel.characterName!.Value;

            // The line is already complete, so this click leaves the node "hello" for "reply".
            window.Click();
            Assert.Equal("reply", dialogue.GetCurrentNodeID());
            // The second of waiting also lets the answer finish typing; otherwise the next click
            // would only complete it and the node would stay "reply".
            window.Step(30, answer);
            answerText = panel.interlocutorName!.Value;

            window.Click();
            Assert.Equal("memory", dialogue.GetCurrentNodeID());
            window.Step(45, memory);
            window.Click();
            // Two seconds for the panel to go away before the last frame is taken.
            window.Step(60, after);
        }

        Assert.Equal("Mom", firstText);
        Assert.Equal("Daughter", answerText);
        Assert.True(ended, "the dialogue never ended");
        var mapping = ScreenMapping.Fit(ScreenMapping.ReferenceResolution, new Vector2(1280, 720));
        // Loads the frame anew for each point and rounds to the nearest pixel. The Centre point
        // (960, 540), for one, would be read at (640, 360).
        Color At(string png, Vector2 at)
        {
            var p = mapping.ScreenToWindow(at);
            return TextureLoader.LoadFile(png).GetPixel((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
        }

        Assert.True(Near(Cream, At(first, BoxCorner)), "the text box: " + At(first, BoxCorner).ToHex());
        Assert.True(Near(Plate, At(first, LeftPlate)), "the mother's name plate: " + At(first, LeftPlate).ToHex());
        Assert.True(Near(Dress, At(first, MotherDress)), "the speaking mother in full colour: " + At(first, MotherDress).ToHex());
        // This check and the next hold the shade between two limits: clearly darker than her own
        // colour, yet not so dark or tinted that the colour is lost.
        Assert.True(Darker(At(first, DaughterShirt), Shirt), "the listening daughter shaded: " + At(first, DaughterShirt).ToHex());
        Assert.True(Dimmed(At(first, DaughterShirt), Shirt), "the listening daughter keeps her colours: " + At(first, DaughterShirt).ToHex());
        Assert.True(DarkPixels(TextureLoader.LoadFile(first), mapping, new RectF(520, 120, 880, 160)) > 400, "the line's letters");

        Assert.True(Near(Shirt, At(answer, DaughterShirt)), "the answering daughter in full colour: " + At(answer, DaughterShirt).ToHex());
        Assert.True(Darker(At(answer, MotherDress), Dress), "the listening mother shaded: " + At(answer, MotherDress).ToHex());
        Assert.True(Dimmed(At(answer, MotherDress), Dress), "the listening mother keeps her colours: " + At(answer, MotherDress).ToHex());

        Assert.True(Near(Sky, At(memory, High)), "the flashback's sky behind the last line: " + At(memory, High).ToHex());
        Assert.True(Near(Wall, At(after, High)), "the room again after the end: " + At(after, High).ToHex());
        Assert.True(Near(Wall, At(after, BoxCorner + new Vector2(0, 300))), "no text box after the end");
    }

    [SkippableFact]
    public void ANameAsLongAsTheNameEntryTakesStaysOnOneLineInsideItsPlate()
    {
        TestDisplay.Require();
        // The mother's name entry takes 20 characters; wide letters are the worst case.
        var names = new[] { "Wilhelminamargareth1", new string('W', 20) };
        using var window = Open(folder["data"]);
        window.Step();
        var panel = DialogueController.instance!;
        panel.StartDialogue(ContentServices.Of(window.App)!.Database.Load<Dialogue>("Story/Dialogues/Sample.asset"));
        window.Step(40);
        var plate = panel.characterName!;
        foreach (var name in names)
        {
            plate.Value = name;
            // The new text is measured only after a step has gone by with it on the plate.
            window.Step();
            Assert.Equal(1, plate.LineCount);
            // Half a unit of slack is left for rounding in the measured width.
            Assert.True(plate.GetLineWidth(0) <= plate.RectTransform.Rect.Width + 0.5f, $"'{name}' runs out of its plate: {plate.GetLineWidth(0)} of {plate.RectTransform.Rect.Width}");
        }
    }

    /// <summary>
    /// Blue needs a smaller drop because the shirt has little of it: 75 dimmed to 80% is 60, a fall
    /// of 15, which a limit of 20 would refuse.
    /// </summary>
    private static bool Darker(Color seen, Color own) => seen.R8 < own.R8 - 20 && seen.G8 < own.G8 - 20 && seen.B8 < own.B8 - 10;

    // A dim keeps the hue and most of the light: each channel falls by one share, at most a third.
    private static bool Dimmed(Color seen, Color own)
    {
        // The shirt (242, 200, 75) seen as (194, 160, 60) gives shares of about 0.80 in each
        // channel, a spread near zero, and passes. Seen as (194, 180, 60), green keeps 0.90, the
        // spread is 0.10 and the hue counts as changed.
        float r = seen.R8 / (float)own.R8, g = seen.G8 / (float)own.G8, b = seen.B8 / (float)own.B8;
        return Math.Min(r, Math.Min(g, b)) >= 0.67f && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) <= 0.035f;
    }

    /// <summary>
    /// Hands the window over to the returned wrapper, so the caller closes it by disposing that.
    /// </summary>
    private static DialogueWindow Open(string dataDirectory)
    {
        var clock = new ManualClock();
        var options = new DesktopOptions { DataDirectory = dataDirectory, WindowWidth = 1280, WindowHeight = 720, Clock = clock };
        var window = GameWindow.Open(options, out var error);
        Assert.True(window is not null, error);
        window.FeedsWindowInput = false;
        window.App.Scenes.LoadNow("Samples/Dialogue");
        return new DialogueWindow(window, clock);
    }

    /// <summary>The window on the sample dialogue's scene, stepped by a hand-moved clock, clicked at the centre.</summary>
    private sealed class DialogueWindow(GameWindow window, ManualClock clock) : IDisposable
    {
        public Application App => window.App;

        /// <summary>
        /// The shot is taken on the last of the frames, so Step(30, file) saves the state after the
        /// full wait. With zero frames nothing moves and nothing is saved.
        /// </summary>
        public void Step(int frames = 1, string? shot = null)
        {
            for (var i = 0; i < frames; i++)
            {
                clock.Advance(FrameTime);
                window.Step(i == frames - 1 ? shot : null);
            }
        }

        /// <summary>
        /// Costs two frames, one with the pointer down and one with it up, so each click also moves
        /// the clock by 1/15 of a second.
        /// </summary>
        public void Click()
        {
            window.App.Input.SetPointer(true, Centre);
            Step();
            window.App.Input.SetPointer(false, Centre);
            Step();
        }

        public void Dispose() => window.Dispose();
    }
}
