/*
 * Plays the sample level from the menu to the mended sink, with one mouse click per order and a
 * bounded wait after it. Each stage depends on the one before: the baby must be fed before the
 * repair is awaited, and the husband must stand at the sink before the mother goes to him. On the
 * way the test saves four frames and notes the world bounds of what each should show. After the
 * session ends, one shared check samples those areas for the expected colours. A wrapper around
 * the game's resource loader puts the sample in the first level's place.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Items;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// The game's own scene on house 1's sample level in the real window, played by mouse clicks: the
/// mother takes a bowl of puree to the seated baby, then goes to the husband at the burst sink
/// empty-handed (a marker points her to the toolbox), fetches the tools and he mends the sink.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class SampleLevelWindowTests : IDisposable
{
    // The menu's Play button, in reference-screen units (1920 × 1080, y up).
    private static readonly Vector2 PlayButton = new(960, 160);

    private readonly FrameFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void TheMotherFeedsTheBabyAndFetchesTheToolsForTheBurstSinkAndTheFramesShowTheDialTheHintAndTheMendedHose()
    {
        TestDisplay.Require();
        using var log = new LogCapture();
        var dialShot = folder["sample-need-dial.png"];
        var hintShot = folder["sample-hint-marker.png"];
        var brokenShot = folder["sample-broken-sink.png"];
        var mendedShot = folder["sample-mended-sink.png"];

        WorldView view;
        RectF dial, marker, hose, spray;
        // The loader is swapped before play, so the level request already passes through the
        // wrapper. The session does not wait for play, since the menu has to be clicked first.
        using (var session = new FirstLevelSession(folder, beforePlay: s => s.Assembler.ResourcesProvider = new SampleLevelLoader(s.Assembler.ResourcesProvider), untilPlay: false))
        {
            var scene = session.Scene;
            // Past the first level the player starts it with Play on the menu.
            Assert.True(session.StepUntil(() => scene.FindFirst<MainMenu>() is { IsShown: true }, 900), "the main menu never showed");
            session.ClickScreen(PlayButton);
            Assert.True(session.StepUntil(() => session.PlayStarted, 900), "play never started");
            var tasks = scene.FindFirst<TasksModule>()!;
            // Proves that the swap worked, as the rest of the test relies on the sample's needs
            // and objects.
            Assert.Equal("Sample", tasks.loadedLevel!.Name);
            // Gives the first started need of the asked type, or null while none has started, so
            // it can serve as a wait condition.
            T? Running<T>() where T : Lumora.Game.Characters.Needs.Need => tasks.PlacedNeeds.OfType<T>().FirstOrDefault(n => n.started);

            bool Idle() => CommandBuffer.Instance!.NumCommands() == 0;
            var mother = Player.instance!;
            var baby = CharactersManager.Instance.Get("Baby")!;
            var husband = CharactersManager.Instance.Get("Husband")!;

            Assert.True(session.StepUntil(() => Running<FoodNeed>() is not null, 900), "the baby never asked for her puree");
            // The need is held in a variable because its satisfied flag is watched after the
            // feeding, whether or not the need still counts as running.
            var meal = Running<FoodNeed>()!;
            for (var i = 0; i < 10; i++) session.Step();
            session.Step(dialShot);
            // No frame passes between the shot and this reading, so the bounds fit what was drawn.
            dial = WorldBounds(baby.needTimer!.SceneObject.GetComponentInChildren<SpriteRenderer>()!);

            session.Click(ItemsManager.Instance.Get("PureeBowls")!.Transform.Position + new Vector3(0, 0.2f, 0));
            // The bowl must be in hand and the queue empty, so the click on the baby is not queued
            // behind an unfinished walk.
            Assert.True(session.StepUntil(() => mother.GetItemsInHands<Food>().Count > 0 && Idle(), 900), "the mother never took a bowl");
            session.Click(baby.Transform.Position + new Vector3(0, 0.3f, 0));
            Assert.True(session.StepUntil(() => meal.satisfied, 900), "the mother never fed the baby");

            Assert.True(session.StepUntil(() => Running<Repair>() is not null, 900), "the husband never started his repair");
            var repair = Running<Repair>()!;
            var sink = ItemsManager.Instance.Get("Sink")!.GetComponent<BrokableSink>()!;
            Assert.True(sink.isBroken);
            var place = husband.targetPointForNeed!.Transform.Position;
            // The repair starts before he arrives. Both axes must be within 0.1 of his target
            // point, so passing by on another height does not count.
            Assert.True(session.StepUntil(() => MathF.Abs(husband.Transform.Position.X - place.X) < 0.1f && MathF.Abs(husband.Transform.Position.Y - place.Y) < 0.1f, 900), "the husband never reached the sink");
            for (var i = 0; i < 10; i++) session.Step();
            session.Step(brokenShot);
            spray = WorldBounds(sink.animation!.GetComponent<SpriteRenderer>()!);

            // Empty-handed at the husband's side: the hint points at the toolbox.
            session.Click(husband.Transform.Position + new Vector3(0, 0.8f, 0));
            // The markers come from a pool, so the active one is the marker in use and the others
            // are waiting.
            var hints = HintsManager.Instance;
            var toolbox = ItemsManager.Instance.Get("Toolbox")!;
            Assert.True(session.StepUntil(() => hints.Pool.Any(m => m.ActiveSelf), 900), "no hint showed the way to the toolbox");
            var shown = hints.Pool.First(m => m.ActiveSelf);
            // Compared to two decimals, and only in x, because the marker may sit at another
            // height than the toolbox.
            Assert.Equal(toolbox.Transform.Position.X, shown.Transform.Position.X, 2);
            for (var i = 0; i < 8; i++) session.Step();
            session.Step(hintShot);
            marker = WorldBounds(shown.GetComponentInChildren<SpriteRenderer>()!);
            // Lets the commands of the empty-handed visit run out before the next click. The
            // result is not asserted, as the wait for the tools below has its own check.
            session.StepUntil(Idle, 300);

            session.Click(toolbox.Transform.Position + new Vector3(0, 0.3f, 0));
            Assert.True(session.StepUntil(() => mother.GetItemsInHands<Tools>().Count > 0 && Idle(), 900), "the mother never took the tools");
            session.Click(husband.Transform.Position + new Vector3(0, 0.8f, 0));
            Assert.True(session.StepUntil(() => repair.satisfied, 900), "the husband never got the tools");
            // Giving him the tools satisfies the need, but the sink may take some frames more to
            // be mended, so this is a separate wait.
            Assert.True(session.StepUntil(() => !sink.isBroken, 150), "the sink was never mended");
            // She hands the tools over at his side, in front of the sink: she walks off to the
            // toolbox before the mended hose is looked at.
            session.Click(toolbox.Transform.Position + new Vector3(0, 0.3f, 0));
            // Within one unit of the toolbox and idle, so she no longer stands in front of the
            // hose when the frame is saved.
            Assert.True(session.StepUntil(() => MathF.Abs(mother.Transform.Position.X - toolbox.Transform.Position.X) < 1f && Idle(), 900), "the mother never walked off to the toolbox");
            session.Step(mendedShot);
            hose = WorldBounds(sink.hose!);

            Assert.Empty(log.Messages(LogLevel.Error));
            // This single view places the bounds of all four frames, so the camera must show the
            // same part of the world in each of them.
            view = GameWindow.CameraView(session.Window.App);
        }

        var mapping = FirstLevelSession.Mapping;
        var faults = new StringBuilder();
        // Looks for colours in the part of a frame that a world rectangle covers, and notes a
        // fault instead of failing at once. One run therefore reports every picture that is wrong.
        void Expect(string shot, string what, RectF rect, Color[] colours, int atLeast, bool present = true)
        {
            var frame = TextureLoader.LoadFile(shot);
            var n = 0;
            for (var i = 0; i < 9; i++)
                for (var j = 0; j < 9; j++)
                {
                    // Samples the centres of a 9 by 9 grid and so stays off the edges: a rectangle
                    // 9 units wide is read at 0.5, 1.5 and so on up to 8.5.
                    var screen = view.WorldToScreen(new Vector2(rect.X + rect.Width * (i + 0.5f) / 9, rect.Y + rect.Height * (j + 0.5f) / 9));
                    var p = mapping.ScreenToWindow(screen);
                    var pixel = frame.GetPixel((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
                    if (colours.Any(c => WindowFixtures.Near(c, pixel))) n++;
                }
            // With present set, too few matches are a fault. Otherwise reaching the limit is one,
            // so a limit of 1 means that a single match fails.
            if (present ? n < atLeast : n >= atLeast) faults.AppendLine(CultureInfo.InvariantCulture, $"{what}: {colours[0].ToHex()} at {n} of 81 points of {rect}");
        }
        Expect(dialShot, "the baby's need dial", dial, new[] { DialWhite }, 10);
        Expect(hintShot, "the hint arrow over the toolbox", marker, new[] { HintYellow }, 10);
        Expect(brokenShot, "the water spraying from the burst hose", spray, SprayBlues, 2);
        Expect(mendedShot, "the mended hose", hose, new[] { HoseGrey }, 3);
        // Uses the spray's area from the broken frame, since there is no spray left to measure in
        // this one.
        Expect(mendedShot, "no more spray once mended", spray, SprayBlues, 1, present: false);
        Assert.True(faults.Length == 0, faults.ToString());
    }

    private static readonly Color DialWhite = Color.FromBytes(0xFF, 0xFF, 0xFF);
    private static readonly Color HintYellow = Color.FromBytes(0xF5, 0xC5, 0x42);
    /// <summary>
    /// Two shades of water, either of which counts as a match for a sampled point.
    /// </summary>
    private static readonly Color[] SprayBlues = { Color.FromBytes(0x7F, 0xB6, 0xD8), Color.FromBytes(0x9C, 0xC8, 0xE4) };
    private static readonly Color HoseGrey = Color.FromBytes(0x8C, 0x98, 0xA4);

    private static RectF WorldBounds(SpriteRenderer renderer)
    {
        // A renderer without bounds draws nothing, so the test stops here with its name instead of
        // sampling an empty area.
        Assert.True(renderer.TryGetWorldBounds(out var bounds), renderer.SceneObject.Name + " draws nothing");
        return bounds;
    }

    /// <summary>The game's loader, with the sample in place of the first level.</summary>
    private sealed class SampleLevelLoader(IResourcesProvider inner) : IResourcesProvider
    {
        /// <summary>
        /// Only this exact path is redirected and others pass unchanged, so the game still believes
        /// it loads its first level.
        /// </summary>
        private static string Map(string path) => path == "House1/Levels/Level1.asset" ? "House1/Levels/Sample.asset" : path;

        public bool Inited => inner.Inited;

        public float Progress => inner.Progress;

        public void Init(IDataProvider data) => inner.Init(data);

        public void Unload(object asset) => inner.Unload(asset);

        /// <summary>
        /// The three single-asset overloads must all map the path, because the level may be asked
        /// for through any of them.
        /// </summary>
        public void LoadAsync(string path, Action<object?> onFinish) => inner.LoadAsync(Map(path), onFinish);

        public void LoadAsync(string path, Type type, Action<object?> onFinish) => inner.LoadAsync(Map(path), type, onFinish);

        public void LoadAsync<T>(string path, Action<T?> onFinish) where T : class => inner.LoadAsync(Map(path), onFinish);

        /// <summary>
        /// Passes the path on as it is, so a bulk load still finds the real first level and not the
        /// sample.
        /// </summary>
        public void LoadAllAsync<T>(string path, Action<List<T?>> onFinish) where T : class => inner.LoadAllAsync(path, onFinish);
    }
}
