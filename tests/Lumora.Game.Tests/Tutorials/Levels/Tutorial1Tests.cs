/*
 * Plays the first level's tutorial from fresh settings and checks both the route and the state it
 * leaves behind. The constructor loads the main scene, removes the repeat hints and subscribes to
 * the bus. After that Frame does the work: it steps the host, lets Note write down hints, finger
 * targets, forced process times and the length of a wash, and then lets the follower tap. The test
 * drives this through PlayUntil and compares the collected lists with the expected course at the
 * end.
 */
using Lumora.Game.Testing.Story;
using System.Numerics;
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Storage;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Processes;
using Lumora.Game.Core.Startup;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Localization;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tests.Core.Startup;
using Lumora.Game.Tutorials;
using Lumora.Game.Tutorials.Levels;
using Lumora.Game.Testing.Tutorials;

namespace Lumora.Game.Tests.Tutorials.Levels;

/// <summary>The shipped first level on a fresh save, headless, its tutorial played through the taps its hints ask for.</summary>
public sealed class Tutorial1Tests : IDisposable
{
    /// <summary>
    /// Builds the keys house1_level01_tutorial01 to house1_level01_tutorial07 in the order they
    /// must appear, so Hints[4] is the fifth one.
    /// </summary>
    private static readonly string[] Hints = Enumerable.Range(1, 7).Select(i => "house1_level01_tutorial0" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private readonly LogCapture log = new();
    private readonly HeadlessHost host = new(new ApplicationOptions { Settings = WatchedStory.Seen(new MemoryStoredSettings()) });
    private readonly List<string> signals = new();
    private readonly List<string> hintsShown = new();
    private readonly List<string> fingerOn = new();
    private readonly List<float> washTimes = new();
    private readonly List<float> forcedProcessTimes = new();
    /// <summary>
    /// Stays null until the progress hint is first seen, so only one measurement is taken.
    /// </summary>
    private (Vector2 size, Vector2 place, Vector2 expected)? progressHighlight;
    /// <summary>
    /// Holds the time at which the running wash began; -1 means that none is running.
    /// </summary>
    private float washStart = -1f;
    private readonly TutorialFollower follower;

    public Tutorial1Tests()
    {
        AssemblerFixture.ResetProcessState();
        ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
        host.App.Scenes.LoadNow("Scenes/Main");
        // The lesson alone: the repeat hints' fingers would draw the follower to their objects.
        LevelTutorials.DropRepeatHints(host.App);
        // Signals come in two kinds, by enum value and by name. Both are noted as text in one
        // list, so the named FinishedSignal can be looked up there too.
        var bus = host.Scene.FindFirst<Assembler>()!.dataBus;
        foreach (var action in Enum.GetValues<GameActions>())
            bus.OnSignal(action, (a, _) => signals.Add(a.ToString()));
        bus.OnSignal((name, _) => signals.Add(name));
        follower = new TutorialFollower(Tap, () => new InputInjector(host).Tap(new Vector2(host.App.ScreenWidth / 2f, 12f)));
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        AssemblerFixture.ResetProcessState();
    }

    private TutorialManager Overlay => host.Scene.FindFirst<TutorialManager>()!;

    /// <summary>
    /// May be null, as callers also ask before the tutorial has appeared; their patterns then
    /// simply do not match.
    /// </summary>
    private Tutorial1? Tutorial => host.Scene.FindFirst<Tutorial1>();

    private void Tap(Vector3 world) => new InputInjector(host).Tap(host.Scene.MainCamera!.WorldToScreenPoint(new Vector2(world.X, world.Y)));

    // One frame of play, with what the player sees written down.
    private void Frame()
    {
        // The order matters: notes are taken after the step and before the follower acts, so they
        // show what the player saw and not the result of the tap.
        host.Step();
        Note();
        follower.Think(host.Scene);
    }

    private void Note()
    {
        // Without an overlay in the scene there is nothing to note for this frame.
        if (host.Scene.FindFirst<TutorialManager>() is not { } overlay) return;
        if (overlay.IsHintShown && overlay.hintText?.Value is { Length: > 0 } text)
        {
            // Turns the shown text back into its key. Text that matches none of the seven is kept
            // as it is, so a stray hint shows up readably in the failed comparison.
            var key = Hints.FirstOrDefault(k => Localizer.GetString(k, string.Empty) == text) ?? text;
            // Adds an entry only when the hint changes: many frames of one hint give one entry,
            // while a hint that comes back after another is listed again.
            if (hintsShown.Count == 0 || hintsShown[^1] != key) hintsShown.Add(key);
            if (key == Hints[4] && progressHighlight is null && overlay.circle is { } circle && overlay.GetElement("LevelProgress", out var progress) && progress is not null)
            {
                // Both on the screen: the hole's centre against the element's, shifted in canvas units.
                var hole = WorldRect(circle);
                var element = WorldRect(progress.SceneObject.GetComponent<Lumora.Engine.UI.RectTransform>()!);
                // World size of one canvas unit: a hole 6.5 wide in the world with a SizeDelta.X
                // of 650 gives 0.01, so the shift of -20 units becomes -0.2.
                var unit = hole.Width / circle.SizeDelta.X;
                progressHighlight = (circle.SizeDelta, hole.Center, element.Center + new Vector2(-20f, 0f) * unit);
            }
        }
        // Like the hints, a target is listed only when it differs from the last one, so a finger
        // that hides and returns to the same object adds nothing.
        if (overlay.IsFingerShown() && overlay.fingerTarget is { } target && (fingerOn.Count == 0 || fingerOn[^1] != target.SceneObject.Name)) fingerOn.Add(target.SceneObject.Name);
        // Sampled only while the tutorial is running, because the forced time is expected to be
        // gone once it has finished.
        if (Tutorial is { tutorialFinished: false, CurrentStep: >= 0 }) forcedProcessTimes.Add(ProcessUpdater.forceTime);
        if (ItemsManager.Instance.Get<Sink>("Sink") is { } sink)
        {
            // Starts the clock on the first frame the sink is in use; the next check stops it on
            // the first frame it is free and resets it for another wash.
            if (sink.inUse && washStart < 0f) washStart = host.App.Time.Time;
            if (!sink.inUse && washStart >= 0f)
            {
                washTimes.Add(host.App.Time.Time - washStart);
                washStart = -1f;
            }
        }
    }

    private static Lumora.Engine.Rendering.RectF WorldRect(Lumora.Engine.UI.RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        // Corners 0 and 2 serve as minimum and maximum, which fits a rectangle that is not
        // rotated.
        return Lumora.Engine.Rendering.RectF.FromMinMax(new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    private bool PlayUntil(Func<bool> done, int frames)
    {
        // The condition is tested before each frame and once more after the last, so a state
        // reached on the final frame still counts.
        for (var i = 0; i < frames && !done(); i++) Frame();
        return done();
    }

    [Fact]
    public void TheTutorialLeadsTheCoreLoopToItsEndAndLeavesThePlayableLevelFree()
    {
        Assert.True(PlayUntil(() => Tutorial is { CurrentStep: >= 0 }, 900), "the first level's tutorial never began");
        // Allows 30 * 180 = 5400 frames; the long message gathers the state needed to see where
        // the lesson got stuck.
        Assert.True(PlayUntil(() => Tutorial is { tutorialFinished: true }, 30 * 180), "the tutorial never ended; hints " + string.Join(", ", hintsShown) + "; taps " + string.Join(", ", follower.Journal) + $"; step {Tutorial?.CurrentStep} waiting {Tutorial?.waiting} allowed {Tutorial?.allowedItem?.SceneObject.Name} mother {Player.instance?.agent?.state} queue {Lumora.Game.Characters.Commands.CommandBuffer.Instance?.NumCommands()} need {Tutorial?.currentNeed?.Name} {Tutorial?.currentNeed?.started} baby {(CharactersManager.Instance.Get("Baby") as Baby)?.state} paused {TasksModule.instance?.paused} " + string.Join(" | ", log.Messages(LogLevel.Error).Concat(log.Messages(LogLevel.Warning)).Take(8)));

        Assert.Equal(Hints, hintsShown);
        // The whole route of the finger in order, so an extra, missing or swapped target fails.
        Assert.Equal(new[] { "BabyChair", "PacifierDispenser", "Sink", "Baby", "Daughter" }, fingerOn);
        Assert.NotNull(progressHighlight);
        var (size, place, expected) = progressHighlight!.Value;
        Assert.Equal(new Vector2(650f, 140f), size);
        Assert.True(Vector2.Distance(expected, place) < 1f, $"the progress highlight sat at {place}, not at {expected}");
        Assert.All(forcedProcessTimes, t => Assert.Equal(TutorialHolds.ProcessSeconds, t));
        // Exactly one wash may have been started and completed during the lesson.
        var wash = Assert.Single(washTimes);
        // Measured from frame to frame, hence a range around three seconds and not one exact
        // value.
        Assert.InRange(wash, 2.9f, 3.3f);
        Assert.Contains(TutorialBase.FinishedSignal, signals);

        // Nothing of the tutorial is left: the level runs, any object can be tapped, items dropped.
        Assert.False(TasksModule.instance!.paused);
        Assert.False(LevelController.Instance.levelTimer.paused);
        // The value that stands for no forced process time, in contrast to the one sampled during
        // the lesson.
        Assert.Equal(-1f, ProcessUpdater.forceTime);
        var chair = ItemsManager.Instance.Get<BabyChair>("BabyChair")!;
        Assert.True(Permissions.IsActionAllowed(TutorialBase.ClickAction, new DataBox("Object", chair)));
        Assert.True(Permissions.IsActionAllowed(TutorialBase.DropAction, new DataBox()));
        Assert.False(chair.SceneObject.GetComponent<Lumora.Engine.Physics.Collider2D>()!.Enabled);
        Assert.False(Overlay.IsFingerShown());
        var daughter = CharactersManager.Instance.Get("Daughter")!;
        // The daughter's dance belongs to the lesson only, so it must not remain as her win
        // animation.
        Assert.NotSame(Tutorial!.daughterDance, daughter.winAnimation);
        // The two clocks run in opposite directions: the level's time left must fall while the
        // tasks' timer must rise.
        var timeLeft = LevelController.Instance.levelTimer.timeLeft;
        var seen = TasksModule.instance.timer;
        // The condition is never met, so this simply plays 60 more frames.
        PlayUntil(() => false, 60);
        Assert.True(LevelController.Instance.levelTimer.timeLeft < timeLeft, "the level's clock stood still after the tutorial");
        Assert.True(TasksModule.instance.timer > seen, "the level's needs stood still after the tutorial");
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
