/*
 * Plays one husband's wish from the menu to the end of the cartoon, then judges two saved frames.
 * While the session is open, each click is followed by a bounded wait for the game state it should
 * bring about, and the world rectangles of the held disk and the TV picture are noted at the
 * moment they are on show. After the session closes, those rectangles are turned into window
 * pixels through the saved camera view and the screen mapping, and sampled for known colours.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Items;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Testing.Autoplay;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// The game's own scene in the real window, on house 1's level 18, played by mouse clicks: the
/// husband sits down on the sofa for a cartoon, the mother fetches the disk hidden in the house and
/// puts it into the TV set; the frames show the disk in her hand and the cartoon on the screen.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class CartoonWindowTests : IDisposable
{
    private static readonly Color Sky = Color.FromBytes(0x8F, 0xC9, 0xE8);
    private static readonly Color Hill = Color.FromBytes(0x7D, 0xB4, 0x6C);
    private static readonly Color Sleeve = Color.FromBytes(0x5B, 0x7F, 0xA6);

    private readonly FrameFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void ADiskPutIntoTheTVForTheHusbandOnTheSofaPlaysItsCartoonOnTheScreen()
    {
        TestDisplay.Require();
        using var log = new LogCapture();
        var carryingShot = folder["cartoon-disk-in-hand.png"];
        var watchingShot = folder["cartoon-on-the-tv.png"];

        WorldView view;
        RectF screen, hand;
        bool servedInTime;
        // Level 18 asks for the husband's cartoon first.
        using (var session = new FirstLevelSession(folder, beforePlay: s => s.Window.App.Settings.SetInt("CurrentLevel_1", 17), untilPlay: false))
        {
            Assert.True(session.StepUntil(() =>
            {
                AutoplayScreens.PressPlay(session.Scene, session.Click);
                return session.PlayStarted;
            }, 1800), "the level never started from the menu");
            // An empty command queue means that the mother has finished what the last click asked
            // of her.
            bool Idle() => CommandBuffer.Instance!.NumCommands() == 0;
            var mother = Player.instance!;
            var husband = CharactersManager.Instance.Get("Husband")!;
            var tv = (TVSet)ItemsManager.Instance.Get("TVSet")!;
            // The property pattern is also false while the component is missing, so the wait may
            // begin before the husband has any wish.
            Assert.True(session.StepUntil(() => husband.GetComponent<TVNeed>() is { started: true, sitting: true }, 900), "the husband never sat down for a cartoon");
            var need = husband.GetComponent<TVNeed>()!;
            var disk = Assert.IsType<Disk>(need.requiredObject);

            // Aims at the middle of the disk's collider where it has one, since the object's
            // position need not lie there; without a collider the position has to do.
            session.Click(disk.SceneObject.GetComponent<Lumora.Engine.Physics.Collider2D>() is { } body ? new Vector3(body.Bounds.Center, 0) : disk.Transform.Position);
            // Waits for the queue to drain as well as for the disk, so the click on the TV does
            // not arrive amid unfinished commands.
            Assert.True(session.StepUntil(() => (mother.leftHand == disk || mother.rightHand == disk) && Idle(), 900), "the mother never took the disk");
            for (var i = 0; i < 10; i++) session.Step();
            session.Step(carryingShot);
            // Measured while the disk is still held, because putting it into the set empties the
            // hand. The right hand renderer is known by its sprite, and First throws if neither
            // shows the disk.
            hand = WorldBounds(mother.takeVisualizer!.hands.First(h => h.sr!.Sprite == disk.inHandIcon).sr!);

            session.Click(tv.Transform.Position + new Vector3(0, 0.65f, 0));
            Assert.True(session.StepUntil(() => tv.watching, 900), "the TV never started the cartoon");
            // Noted as soon as the cartoon starts, but asserted only after the session has closed.
            servedInTime = need.satisfied && need.Happiness > 0;
            Assert.DoesNotContain(disk, mother.GetItemsInHands());
            for (var i = 0; i < 10; i++) session.Step();
            session.Step(watchingShot);
            // Read while the cartoon runs: once it ends, the animation's object is inactive.
            screen = WorldBounds(tv.anim!.GetComponent<SpriteRenderer>()!);

            // The cartoon ends after its watch time and the set takes disks again.
            Assert.True(session.StepUntil(() => !tv.watching, 300), "the cartoon never ended");
            Assert.False(tv.anim.SceneObject.ActiveSelf);
            Assert.Empty(log.Messages(LogLevel.Error));
            // One view serves both frames, so the sampled points are right only if the camera
            // stands still between the two shots.
            view = GameWindow.CameraView(session.Window.App);
        }

        Assert.True(servedInTime, "the husband's wish was not served");
        var mapping = FirstLevelSession.Mapping;
        var faults = new StringBuilder();
        // Samples the centres of a 9 by 9 grid laid over the rectangle: i = 0 falls at 0.5/9,
        // about 6% of the width, i = 4 at the middle and i = 8 at about 94%, so the very edges are
        // left out. Returns how many of the 81 points are near the colour.
        int Count(string shot, RectF rect, Color colour)
        {
            var frame = TextureLoader.LoadFile(shot);
            var n = 0;
            for (var i = 0; i < 9; i++)
                for (var j = 0; j < 9; j++)
                {
                    var at = view.WorldToScreen(new Vector2(rect.X + rect.Width * (i + 0.5f) / 9, rect.Y + rect.Height * (j + 0.5f) / 9));
                    var p = mapping.ScreenToWindow(at);
                    if (WindowFixtures.Near(colour, frame.GetPixel((int)MathF.Round(p.X), (int)MathF.Round(p.Y)))) n++;
                }
            return n;
        }
        // Collects a shortfall instead of failing at once, so one run reports all the colours that
        // are missing.
        void Expect(string shot, string what, RectF rect, Color colour, int atLeast)
        {
            var n = Count(shot, rect, colour);
            if (n < atLeast) faults.AppendLine(CultureInfo.InvariantCulture, $"{what}: {colour.ToHex()} at {n} of 81 points of {rect}");
        }
        Expect(watchingShot, "the cartoon's sky on the screen", screen, Sky, 20);
        Expect(watchingShot, "the cartoon's hill on the screen", screen, Hill, 5);
        // Before the disk went in, the screen was dark: no sky there.
        if (Count(carryingShot, screen, Sky) > 5) faults.AppendLine("the screen showed the cartoon before the disk went in");
        Expect(carryingShot, "the disk's sleeve in the mother's hand", hand, Sleeve, 4);
        Assert.True(faults.Length == 0, faults.ToString());
    }

    /// <summary>
    /// Fails the test when the renderer has nothing to draw, so callers do not go on to sample
    /// meaningless bounds.
    /// </summary>
    private static RectF WorldBounds(SpriteRenderer renderer)
    {
        Assert.True(renderer.TryGetWorldBounds(out var bounds), renderer.SceneObject.Name + " draws nothing");
        return bounds;
    }
}
