/*
 * Runs the house sample scene on a manual clock, saves one frame, and checks that frame's pixels
 * after the window has closed. The test wires the game up by hand: it creates the data bus, the
 * updater and the navigator, gives the navigator to the agents, and schedules a food need for the
 * daughter. The camera view and the dial's place and scale are copied out while the window is
 * open, because the pixel checks run after it is disposed. The constructor seeds two shared random
 * sources, and Dispose puts the earlier ones back.
 */
using System.Numerics;
using System.Text;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.Timing;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Loop;

using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// House 1 with its whole cast in the real window: the characters wander along the house's graph,
/// the daughter walks to her meal when a need is scheduled for her, and her need dial shows above
/// her, drawn over the house.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class HouseCastWindowTests : IDisposable
{
    /// <summary>
    /// Thirty steps make one second of game time, so the 900-step wait below is 30 seconds and the
    /// 150-step wait is 5.
    /// </summary>
    private const float FrameTime = 1f / 30f;
    private const string ScenePath = "Samples/HouseCast";

    private readonly FrameFolder folder = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so these two fields hold the sources as
    /// they were before seeding.
    /// </summary>
    private readonly Random previousPlaceRandom = PointOfInterest.RandomSource;
    private readonly Random previousIdleRandom = Character.RandomSource;

    public HouseCastWindowTests()
    {
        // The same strolls every run.
        PointOfInterest.RandomSource = new Random(3);
        Character.RandomSource = new Random(3);
    }

    public void Dispose()
    {
        // The sources are static, so a seeded one left in place would carry over into whatever
        // test runs next.
        PointOfInterest.RandomSource = previousPlaceRandom;
        Character.RandomSource = previousIdleRandom;
        folder.Dispose();
    }

    [SkippableFact]
    public void TheCastWandersAndTheDaughtersNeedDialIsDrawnOverTheHouse()
    {
        TestDisplay.Require();
        var clock = new ManualClock();
        var options = new DesktopOptions { DataDirectory = folder["data"], WindowWidth = 1280, WindowHeight = 720, Clock = clock };
        var window = GameWindow.Open(options, out var error);
        Assert.True(window is not null, error);
        var shot = folder["house-cast.png"];
        void Step(string? screenshot = null)
        {
            // Time moves by exactly one frame per step, whatever the real speed of the machine,
            // and it moves first so that the frame is played at the new time.
            clock.Advance(FrameTime);
            window.Step(screenshot);
        }

        WorldView view;
        Vector2 dialAt;
        float dialScale;
        using (window)
        {
            window.FeedsWindowInput = false;
            var scene = window.App.Scene;
            window.App.Scenes.LoadNow(ScenePath);
            Step();

            var bus = new DataBus();
            var loop = scene.CreateObject("UpdaterModule").AddComponent<UpdaterModule>();
            loop.Connect(bus);
            loop.Initialize();
            var navigator = scene.CreateObject("NavigatorModule").AddComponent<NavigatorModule>();
            navigator.Connect(bus);
            navigator.Initialize();
            // The wait is bounded at 60 frames, and the modules are signalled as initialised once
            // the graph is known to be ready.
            for (var i = 0; i < 60 && !navigator.Ready; i++) Step();
            Assert.True(navigator.Ready, "the navigator found no graph in the house");
            bus.Signal(GameActions.AllModulesInitialized);

            // What the characters module does once the bus provides the navigator.
            var agents = scene.FindAll<Agent>();
            // The count is exact because the movement check near the end asks for 7 of these 9
            // characters.
            Assert.Equal(9, agents.Length);
            foreach (var agent in agents) agent.navigator = navigator;
            foreach (var walk in scene.FindAll<RandomWalk>()) walk.Walk();
            // Copied now, before the walks are stepped, as the reference for the distance check at
            // the end.
            var start = agents.Select(a => a.Transform.Position).ToArray();

            var daughter = scene.FindFirst<Daughter>()!;
            var template = scene.CreateObject("DaughterFood").AddComponent<Need>();
            // The duration sets how far the dial runs down: the 5 seconds waited after the start
            // are a twelfth of 60, or 30 degrees of an evenly turning ring, which is 3 of the 36
            // angles sampled.
            template.settings.duration = 60f;
            var need = template.Init(daughter.SceneObject);
            loop.AddUpdatable(need);
            // The box takes names and values in turn: the need itself, then a time of 1.
            daughter.ScheduleNeed(new DataBox("Need", need, "Time", 1f));

            for (var i = 0; i < 900 && !need.started; i++) Step();
            Assert.True(need.started, "the daughter never reached her meal");
            var seat = daughter.targetPointForNeed!;
            Assert.Contains("DaughterFood", seat.marks);
            // Compared after rounding to one decimal, so 1.96 and 2.04 count as the same place.
            Assert.Equal(seat.Transform.Position.X, daughter.Transform.Position.X, 1);
            // A few seconds more, so the dial's arc has visibly run down.
            for (var i = 0; i < 150; i++) Step();
            Step(shot);

            var dial = daughter.needTimer!;
            Assert.True(dial.SceneObject.ActiveInHierarchy, "the need dial is hidden");
            Assert.True(need.RemainingTimePercent > 0.05f, "the need's countdown does not run");
            // This measures distance from the start, not the path walked, so a character that
            // strolled and came back counts as still; the limit of 7 leaves room for two of those.
            var moved = agents.Where((a, i) => Vector3.Distance(a.Transform.Position, start[i]) > 0.5f).Count();
            Assert.True(moved >= 7, $"only {moved} of {agents.Length} characters moved");
            view = GameWindow.CameraView(window.App);
            dialAt = dial.Transform.Position2D;
            dialScale = MathF.Abs(dial.Transform.LossyScale.X);
        }

        var frame = TextureLoader.LoadFile(shot);
        // The size must match the window size in the options, or the sampled pixels shift.
        var mapping = ScreenMapping.Fit(ScreenMapping.ReferenceResolution, new Vector2(1280, 720));
        Color At(Vector2 world)
        {
            var p = mapping.ScreenToWindow(view.WorldToScreen(world));
            return frame.GetPixel((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
        }

        // Faults are gathered first so that one failure lists each wall that is wrong.
        var faults = new StringBuilder();
        // High on each room's wall, above every head: the wall's own colour.
        foreach (var (what, point, colour) in Walls)
        {
            var seen = At(point);
            if (!Near(colour, seen)) faults.AppendLine(System.Globalization.CultureInfo.InvariantCulture, $"{what} at {point}: expected {colour.ToHex()}, saw {seen.ToHex()}");
        }
        Assert.True(faults.Length == 0, faults.ToString());

        // The dial: its white face in the middle, and around it the ring, green where time is
        // left and pale where it has run down.
        var face = At(dialAt);
        Assert.True(Near(Color.White, face), $"the dial's face at {dialAt}: {face.ToHex()}");
        var green = DialRingAngles(At, dialAt, dialScale, DialGreen);
        var spent = DialRingAngles(At, dialAt, dialScale, DialSpent);
        // At least half of the ring must still be green.
        Assert.True(green >= 18, $"the dial's green arc shows at {green} of 36 angles");
        Assert.True(spent >= 3, $"the run-down part of the dial shows at {spent} of 36 angles");
    }

    private static readonly Color DialGreen = Color.FromBytes(0x5C, 0xC4, 0x6A);
    private static readonly Color DialSpent = Color.FromBytes(0xE6, 0xDC, 0xD2);

    private static readonly (string What, Vector2 Point, Color Colour)[] Walls =
    {
        ("kitchen wall", new Vector2(-3f, 3.9f), Color.FromBytes(0xF3, 0xE3, 0xC7)),
        ("lounge wall", new Vector2(6f, 3.9f), Color.FromBytes(0xE9, 0xD6, 0xBC)),
        ("bathroom wall", new Vector2(-8f, 8.6f), Color.FromBytes(0xDC, 0xE3, 0xDC)),
        ("children's room wall", new Vector2(0f, 8.6f), Color.FromBytes(0xF0, 0xDC, 0xD8)),
    };
}
