using System.Numerics;
using Lumora.Engine.Physics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Economy.Boosters;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Presentation.Input;
using Lumora.Game.Tutorials;
using Lumora.Game.Tutorials.Levels;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>
/// Follows a running lesson (a scripted tutorial) the way a player reads it on the screen: a hint
/// that says "tap to continue" gets a tap on the hint, the finger gets a tap on what it points at
/// (a button of the screens where it is drawn, a house object or a character in the world), and
/// the HUD's right-hand drop is tapped while a lesson waits for a drop. Every action is a tap. Where
/// the overlay alone does not say what to do (the booster the start-panel lesson asks for, the one
/// object a lesson lets through when it shows no finger for a long while) it reads the lesson.
/// The repeat finger hints are no lesson: their fingers are left to the player's own judgement.
/// </summary>
public sealed class TutorialFollower
{
    // A player reads the hint and looks for the finger before acting.
    private const int HintFrames = 10;
    private const int TapFrames = 15;
    private const int PressFrames = 20;

    // Longer than a hidden-object search waits before its finger comes: a player who was told
    // what to find finds it by then without the finger.
    private const int SearchFrames = 30 * 8;

    private readonly Action<Vector3> tapWorld;
    private readonly Action<Scene> closeHint;
    private int cooldown;
    private int looking = -1;
    private IClickable? searched;
    private int searchedFrames;

    /// <param name="tapWorld">Taps the screen point under a world point (the driver presses and releases there).</param>
    /// <param name="closeHint">A tap that closes a hint; a tap on the hint's own card when none is given.</param>
    public TutorialFollower(Action<Vector3> tapWorld, Action? closeHint = null)
    {
        this.tapWorld = tapWorld;
        this.closeHint = closeHint is null ? scene => TapTheHint(scene, tapWorld) : _ => closeHint();
    }

    /// <summary>Every action taken, for the test's report.</summary>
    public List<string> Journal { get; } = new();

    /// <summary>
    /// A person's pace: a seeded while of looking before each action, the finger's tip tapped
    /// where the finger is drawn, and the odd taps the pace rolls. None acts at once, on the
    /// middle of what the lesson lets through.
    /// </summary>
    public PersonPace? Pace { get; set; }

    /// <summary>What a person would stumble on: a target under its own hint, a finger whose tip is not on its target or hidden under the hint's card.</summary>
    public List<string> Faults { get; } = new();

    /// <summary>
    /// A lesson a person cannot follow fails the test where it happens: the first fault throws,
    /// with what was seen. Off, the faults are only gathered in <see cref="Faults"/>.
    /// </summary>
    public bool FailOnFault { get; set; } = true;

    /// <summary>The hint on the screen at each action taken while one was up (closed or followed), in order.</summary>
    public List<string> HintsAnswered { get; } = new();

    // The running lesson of the scene (past its start, not finished), if any.
    private static TutorialBase? Running(Scene scene)
    {
        foreach (var tutorial in scene.FindAll<TutorialBase>())
            if (tutorial.IsAlive() && tutorial.CurrentStep >= 0 && !tutorial.tutorialFinished) return tutorial;
        return null;
    }

    /// <summary>
    /// What the screens before a level take from a lesson without touching the house: the hint it
    /// waits to see closed, and the booster the start-panel lesson asks for. True while a lesson
    /// does so or refuses the player's other taps, so the caller presses nothing this frame.
    /// </summary>
    public static bool AnswerOnTheScreens(Scene scene, Action<Vector3> tap)
    {
        var holding = false;
        var overlay = scene.FindFirst<TutorialManager>();
        foreach (var tutorial in scene.FindAll<TutorialBase>())
        {
            if (!tutorial.IsAlive() || tutorial.tutorialFinished || tutorial.CurrentStep < 0) continue;
            if (tutorial.waitForHintClose && overlay is { IsHintShown: true })
            {
                if (!PanelAppearing(scene)) TapTheHint(scene, tap);
                return true;
            }
            if (tutorial is Tutorial4 { WaitingForBooster: true })
            {
                PickTheBooster(scene, tap);
                return true;
            }
            holding |= Holds(tutorial);
        }
        return holding;
    }

    /// <summary>
    /// Acts on what the overlay shows; call once per frame. True when it acted, while its last
    /// action takes effect during a lesson, while a lesson waits for a tap it will make, and while
    /// a lesson refuses the player's other taps: the caller then does nothing of its own. False
    /// while only a repeat hint shows: those never refuse a tap, and the player plays on under them.
    /// </summary>
    public bool Think(Scene scene)
    {
        var lesson = Running(scene);
        if (cooldown > 0)
        {
            cooldown--;
            return lesson is not null;
        }
        var overlay = scene.FindFirst<TutorialManager>();
        if (overlay is not null && overlay.IsHintShown && (ClosesOnTap(overlay) || lesson is { waitForHintClose: true }))
        {
            // A hint over a start panel that pops in is read once the panel stands.
            if (PanelAppearing(scene)) return lesson is not null;
            if (Looking()) return true;
            Act("close the hint", HintFrames, overlay);
            closeHint(scene);
            return true;
        }
        if (lesson is null) return false;
        if (lesson is Tutorial4 { WaitingForBooster: true })
        {
            if (Looking()) return true;
            if (PickTheBooster(scene, tapWorld)) Act("pick booster " + Tutorial4.LessonBooster, HintFrames, overlay);
            return true;
        }
        var mother = Player.instance;
        var busy = mother.IsAlive() && (mother.taking || CommandBuffer.Instance?.NumCommands() > 0 || mother.agent?.IsMoving() == true);
        if (lesson.waiting && lesson.allowDrop && mother.IsAlive() && mother.IsHandsFull && !busy)
        {
            if (Looking()) return true;
            if (AutoplayScreens.PressDrop(scene, true, tapWorld)) Act("drop what the mother holds", TapFrames, overlay);
            return true;
        }
        var fingerShown = overlay is not null && overlay.IsFingerShown();
        // The one object the lesson lets through is what its finger points at, or soon will.
        if (lesson.allowedItem is { } allowed)
        {
            searchedFrames = ReferenceEquals(allowed, searched) ? searchedFrames + 1 : 0;
            searched = allowed;
            if (!lesson.waiting || !allowed.SceneObject.IsAlive()) return Holds(lesson);
            // A clickable that stands in for another (the fridge's dish for its shelf) is tapped where it is drawn.
            var drawn = TutorialManager.DrawnObject(allowed);
            if (drawn.ActiveInHierarchy && !busy && (fingerShown || searchedFrames > SearchFrames))
            {
                if (Looking()) return true;
                Act("tap " + drawn.Name, TapFrames, overlay);
                TapAsSeen(scene, overlay, drawn);
            }
            return true;
        }
        if (fingerShown && overlay!.fingerTarget is { } pointed && pointed.SceneObject.IsAlive() && pointed.SceneObject.ActiveInHierarchy)
            return Follow(scene, overlay, pointed.SceneObject, busy);
        // A lesson that waits for the level to start, or for something else the player does of
        // their own accord, leaves the player free.
        return Holds(lesson);
    }

    // The finger on a screen element presses its button; on a world object it taps the object.
    private bool Follow(Scene scene, TutorialManager overlay, SceneObject pointed, bool busy)
    {
        if (pointed.GetComponent<RectTransform>() is { } rect)
        {
            if (Looking()) return true;
            if (ButtonUnder(scene, pointed, rect) is { } button)
            {
                var covered = ScreenTaps.Covered(scene, button);
                Act("press " + pointed.Name + (covered is null ? "" : " (under the pointer: " + covered + ")"), PressFrames, overlay);
                var area = button.SceneObject.GetComponent<RectTransform>()!;
                var tip = FingerTip(overlay);
                var onTarget = Inside(Bounds(area).min, Bounds(area).max, tip) || Inside(Bounds(rect).min, Bounds(rect).max, tip);
                LookAt(overlay, pointed.Name, ScreenTaps.Centre(area), tip, onTarget, Box(area));
                ScreenTaps.Tap(scene, button, tapWorld);
            }
            else if (scene.MainCamera is { } camera)
            {
                Act("tap " + pointed.Name, TapFrames, overlay);
                var screen = rect.LocalToScreenPoint(rect.Rect.Center);
                tapWorld(new Vector3(camera.ScreenToWorldPoint(screen), 0f));
            }
            return true;
        }
        if (!busy)
        {
            if (Looking()) return true;
            Act("tap " + pointed.Name, TapFrames, overlay);
            TapAsSeen(scene, overlay, pointed);
        }
        return true;
    }

    // True while the person still looks before the next action: the first call draws how long.
    private bool Looking()
    {
        if (Pace is null) return false;
        if (looking < 0) looking = Pace.WaitFrames(FramesPerSecond);
        if (looking-- > 0) return true;
        looking = -1;
        return false;
    }

    private const int FramesPerSecond = 30;

    // The tap on a house object a lesson asks for. At a person's pace it lands on the finger's tip
    // when the finger points at it, after the odd taps the pace rolls; a target the hint's card
    // covers, or a tip off its target, is a fault (see FailOnFault), for a person would not find it.
    private void TapAsSeen(Scene scene, TutorialManager? overlay, SceneObject target)
    {
        if (scene.MainCamera is not { } camera)
        {
            tapWorld(WorldPoint(target));
            return;
        }
        var centre = camera.WorldToScreenPoint(ToVector2(WorldPoint(target)));
        var pointed = overlay is not null && overlay.IsFingerShown() && overlay.fingerTarget is { } t && ReferenceEquals(t.SceneObject, target);
        var at = pointed ? FingerTip(overlay!) : centre;
        var onTarget = OnTarget(camera, target, at);
        // A target that takes no tap yet (still coming in) is judged once it does: a person waits for it.
        if (overlay is not null && Tappable(target)) LookAt(overlay, target.Name, centre, pointed ? at : null, onTarget, Box(camera, target));
        if (Pace is null)
        {
            tapWorld(WorldPoint(target));
            return;
        }
        // The person sees the tip miss and taps what it means, where it is drawn.
        if (!onTarget) at = centre;
        Vector3 World(Vector2 screen) => new(camera.ScreenToWorldPoint(screen), 0f);
        // A character between the tip and the target would take the tap: the person aims past her.
        if (CharacterAt(scene, camera, at, target) is { } before)
        {
            Journal.Add("aim past " + before + " at " + target.Name);
            at = centre;
        }
        if (Pace.Roll(Pace.Beside) && overlay?.fingerUI is { } finger)
        {
            var angle = Pace.Angle();
            var beside = at + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (Bounds(finger).max.X - Bounds(finger).min.X) * 1.6f;
            // Only where the lesson's blockers take it: elsewhere it could press a button of the HUD.
            if (UnderIsBlocker(scene, beside))
            {
                Journal.Add("tap beside " + target.Name);
                tapWorld(World(beside));
            }
        }
        if (Pace.Roll(Pace.InFront) && CharacterInFront(scene, camera, target) is { } front)
        {
            Journal.Add("tap " + front.SceneObject.Name + " in front of " + target.Name);
            tapWorld(WorldPoint(front.SceneObject));
        }
        tapWorld(World(at));
        if (Pace.Roll(Pace.DoubleClick))
        {
            Journal.Add("click " + target.Name + " twice");
            tapWorld(World(at));
        }
    }

    // What a person sees of the target before the tap: it must stand clear of its own hint's card,
    // and the finger's tip, when the finger points at it, must touch it outside the card.
    private void LookAt(TutorialManager overlay, string target, Vector2 centre, Vector2? tip, bool tipOnTarget, string box)
    {
        var card = overlay is { IsHintShown: true } ? overlay.hintPanel : null;
        if (card is not null && Contains(card, centre)) Fault("the hint's card " + Box(card) + " covers " + target + " " + box);
        if (tip is not { } at) return;
        if (!tipOnTarget) Fault("the finger's tip " + Rounded(at) + " is not on " + target + " " + box);
        else if (card is not null && Contains(card, at)) Fault("the hint's card covers the finger's tip " + Rounded(at) + " on " + target);
    }

    private void Fault(string what)
    {
        if (Faults.Contains(what)) return;
        Faults.Add(what);
        if (FailOnFault) throw new InvalidOperationException("a person could not follow the lesson: " + what + "; taps: " + string.Join("; ", Journal.TakeLast(12)));
    }

    // Where a target is drawn on the screen, for a fault's message.
    private static string Box(RectTransform rect)
    {
        var (min, max) = Bounds(rect);
        return "[" + Rounded(min) + " to " + Rounded(max) + "]";
    }

    private static string Box(Lumora.Engine.Cameras.Camera camera, SceneObject target)
    {
        var parts = new List<string>();
        foreach (var part in target.GetComponentsInChildren<Collider2D>())
            if (part.Enabled) parts.Add("[" + Rounded(camera.WorldToScreenPoint(part.Bounds.Min)) + " to " + Rounded(camera.WorldToScreenPoint(part.Bounds.Max)) + "]");
        return parts.Count == 0 ? "[nothing to tap]" : string.Join(" ", parts);
    }

    /// <summary>The screen point of the drawn finger's tip: the card's pivot, however the finger is turned.</summary>
    public static Vector2 FingerTip(TutorialManager overlay) => overlay.fingerUI is { } finger ? finger.LocalToScreenPoint(Vector2.Zero) : Vector2.Zero;

    private static bool Contains(RectTransform rect, Vector2 screen)
    {
        var (min, max) = Bounds(rect);
        return screen.X >= min.X && screen.X <= max.X && screen.Y >= min.Y && screen.Y <= max.Y;
    }

    private static bool UnderIsBlocker(Scene scene, Vector2 screen) => ScreenTaps.Under(scene, screen).StartsWith("TutorialManager/", StringComparison.Ordinal) && ScreenTaps.Under(scene, screen).Contains("Block", StringComparison.Ordinal);

    // Whether a screen point lies on what the target is drawn and tapped with (its colliders), clear of their edges.
    private static bool OnTarget(Lumora.Engine.Cameras.Camera camera, SceneObject target, Vector2 screen)
    {
        var world = camera.ScreenToWorldPoint(screen);
        foreach (var part in target.GetComponentsInChildren<Collider2D>())
            if (part.Enabled && Inside(part.Bounds.Min, part.Bounds.Max, world)) return true;
        return false;
    }

    private static bool Tappable(SceneObject target)
    {
        foreach (var part in target.GetComponentsInChildren<Collider2D>())
            if (part.Enabled) return true;
        return false;
    }

    // A tip that only grazes a target's edge is not on it for a person: it must lie a tenth of the
    // target's smaller side within it.
    private static bool Inside(Vector2 min, Vector2 max, Vector2 point)
    {
        var inset = MathF.Min(max.X - min.X, max.Y - min.Y) * 0.1f;
        return point.X >= min.X + inset && point.X <= max.X - inset && point.Y >= min.Y + inset && point.Y <= max.Y - inset;
    }

    // A character other than the target whose tap area holds the screen point: her name, or none.
    private static string? CharacterAt(Scene scene, Lumora.Engine.Cameras.Camera camera, Vector2 screen, SceneObject target)
    {
        var world = camera.ScreenToWorldPoint(screen);
        foreach (var who in scene.FindAll<Character>())
        {
            if (!who.IsAlive() || ReferenceEquals(who.SceneObject, target) || !who.SceneObject.ActiveInHierarchy) continue;
            foreach (var part in who.SceneObject.GetComponentsInChildren<Collider2D>())
                if (part.Enabled && part.Bounds.Contains(world)) return who.SceneObject.Name;
        }
        return null;
    }

    // A character standing over the target's tap area whose own middle lies off it, so a tap on her takes nothing from the target.
    private static Character? CharacterInFront(Scene scene, Lumora.Engine.Cameras.Camera camera, SceneObject target)
    {
        foreach (var who in scene.FindAll<Character>())
        {
            if (!who.IsAlive() || ReferenceEquals(who.SceneObject, target) || !who.SceneObject.ActiveInHierarchy) continue;
            var middle = camera.WorldToScreenPoint(ToVector2(WorldPoint(who.SceneObject)));
            if (OnTarget(camera, target, middle)) continue;
            foreach (var part in target.GetComponentsInChildren<Collider2D>())
                foreach (var mine in who.SceneObject.GetComponentsInChildren<Collider2D>())
                    if (part.Enabled && mine.Enabled && part.Bounds.Overlaps(mine.Bounds)) return who;
        }
        return null;
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

    private static string Rounded(Vector2 v) => "(" + v.X.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + ", " + v.Y.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + ")";

    private void Act(string what, int frames, TutorialManager? overlay)
    {
        Journal.Add(what);
        if (overlay is { IsHintShown: true }) HintsAnswered.Add(overlay.hintText?.Value ?? string.Empty);
        cooldown = frames;
    }

    private static bool Holds(TutorialBase lesson) => lesson.forbidClicks && lesson.gameStarted;

    private static bool ClosesOnTap(TutorialManager overlay) => overlay.skipText is { } skip && skip.SceneObject.ActiveInHierarchy;

    // The start-panel lesson waits for its booster to be picked on the open panel; false while none is drawn.
    private static bool PickTheBooster(Scene scene, Action<Vector3> tap)
    {
        foreach (var panel in scene.FindAll<StartPanelBase>())
            if (panel.IsOpen && panel.gainControl is { } boosters && ScreenTaps.Wired(scene, boosters, nameof(GainControl.SelectGain), Tutorial4.LessonBooster) is { } slot)
                return ScreenTaps.Tap(scene, slot, tap);
        return false;
    }

    private static bool PanelAppearing(Scene scene)
    {
        foreach (var panel in scene.FindAll<StartPanelBase>())
            if (panel.IsOpen && panel.anim is { } anim && anim.CurrentStateName == "Appear" && anim.NormalizedTime < 1f) return true;
        return false;
    }

    // A player taps the hint card that says "tap to continue".
    private static void TapTheHint(Scene scene, Action<Vector3> tap)
    {
        if (scene.FindFirst<TutorialManager>() is not { } overlay) return;
        if (overlay.skipText is { } skip && skip.SceneObject.ActiveInHierarchy) ScreenTaps.Tap(scene, skip, tap);
        else if (overlay.hintText is { } hint) ScreenTaps.Tap(scene, hint, tap);
    }

    // A screen element: its own button, one of its children's, or the smallest button it lies on.
    private static Button? ButtonUnder(Scene scene, SceneObject target, RectTransform rect)
    {
        if (target.GetComponent<Button>() is { } own && own.IsInteractable()) return own;
        if (target.GetComponentInChildren<Button>() is { } child && child.IsInteractable()) return child;
        var (low, high) = Bounds(rect);
        var centre = (low + high) / 2f;
        Button? best = null;
        var bestArea = float.MaxValue;
        foreach (var button in scene.FindAll<Button>())
        {
            if (!button.IsInteractable() || button.SceneObject.GetComponent<RectTransform>() is not { } area) continue;
            var (min, max) = Bounds(area);
            if (centre.X < min.X || centre.X > max.X || centre.Y < min.Y || centre.Y > max.Y) continue;
            var size = (max.X - min.X) * (max.Y - min.Y);
            if (size < bestArea)
            {
                best = button;
                bestArea = size;
            }
        }
        return best;
    }

    private static (Vector2 min, Vector2 max) Bounds(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var a = new Vector2(corners[0].X, corners[0].Y);
        var b = new Vector2(corners[2].X, corners[2].Y);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    // Where a finger lands on a house object: its own collider's centre, a part's, else a little above its foot.
    private static Vector3 WorldPoint(SceneObject target)
    {
        if (target.GetComponent<Collider2D>() is { Enabled: true } own) return new Vector3(own.Bounds.Center, 0f);
        foreach (var part in target.GetComponentsInChildren<Collider2D>())
            if (part.Enabled) return new Vector3(part.Bounds.Center, 0f);
        return target.Transform.Position + new Vector3(0f, 0.3f, 0f);
    }
}
