/*
 * Opens the game's window on a hand-moved clock, places one character in the scene and shows its
 * need dial at three fixed amounts of progress, saving a screenshot of each. The dial's place, its
 * scale and the camera view are copied out while the window lives. Once it is closed, the saved
 * pictures are searched round the dial's ring for each of the three colours, and a phase passes
 * only when its own colour alone is found.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.Timing;
using Lumora.Game.Characters;

using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// A cast member's need dial in the real window as its wait runs down: the arc is green, then
/// yellow, then red, so a player reads at a glance how much time is left.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class NeedDialWindowTests : IDisposable
{
    private const float FrameTime = 1f / 30f;

    /// <summary>
    /// Holds both the game's data and the screenshots, which are read back after the window is
    /// disposed, so it is released only in Dispose.
    /// </summary>
    private readonly FrameFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void TheDialsArcTurnsFromGreenToYellowToRedAsTheWaitRunsDown()
    {
        TestDisplay.Require();
        var clock = new ManualClock();
        var options = new DesktopOptions { DataDirectory = folder["data"], WindowWidth = 1280, WindowHeight = 720, Clock = clock };
        var window = GameWindow.Open(options, out var error);
        Assert.True(window is not null, error);
        // The elapsed share of the wait shown, and the arc's colour then.
        var phases = new (float Progress, string Name, Color Colour)[] { (0.15f, "green", Green), (0.5f, "yellow", Yellow), (0.85f, "red", Red) };
        Vector2 dialAt;
        float dialScale;
        WorldView view;
        using (window)
        {
            window.FeedsWindowInput = false;
            var scene = window.App.Scene;
            window.Content.Database.BeginSceneLoad();
            var husband = scene.Instantiate(window.Content.Database.Load<SceneObject>("House1/Characters/Husband.prefab"));
            husband.Transform.Position = new Vector3(0, -2.5f, 0);
            void Step(string? shot = null)
            {
                // The clock moves before the frame is drawn, so each call is a thirtieth of a
                // second of game time however long drawing takes.
                clock.Advance(FrameTime);
                window.Step(shot);
            }
            Step();
            var dial = husband.GetComponent<Character>()!.needTimer!;
            dial.Show(null, 1f);
            foreach (var (progress, name, _) in phases)
            {
                // Progress is written directly, so no real wait has to run down. The 20 frames
                // that follow are about 0.67 s, longer than the growth.
                dial.progress.Value = progress;
                // The dial grows in over half a second.
                for (var i = 0; i < 20; i++) Step();
                Step(folder[name + ".png"]);
            }
            dialAt = dial.Transform.Position2D;
            dialScale = MathF.Abs(dial.Transform.LossyScale.X);
            view = GameWindow.CameraView(window.App);
        }

        var mapping = ScreenMapping.Fit(ScreenMapping.ReferenceResolution, new Vector2(1280, 720));
        // Faults are gathered, not asserted one by one, so a single run reports every phase and
        // colour that is wrong.
        var faults = new StringBuilder();
        foreach (var (_, name, _) in phases)
        {
            var frame = TextureLoader.LoadFile(folder[name + ".png"]);
            Color At(Vector2 world)
            {
                var p = mapping.ScreenToWindow(view.WorldToScreen(world));
                return frame.GetPixel((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
            }
            foreach (var (_, other, colour) in phases)
            {
                var angles = DialRingAngles(At, dialAt, dialScale, colour);
                // Nine of 36 angles is a quarter of the ring, the least the phase's own colour may
                // cover; a single angle of another phase's colour is already a fault.
                if (other == name && angles < 9) faults.AppendLine(CultureInfo.InvariantCulture, $"in the {name} phase the arc is {name} at only {angles} of 36 angles");
                if (other != name && angles > 0) faults.AppendLine(CultureInfo.InvariantCulture, $"in the {name} phase the arc is {other} at {angles} of 36 angles");
            }
        }
        Assert.True(faults.Length == 0, faults.ToString());
    }

    private static readonly Color Green = Color.FromBytes(0x5C, 0xC4, 0x6A);
    private static readonly Color Yellow = Color.FromBytes(0xF2, 0xB9, 0x3B);
    private static readonly Color Red = Color.FromBytes(0xE0, 0x56, 0x4A);
}
