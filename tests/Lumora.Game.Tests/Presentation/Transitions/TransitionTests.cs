/*
 * Runs a Transition over a lamp and checks the order of its events, the geometry of the glows and
 * what happens when no glow can be made. Setup replaces the static blur worker with one that only
 * collects tasks, so a test calls Begin, then RunWork, then steps the host, and the glows arrive
 * in that frame. "begin" follows once both overlays are ready; if a glow fails, "swap" and
 * "finish" come without it. Setup must be disposed, because that puts the original worker back.
 */
using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Presentation.Rendering;
using Lumora.Game.Presentation.Transitions;
using Lumora.Game.Tests.Presentation.Rendering;

namespace Lumora.Game.Tests.Presentation.Transitions;

public class TransitionTests
{
    /// <summary>
    /// A transition over a lamp. The blur's worker tasks wait in <see cref="Work"/> until the test
    /// runs them, so the hand-back to the main thread is stepped like everything else.
    /// </summary>
    private sealed class Setup : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the worker as it was
        /// before Setup replaces it.
        /// </summary>
        private readonly Func<Action, Task> originalWorker = BlurTextureGenerator.runWorker;

        public Setup()
        {
            BlurTextureGenerator.runWorker = work =>
            {
                // A task made with its constructor stays unstarted until RunWork runs it; Task.Run
                // would start it on the pool and make the frame of the hand-back unpredictable.
                var task = new Task(work);
                Work.Add(task);
                return task;
            };
            var lamp = Host.Scene.CreateObject("Lamp");
            lamp.Transform.Position = new Vector3(3, 2, 1);
            lamp.Transform.LocalScale = new Vector3(2, 2, 1);
            Lamp = lamp.AddComponent<TestSpriteRenderer>();
            Lamp.SortingLayerName = "Objects";
            Lamp.SortingOrder = 7;
            // Old and New differ in size, pivot and pixels per unit, so a glow made from the wrong
            // sprite shows up in the checks.
            Old = new Sprite("lamp_old", BlurTests.Solid(100, 100, 255), pivot: new Vector2(0.5f, 0));
            New = new Sprite("lamp_new", BlurTests.Solid(60, 80, 255), pivot: new Vector2(0.5f, 0.5f), pixelsPerUnit: 50);
            Lamp.Sprite = Old;

            var root = Host.Scene.CreateObject("Transition");
            Source = Overlay(root, "Source");
            Result = Overlay(root, "Result");
            Transition = root.AddComponent<Transition>();
            Transition.sourceConclearer = Source;
            Transition.resultConcealer = Result;
            Transition.onBegin.AddListener(() => Events.Add("begin"));
            Transition.OnSwap += () => Events.Add("swap");
            Transition.OnFinish += () => Events.Add("finish");
        }

        public HeadlessHost Host { get; } = new();

        public TestSpriteRenderer Lamp { get; }

        public Sprite Old { get; }

        public Sprite New { get; }

        public Conclearer Source { get; }

        public Conclearer Result { get; }

        public Transition Transition { get; }

        public List<string> Events { get; } = new();

        public List<Task> Work { get; } = new();

        /// <summary>Runs the worker tasks started so far, as the pool would.</summary>
        public void RunWork()
        {
            // Loops over a copy, since work that runs may add to the list. Tasks that already ran
            // are skipped because RunSynchronously throws on them, which lets a test call this
            // more than once.
            foreach (var task in Work.ToArray())
                if (task.Status == TaskStatus.Created) task.RunSynchronously();
        }

        public bool StepUntil(Func<bool> condition, int maxFrames = 600) => Host.StepUntil(condition, maxFrames);

        public void Dispose()
        {
            // The worker is static and would otherwise keep filling this Setup's list during later
            // tests.
            BlurTextureGenerator.runWorker = originalWorker;
            Host.Dispose();
        }

        private Conclearer Overlay(SceneObject root, string name)
        {
            var o = Host.Scene.CreateObject(name, root);
            o.AddComponent<TestSpriteRenderer>();
            return o.AddComponent<Conclearer>();
        }
    }

    private static TestSpriteRenderer Shown(Conclearer c) => c.SceneObject.GetComponent<TestSpriteRenderer>()!;

    [Fact]
    public void BothGlowsAreMadeOverTheRendererAndTheEffectBegins()
    {
        using var s = new Setup();
        // An Info without a sprite takes the one the renderer shows now, here Old; the second Info
        // names the sprite to come.
        s.Transition.Begin(new Transition.Info(s.Lamp), new Transition.Info(s.Lamp, s.New));
        // Frames alone must not start the effect: each overlay has queued one task, and neither
        // has run.
        s.Host.Step(5);
        Assert.Empty(s.Events);
        Assert.False(s.Source.IsInited);
        Assert.Equal(2, s.Work.Count);

        s.RunWork();
        // The glows are handed back on the main thread, in the next frame.
        Assert.Empty(s.Events);
        s.Host.Step();
        Assert.Equal(new[] { "begin" }, s.Events);

        var glow = s.Source.blurredSprite!;
        // The 100 by 100 sprite gains 100 pixels in each direction.
        Assert.Equal((200, 200), (glow.Texture.Width, glow.Texture.Height));
        Assert.Equal(new Vector2(0.5f, 0), glow.Pivot);
        Assert.Same(glow, Shown(s.Source).Sprite);
        Assert.Equal((7, "Objects"), (Shown(s.Source).SortingOrder, Shown(s.Source).SortingLayerName));
        Assert.Equal(new Vector3(2, 2, 1), s.Source.Transform.LocalScale);
        // The canvas grew by 100 px under a bottom pivot: the glow moves down half a unit, times the scale of 2.
        var p = s.Source.Transform.Position;
        Assert.Equal(3f, p.X, 4);
        Assert.Equal(2f - 1f, p.Y, 4);
        // The glow's z is 0.01 below the lamp's, which keeps the two from sharing a depth.
        Assert.Equal(1f - 0.01f, p.Z, 4);
        // The sprite's red was 200, so 255 in each pixel shows that the glow is white over the
        // whole canvas.
        Assert.All(Enumerable.Range(0, 200 * 200), i => Assert.Equal(255, glow.Texture.Pixels[i * 4]));

        var result = s.Result.blurredSprite!;
        Assert.Equal((160, 180), (result.Texture.Width, result.Texture.Height));
        Assert.Equal(50f, result.PixelsPerUnit);
        // With a centred pivot the canvas grows evenly around it, so the glow needs no shift.
        Assert.Equal(3f, s.Result.Transform.Position.X, 4);
        Assert.Equal(2f, s.Result.Transform.Position.Y, 4);
    }

    [Fact]
    public void ASlicedRendererGetsAGlowSizedToTheBiggerCanvas()
    {
        using var s = new Setup();
        s.Lamp.DrawMode = SpriteDrawMode.Sliced;
        s.Lamp.Size = new Vector2(3, 1);
        s.Transition.Begin(new Transition.Info(s.Lamp), null);
        s.RunWork();

        Assert.True(s.StepUntil(() => s.Events.Count > 0));
        // The canvas doubled from 100 to 200 pixels, so the size of 3 by 1 doubles as well.
        Assert.Equal(new Vector2(6, 2), Shown(s.Source).Size);
        Assert.Equal(SpriteDrawMode.Sliced, Shown(s.Source).DrawMode);
        // The same sprite drops to y 1 when drawn unsliced; here the glow stays at the lamp's own
        // height.
        Assert.Equal(2f, s.Source.Transform.Position.Y, 4);
    }

    [Fact]
    public void WithoutATargetTheResultHidesAndTheEffectBeginsWhenTheSourceIsReady()
    {
        using var s = new Setup();
        s.Transition.Begin(new Transition.Info(s.Lamp), null);

        // A null target counts as ready inside Begin, so only the source's blur is left to wait
        // for.
        Assert.False(s.Result.SceneObject.ActiveSelf);
        Assert.True(s.Result.IsInited);
        Assert.Empty(s.Events);
        s.RunWork();
        Assert.True(s.StepUntil(() => s.Events.Count > 0));
        Assert.Equal("begin", s.Events.Single());
        Assert.NotNull(s.Source.blurredSprite);
    }

    [Fact]
    public void AnEmptyRendererIsReadyAtOnceAndShowsNothing()
    {
        using var s = new Setup();
        s.Lamp.Sprite = null;
        // Unlike a null Info, this target exists but has no sprite. There is nothing to blur on
        // either side, so "begin" is raised before Begin returns, without a frame or a task.
        s.Transition.Begin(new Transition.Info(s.Lamp), new Transition.Info(s.Lamp, null));

        Assert.Equal(new[] { "begin" }, s.Events);
        Assert.Null(Shown(s.Source).Sprite);
        Assert.Null(s.Result.blurredSprite);
    }

    [Fact]
    public void ASpriteThatCannotBeReadSwapsAtOnceWithoutTheEffect()
    {
        using var s = new Setup();
        // The region starts at 4 and is 16 wide, so it reaches 20 in a texture of 8 and cannot be
        // copied.
        var broken = new Sprite("broken", new Texture("tiny", 8, 8), new RectF(4, 4, 16, 16));
        using var log = new LogCapture();

        s.Transition.Begin(new Transition.Info(s.Lamp), new Transition.Info(s.Lamp, broken));

        Assert.Equal(new[] { "swap", "finish" }, s.Events);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("[Transition]"));
        // Further frames must not add a late "begin" or a second swap.
        s.Host.Step(30);
        Assert.Equal(new[] { "swap", "finish" }, s.Events);
    }

    [Fact]
    public void AFailingBlurIsLoggedAndTheSwapStillHappens()
    {
        using var s = new Setup();
        using var log = new LogCapture();
        // Set after Setup, whose Dispose still restores the original. The returned task has
        // already failed, so the error arrives through the task and not as an exception from the
        // call. Both overlays fail, yet one swap and one finish are expected.
        BlurTextureGenerator.runWorker = _ => Task.FromException(new InvalidOperationException("no memory for the glow"));

        s.Transition.Begin(new Transition.Info(s.Lamp), new Transition.Info(s.Lamp, s.New));
        Assert.True(s.StepUntil(() => s.Events.Count >= 2));
        s.Host.Step(10);

        Assert.Equal(new[] { "swap", "finish" }, s.Events);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("no memory for the glow"));
    }

    [Fact]
    public void SettingAnOverlayUpAgainDropsTheGlowOnItsWay()
    {
        using var s = new Setup();
        var ready = 0;
        s.Source.OnInitFinish += () => ready++;
        s.Source.Init(new Transition.Info(s.Lamp, s.Old));
        // The first blur has not run when the second Init replaces it. RunWork then runs whatever
        // is queued, and only the later glow may be shown or reported as ready.
        s.Source.Init(new Transition.Info(s.Lamp, s.New));
        s.RunWork();

        Assert.True(s.StepUntil(() => ready > 0));
        s.Host.Step(10);
        Assert.Equal(1, ready);
        Assert.Equal("lamp_new (glow)", s.Source.blurredSprite!.Name);

        // Destroying the overlay must let go of its glow, both the sprite and the texture.
        s.Host.Scene.Destroy(s.Source.SceneObject);
        s.Host.Step();
        Assert.Null(s.Source.blurredSprite);
        Assert.Null(s.Source.blurredTexture);
    }

    [Fact]
    public void TheAuthoredFadeShowsTheGlowSwapsAtItsPeakAndFinishes()
    {
        var root = ContentRoot.FindInRepository();
        Assert.NotNull(root);
        var content = new ContentDatabase(root!);
        // The controller comes from the repository's real content, so editing that asset can
        // change this test's result.
        content.BeginSceneLoad();
        var fade = content.Load<AnimatorController>("Effects/TransitionFade.asset");

        using var s = new Setup();
        var animator = s.Transition.SceneObject.AddComponent<Animator>();
        animator.controller = fade;
        // This listener connects the effect to the fade. The test raises neither swap nor finish
        // itself; both have to follow from the animator playing.
        s.Transition.onBegin.AddListener(() => animator.SetTrigger("Begin"));
        // Starts outside the alpha range, so a swap that never comes cannot pass for a peak. The
        // alpha is read inside the handler because it is back at 0 by the finish.
        var peak = -1f;
        s.Transition.OnSwap += () => peak = Shown(s.Source).Alpha;
        s.Host.Step();
        Assert.Equal(0f, Shown(s.Source).Alpha);

        s.Transition.Begin(new Transition.Info(s.Lamp), new Transition.Info(s.Lamp, s.New));
        s.RunWork();
        Assert.True(s.StepUntil(() => s.Events.Contains("finish")));

        Assert.Equal(new[] { "begin", "swap", "finish" }, s.Events);
        Assert.Equal(1f, peak, 3);
        Assert.Equal(0f, Shown(s.Source).Alpha, 3);
        Assert.Equal(0f, Shown(s.Result).Alpha, 3);
    }
}
