using System.Globalization;
using System.Numerics;
using Lumora.Engine.Physics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Engine.UI;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Presentation.Input;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Testing.Tutorials;
using Lumora.Game.Tutorials;

using Xunit.Abstractions;

using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// One level's lessons in the real window, from a save seeded at the level, followed as a player
/// follows them: every click is the X server's, at the point where the thing to press is drawn (the
/// tip of the lesson's finger as the frame shows it, the screen element it points at, the card of a
/// hint that asks to be tapped, the button that carries the screens on), a second or more apart
/// (the window holds its frames to the game's 30 a second, so frames pass in real time). When the
/// lessons leave the player free, the house's wishes are served with the same clicks. A lesson
/// that asks for a click and shows the same for 40 s while the clicks go on is locked: the run
/// stops there, keeps the frame in the test output's LessonRoad folder and says what was drawn,
/// where the clicks went and what lay under them. A click on the finger's tip (or the ring) in the
/// house that the lesson does not take is a fault too: the player looks again (the ring's middle, then the thing itself where it is
/// drawn and not under the hint) so the run goes on and finds the faults after it, and the test
/// fails at the end with every one.
/// </summary>
internal sealed class LessonRoad : IDisposable
{
    private const int FramesPerSecond = 30;

    // A player reads what the lesson shows and finds the place before the next click.
    private const int Pause = FramesPerSecond;

    // With nothing on the screen to follow for this long, the player carries the screens on.
    private const int Idle = FramesPerSecond * 3;

    // Longer than a hidden-object search waits before its finger comes: a player told what to
    // find finds it by then without the finger.
    private const int Search = FramesPerSecond * 8;

    // A lesson that asks for a click and takes none of the player's for this long is locked.
    private const int Patience = FramesPerSecond * 40;

    // A lesson that shows nothing waits for the level: for a wish to come or the level to start.
    private const int Waiting = FramesPerSecond * 90;

    private const int Longest = FramesPerSecond * 60 * 6;

    // Front to back: a gift's Take lies over the gift that opened it.
    private static readonly string[] CarryOn = ["Claim", "ContinueButtonClick", "GiftClicked", "StartGameBtnClick", "Play"];

    private readonly List<Collider2D> hits = new();

    private readonly int house;
    private readonly int level;
    private readonly FrameFolder folder = new();
    private readonly HouseDice dice = new();
    private readonly FirstLevelSession session;
    private readonly XEvents x;
    private readonly List<string> clicks = new();
    private readonly string frame;
    private readonly List<string> faults = new();
    private readonly ITestOutputHelper? output;
    private string? lastTip;
    private int tries;

    private LessonRoad(int house, int level, ITestOutputHelper? output)
    {
        this.output = output;
        this.house = house;
        this.level = level;
        frame = folder["frame.png"];
        dice.Seed(5);
        session = new FirstLevelSession(folder, untilPlay: false, levelTutorials: true, beforePlay: s =>
        {
            s.Window.FeedsWindowInput = true;
            SeedAt(s.Window.App.Settings, house, level);
        });
        session.Step();
        x = XEvents.ForThisProcess();
    }

    /// <summary>Plays house <paramref name="house"/>'s level <paramref name="level"/> until every lesson its content lists has ended; fails where one locks.</summary>
    public static void Play(int house, int level, ITestOutputHelper? output = null)
    {
        TestDisplay.Require();
        using var road = new LessonRoad(house, level, output);
        road.Run();
    }

    public void Dispose()
    {
        session.Dispose();
        dice.Dispose();
        folder.Dispose();
    }

    // A save that has won every level before this one: the earlier houses' levels all, this house's up to it.
    private static void SeedAt(IStoredSettings settings, int house, int level)
    {
        for (var before = 1; before < house; before++)
            settings.SetInt("CurrentLevel_" + Number(before), LessonLevels.LevelCount(before));
        settings.SetInt("CurrentHouseInd", house);
        settings.SetInt("CurrentLevel_" + Number(house), level - 1);
    }

    private void Run()
    {
        var what = $"house {house} level {level} ({string.Join(", ", LessonLevels.LessonsOf(house, level))})";
        List<TutorialBase> lessons = new();
        Assert.True(session.StepUntil(() => (lessons = Lessons()).Count > 0, 900), what + ": the level's lessons never came");
        var ended = false;
        session.Assembler.dataBus.OnSignal(GameActions.Win, (_, _) => ended = true);
        session.Assembler.dataBus.OnSignal(GameActions.Fail, (_, _) => ended = true);
        var bot = new Autoplayer(Tap, 5) { Guide = new TutorialFollower(_ => { }) };
        var wait = 0;
        var idle = 0;
        var unchanged = 0;
        var searched = 0;
        var seen = string.Empty;
        var probe = new LessonStepsOnScreen(session.Scene);
        for (var f = 0; f < Longest && !lessons.TrueForAll(l => l.tutorialFinished); f++)
        {
            session.Step();
            // Each step as the window draws it is kept, to be looked at, and measured.
            var steps = probe.StepsSeen;
            probe.Look();
            if (probe.StepsSeen > steps) session.Step(Kept($"step{probe.StepsSeen:00}"));
            if (ended && !lessons.TrueForAll(l => l.tutorialFinished)) Fail(what + ": the level ended before its lessons did; it showed " + Shown());
            var shown = Shown();
            unchanged = shown == seen ? unchanged + 1 : 0;
            seen = shown;
            var overlay = session.Scene.FindFirst<TutorialManager>();
            // A lesson that asks for a click and takes none is locked; one that shows nothing waits for the level.
            var asks = overlay is not null && (overlay.IsHintShown || overlay.IsFingerShown());
            if (unchanged > (asks ? Patience : Waiting)) Fail(what + " is locked: for " + unchanged / FramesPerSecond + " s it showed " + shown);
            var lesson = Running();
            var hint = overlay is { IsHintShown: true };
            var finger = overlay is not null && overlay.IsFingerShown();
            idle = hint || finger ? 0 : idle + 1;
            searched = lesson?.allowedItem is not null && !finger ? searched + 1 : 0;
            if (wait > 0)
            {
                wait--;
                continue;
            }
            if (hint && (ClosesOnTap(overlay!) || lesson is { waitForHintClose: true }))
            {
                if (PanelAppearing()) continue;
                var card = overlay!.skipText is { } skip && skip.SceneObject.ActiveInHierarchy ? RectTransform.Of(skip.SceneObject) : overlay.hintPanel!;
                wait = Click("the hint \"" + overlay.hintText?.Value + "\"", ScreenRect(card).Center);
            }
            else if (finger)
            {
                if (MotherBusy()) continue;
                if (Pointed(overlay!, shown) is { } pointed) wait = Click(pointed.What, pointed.At);
                else
                {
                    clicks.Add("(nothing to click: the finger at " + ScreenRect(overlay!.fingerUI!) + " shows no tip, or what it means cannot be seen)");
                    wait = Pause;
                }
            }
            else if (lesson?.allowedItem is { } allowed && lesson.waiting && searched > Search && !MotherBusy())
            {
                // A player told what to find looks for it where it is drawn.
                var drawn = TutorialManager.DrawnObject(allowed);
                wait = Click("the sought " + drawn.Name, session.Scene.MainCamera!.WorldToScreenPoint(WorldCentre(drawn)));
            }
            else if (idle > Idle && NextScreenButton() is { } button)
                wait = Click(button.What, button.At);
            else if (idle > Idle && session.PlayStarted && Player.instance.IsAlive())
            {
                var taps = clicks.Count;
                bot.Think();
                if (clicks.Count > taps) wait = Pause;
            }
        }
        if (!lessons.TrueForAll(l => l.tutorialFinished)) Fail(what + ": the lessons did not end in " + Longest / FramesPerSecond + " s; it showed " + Shown());
        foreach (var step in probe.Steps) output?.WriteLine(what + ", step seen: " + step);
        faults.AddRange(probe.Faults);
        foreach (var fault in faults) output?.WriteLine(what + ": " + fault);
        // The lessons ended only because the player looked past what they showed: a person following the finger is stuck there.
        Assert.True(faults.Count == 0, what + ": the lessons ended, but clicks where they pointed were not taken:\n  " + string.Join("\n  ", faults));
    }

    private int Click(string what, Vector2 at)
    {
        clicks.Add(what + " at " + Point(at) + " (under it: " + ScreenTaps.Under(session.Scene, at) + "; in the house: " + HouseUnder(at) + ")");
        x.Click(at);
        return Pause;
    }

    // The autoplayer's taps on the house: the screen point under the world point, clicked by the X server.
    private void Tap(Vector3 world) =>
        Click("serve a wish", session.Scene.MainCamera!.WorldToScreenPoint(new Vector2(world.X, world.Y)));

    private void Fail(string message)
    {
        var kept = Kept("locked");
        session.Step(kept);
        Assert.Fail(message + "\nthe frame: " + kept + "\nthe last clicks:\n  " + string.Join("\n  ", clicks.TakeLast(10))
            + (faults.Count == 0 ? string.Empty : "\nmet on the way:\n  " + string.Join("\n  ", faults)));
    }

    // What the lesson shows and waits for, as one line: what a player would see change.
    private string Shown()
    {
        var overlay = session.Scene.FindFirst<TutorialManager>();
        var lesson = Running();
        var hint = overlay is { IsHintShown: true } ? "the hint \"" + overlay.hintText?.Value + "\"" : "no hint";
        var finger = overlay is not null && overlay.IsFingerShown() ? "the finger on " + (overlay.fingerTarget?.SceneObject.Name ?? "nothing") + " at " + ScreenRect(overlay.fingerUI!) : "no finger";
        var step = lesson is null ? "no lesson running" : $"{lesson.GetType().Name} at step {lesson.CurrentStep}, allowing {lesson.allowedItem?.SceneObject.Name ?? "nothing"}";
        return $"{step}; {hint}; {finger}";
    }

    // The lessons of the level as the scene runs them: the live ones of the kinds its content lists.
    private List<TutorialBase> Lessons()
    {
        var loaded = LevelController.Instance.loadedLevel;
        if (loaded is null || loaded.levelNumber != level || !loaded.ContentPath.StartsWith("House" + Number(house) + "/", StringComparison.Ordinal)) return new();
        var kinds = LessonLevels.LessonsOf(house, level);
        var live = session.Scene.FindAll<TutorialBase>().Where(t => t.IsAlive() && kinds.Contains(t.GetType().Name)).ToList();
        return live.Select(t => t.GetType()).Distinct().Count() == kinds.Count ? live : new();
    }

    private TutorialBase? Running()
    {
        foreach (var tutorial in session.Scene.FindAll<TutorialBase>())
            if (tutorial.IsAlive() && tutorial.CurrentStep >= 0 && !tutorial.tutorialFinished) return tutorial;
        return null;
    }

    private static bool ClosesOnTap(TutorialManager overlay) => overlay.skipText is { } skip && skip.SceneObject.ActiveInHierarchy;

    // A player waits for the mother to finish what she was sent to do before the next tap in the house.
    private static bool MotherBusy()
    {
        var mother = Player.instance;
        return mother.IsAlive() && (mother.taking || CommandBuffer.Instance?.NumCommands() > 0 || mother.agent?.IsMoving() == true);
    }

    private bool PanelAppearing()
    {
        foreach (var panel in session.Scene.FindAll<StartPanelBase>())
            if (panel.IsOpen && panel.anim is { } anim && anim.CurrentStateName == "Appear" && anim.NormalizedTime < 1f) return true;
        return false;
    }

    // The button that carries the screens on, where it is drawn and in front: the menu's Play, the start
    // panel's start, the winner panel's continue, a gift to open or claim.
    private (string What, Vector2 At)? NextScreenButton()
    {
        foreach (var operation in CarryOn)
            foreach (var button in session.Scene.FindAll<Button>())
                if (button.IsInteractable() && button.SceneObject.ActiveInHierarchy && button.OnClick.AuthoredCalls.Any(c => c.Operation == operation)
                    && ScreenTaps.Covered(session.Scene, button) is null)
                    return (operation, ScreenTaps.Centre(RectTransform.Of(button.SceneObject)));
        return null;
    }

    // Where a player clicks what the finger shows: a screen element where it is drawn (lit above
    // the darkening or ringed), a house object at the finger's tip as the frame draws it. A tip that
    // was clicked and left the lesson showing the same is noted, and the player looks again: the
    // middle of the ring next, then the thing itself where it is drawn (each miss noted too).
    private (string What, Vector2 At)? Pointed(TutorialManager overlay, string shown)
    {
        var target = overlay.fingerTarget?.SceneObject;
        var name = target?.Name ?? "nothing";
        session.Step(frame);
        var tip = FingerTip(TextureLoader.LoadFile(frame), ScreenRect(overlay.fingerUI!), overlay.FingerTurned);
        if (target is { ActiveInHierarchy: true } && target.GetComponent<RectTransform>() is { } rect)
        {
            // The finger lies on the element and the element is what a player presses: a tip past its edge is only written out.
            if (tip is { } at && !ScreenRect(rect).Contains(at)) output?.WriteLine($"house {house} level {level}: the finger's tip {Point(at)} is not on {name} {ScreenRect(rect)} ({shown})");
            return ("the pointed " + name, ScreenTaps.Centre(rect));
        }
        if (tip is null) return null;
        // The tries of one thing shown: its tip, then its ring, then the thing itself.
        tries = lastTip == shown ? tries + 1 : 0;
        lastTip = shown;
        if (tries == 0) return ("the finger's tip on " + name, tip.Value);
        var ring = overlay.IsHighlighting && overlay.circle is { } circle && circle.SceneObject.ActiveInHierarchy ? ScreenRect(circle).Center : (Vector2?)null;
        if (tries == 1) Fault($"a click on the finger's tip {Point(tip.Value)} was not taken for {name}; under it in the house: {HouseUnder(tip.Value)} ({shown})");
        if (tries == 1 && ring is { } middle) return ("the ring round " + name, middle);
        if (tries == 2 && ring is { } missed) Fault($"a click in the middle of the ring {Point(missed)} was not taken for {name}; under it in the house: {HouseUnder(missed)}");
        if (target is null) return null;
        var drawn = session.Scene.MainCamera!.WorldToScreenPoint(WorldCentre(target));
        // What the hint's card covers cannot be seen, so the player cannot find it there.
        if (overlay.IsHintShown && overlay.hintPanel is { } card && ScreenRect(card).Contains(drawn))
        {
            Fault($"{name} {Point(drawn)} lies under the hint's card {ScreenRect(card)}");
            return null;
        }
        return ("the drawn " + name, drawn);
    }

    // Each fault keeps the frame it was met in, beside the locked ones.
    private void Fault(string fault)
    {
        if (faults.Exists(f => f.StartsWith(fault, StringComparison.Ordinal))) return;
        var kept = Kept($"fault{faults.Count + 1}");
        session.Step(kept);
        faults.Add(fault + "; the frame: " + kept);
    }

    private string Kept(string what)
    {
        var kept = Path.Combine(AppContext.BaseDirectory, "LessonRoad", $"house{Number(house)}-level{Number(level)}-{what}.png");
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        return kept;
    }

    // The house's clickable objects under a screen point, as the game's press finds them.
    private string HouseUnder(Vector2 screen)
    {
        if (session.Scene.MainCamera is not { } camera) return "no camera";
        session.Scene.Physics.OverlapPoint(camera.ScreenToWorldPoint(screen), hits);
        var names = hits.Where(h => h.SceneObject.GetComponentInChildren<IClickable>() is { isActive: true }).Select(h => h.SceneObject.Name).ToList();
        return names.Count == 0 ? "nothing" : string.Join(", ", names);
    }

    private static Vector2 WorldCentre(SceneObject target)
    {
        foreach (var part in target.GetComponentsInChildren<Collider2D>())
            if (part.Enabled) return part.Bounds.Center;
        var at = target.Transform.Position;
        return new Vector2(at.X, at.Y + 0.3f);
    }

    /// <summary>
    /// The tip of the finger as the frame draws it: the skin below the top of the finger's rectangle
    /// a little (above its bottom, for a finger <paramref name="turned"/> over to point down), in
    /// the middle of the skin across that row; none when the finger shows no skin.
    /// </summary>
    public static Vector2? FingerTip(Texture frame, RectF finger, bool turned = false)
    {
        var mapping = FirstLevelSession.Mapping;
        var topLeft = mapping.ScreenToWindow(new Vector2(finger.X, finger.YMax));
        int left = Math.Max(0, (int)topLeft.X), right = Math.Min(frame.Width, (int)(topLeft.X + finger.Width * mapping.Scale));
        int top = Math.Max(0, (int)topLeft.Y), bottom = Math.Min(frame.Height, (int)(topLeft.Y + finger.Height * mapping.Scale));
        var step = turned ? -1 : 1;
        for (var y = turned ? bottom - 1 : top; y >= top && y < bottom; y += step)
        {
            if (!Row(frame, y, left, right, out _, out _)) continue;
            // A few pixels into the rounded tip, where the finger is nearly as wide as it gets: the
            // tip touches its target just inside the edge, so not far in.
            var into = Math.Clamp(y + step * (int)MathF.Ceiling(5 * mapping.Scale), top, bottom - 1);
            if (!Row(frame, into, left, right, out var from, out var to)) return null;
            return mapping.WindowToScreen(new Vector2((from + to) / 2f, into));
        }
        return null;
    }

    private static bool Row(Texture frame, int y, int left, int right, out int from, out int to)
    {
        from = -1;
        to = -1;
        for (var px = left; px < right; px++)
        {
            if (!Near(frame.GetPixel(px, y), Skin)) continue;
            if (from < 0) from = px;
            to = px;
        }
        return from >= 0 && to - from >= 2;
    }

    private static string Point(Vector2 at) => string.Create(CultureInfo.InvariantCulture, $"({at.X:0}, {at.Y:0})");

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
