using System.Globalization;
using System.Numerics;
using Lumora.Engine.Animation.Particles;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tutorials;

namespace Lumora.Game.Testing.Tutorials;

/// <summary>
/// Looks at the lessons' overlay once a frame, as a player sees it in the 1280x720 window, and
/// notes what they could not read: a finger whose drawn card covers much of what it points at or
/// any of its label, a tip off its target or under a UI element that takes the tap meant for it, a hint whose text lies over the target or the finger, a
/// hint card drawn under another panel, and a finger or card that leaves the window or lies flush
/// against its edge. Every rectangle is the drawn one: the finger's and the card's sprites, the
/// hint's laid-out text, a UI target's rectangle, a house object's sprites. A step is measured once
/// its finger stands still and its card has popped in; each fault is noted once per step.
/// </summary>
public sealed class LessonStepsOnScreen
{
    /// <summary>The window the game's screen is drawn into.</summary>
    public static readonly Vector2 Window = new(1280f, 720f);

    /// <summary>How far from the window's edges a finger or a card must keep, in window pixels.</summary>
    public const float Margin = 8f;

    /// <summary>The most of its target a finger's card may cover: the tip at the edge, the hand away from it.</summary>
    public const float MostCovered = 0.25f;

    // Frames a finger stands still before it is measured: it follows a walking target, and pops in.
    private const int StillFrames = 3;

    private readonly Scene scene;
    private readonly HashSet<string> steps = new(StringComparer.Ordinal);
    private readonly HashSet<string> noted = new(StringComparer.Ordinal);
    private Vector2 lastFinger = new(float.NaN);
    private int still;

    public LessonStepsOnScreen(Scene scene) => this.scene = scene;

    /// <summary>What a player could not read, one line per fault and step.</summary>
    public List<string> Faults { get; } = new();

    /// <summary>The steps measured.</summary>
    public int StepsSeen => steps.Count;

    /// <summary>Every step measured, for a report.</summary>
    public IReadOnlyCollection<string> Steps => steps;

    public void Look()
    {
        if (scene.FindFirst<TutorialManager>() is not { } overlay || overlay.hintsPanel is not { ActiveInHierarchy: true }) return;
        var card = Shown(overlay.hintPanel) ?? Shown(overlay.hint2Panel);
        var text = ReferenceEquals(card, overlay.hintPanel) ? overlay.hintText : overlay.hint2Text;
        var finger = Shown(overlay.fingerUI);
        if (card is null && finger is null)
        {
            still = 0;
            return;
        }
        if (card is not null && Appearing(ReferenceEquals(card, overlay.hintPanel) ? overlay.hintAnim : overlay.hint2Anim)) return;
        RectF? fingerRect = null;
        if (finger is not null)
        {
            var rect = ScreenRect(finger);
            still = Vector2.Distance(rect.Min, lastFinger) < 0.5f ? still + 1 : 0;
            lastFinger = rect.Min;
            if (still < StillFrames) return;
            fingerRect = rect;
        }
        var target = finger is not null ? overlay.fingerTarget?.SceneObject : null;
        var step = Step(overlay, text, target);
        steps.Add(step);

        if (fingerRect is { } f)
        {
            InWindow(step, "the finger", f);
            if (target is not null && target.IsAlive() && TargetRect(target) is { } t)
            {
                var tip = TutorialFollower.FingerTip(overlay) * Scale;
                if (!Grown(t, 2f).Contains(tip)) Note(step, "the finger's tip " + Show(tip) + " is not on " + target.Name + " " + Show(t));
                // A tap where the tip is must reach the target: a UI element over a house object takes it first.
                var pressed = tip / Scale;
                // On a UI target, its own parts (a tile's "Use" beside its icon) count as it.
                if (target.GetComponent<RectTransform>() is null ? ScreenTaps.Under(scene, pressed) != "nothing" : !ScreenTaps.Reaches(scene, pressed, target.Parent ?? target))
                    Note(step, "a tap on the finger's tip " + Show(tip) + " on " + target.Name + " reaches " + ScreenTaps.Under(scene, pressed) + " first");
                var covered = Area(Intersection(f, t)) / MathF.Max(1f, Area(t));
                if (covered > MostCovered) Note(step, "the finger " + Show(f) + " covers " + Percent(covered) + " of " + target.Name + " " + Show(t));
                foreach (var label in Labels(target))
                    if (Area(Intersection(f, label)) > 0.05f * Area(label)) Note(step, "the finger " + Show(f) + " covers the label of " + target.Name + " " + Show(label));
                if (card is not null && text is not null && Overlaps(TextRect(text), t)) Note(step, "the hint's text " + Show(TextRect(text)) + " lies over " + target.Name + " " + Show(t));
            }
            if (card is not null && text is not null && Overlaps(TextRect(text), f)) Note(step, "the hint's text " + Show(TextRect(text)) + " lies under the finger " + Show(f));
        }
        if (card is not null)
        {
            var drawn = ScreenRect(card);
            InWindow(step, "the hint's card", drawn);
            // The card takes the taps on it: whatever the raycast meets first there is drawn over it.
            var middle = (text is not null ? TextRect(text).Center : drawn.Center) / Scale;
            if (ReferenceEquals(card, overlay.hintPanel) && !ScreenTaps.Reaches(scene, middle, card.SceneObject))
                Note(step, "the hint's card " + Show(drawn) + " is drawn under " + ScreenTaps.Under(scene, middle));
        }
    }

    // Screen pixels to window pixels.
    private float Scale => scene.Application is { ScreenWidth: > 0 } app ? Window.X / app.ScreenWidth : 1f;

    private void InWindow(string step, string what, RectF r)
    {
        if (r.X < Margin || r.Y < Margin || r.XMax > Window.X - Margin || r.YMax > Window.Y - Margin)
            Note(step, what + " " + Show(r) + " is not wholly inside the window, " + Margin.ToString(CultureInfo.InvariantCulture) + " px from its edges");
    }

    private void Note(string step, string fault)
    {
        var line = step + ": " + fault;
        // One note per step and kind of fault: a finger that follows a walking target moves every frame.
        var kind = step + ": " + fault[..Math.Min(fault.Length, 24)];
        if (noted.Add(kind)) Faults.Add(line);
    }

    // The step: the running lesson and its step (or a repeat hint), the hint's words and the finger's target.
    private string Step(TutorialManager overlay, Text? text, SceneObject? target)
    {
        var lesson = "repeat hint";
        foreach (var tutorial in scene.FindAll<TutorialBase>())
            if (tutorial.IsAlive() && tutorial.CurrentStep >= 0 && !tutorial.tutorialFinished)
            {
                lesson = tutorial.GetType().Name + " step " + tutorial.CurrentStep.ToString(CultureInfo.InvariantCulture);
                break;
            }
        var words = text is { Value: { Length: > 0 } value } && overlay.IsHintShown ? " \"" + (value.Length > 40 ? value[..40] + "…" : value) + "\"" : "";
        return lesson + words + (target is null ? "" : " on " + target.Name);
    }

    private RectF? TargetRect(SceneObject target)
    {
        if (target.GetComponent<RectTransform>() is { } rect) return ScreenRect(rect);
        if (scene.MainCamera is not { } camera) return null;
        RectF? union = null;
        foreach (var renderer in target.GetComponentsInChildren<Renderer>())
        {
            if (!renderer.Enabled || !renderer.SceneObject.ActiveInHierarchy || renderer is ParticleEmitter || !renderer.TryGetWorldBounds(out var b)) continue;
            var a = camera.WorldToScreenPoint(b.Min) * Scale;
            var c = camera.WorldToScreenPoint(b.Max) * Scale;
            var r = RectF.FromMinMax(Vector2.Min(a, c), Vector2.Max(a, c));
            union = union is { } u ? RectF.FromMinMax(Vector2.Min(u.Min, r.Min), Vector2.Max(u.Max, r.Max)) : r;
        }
        return union;
    }

    // The words on a UI target, as laid out.
    private IEnumerable<RectF> Labels(SceneObject target)
    {
        if (target.GetComponent<RectTransform>() is null) yield break;
        foreach (var label in target.GetComponentsInChildren<Text>())
            if (label.SceneObject.ActiveInHierarchy && !string.IsNullOrWhiteSpace(label.Value)) yield return TextRect(label);
    }

    private RectF TextRect(Text text)
    {
        var local = text.GetRenderedBounds();
        var camera = text.SceneObject.GetComponentInParent<Canvas>(includeInactive: true)?.EffectiveCamera;
        var a = text.RectTransform.LocalToScreenPoint(local.Min, camera) * Scale;
        var b = text.RectTransform.LocalToScreenPoint(local.Max, camera) * Scale;
        return RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private RectF ScreenRect(RectTransform rect)
    {
        var camera = rect.SceneObject.GetComponentInParent<Canvas>(includeInactive: true)?.EffectiveCamera;
        var r = rect.Rect;
        var a = rect.LocalToScreenPoint(r.Min, camera) * Scale;
        var b = rect.LocalToScreenPoint(r.Max, camera) * Scale;
        return RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static RectTransform? Shown(RectTransform? r) => r is not null && r.IsAlive() && r.SceneObject.ActiveInHierarchy ? r : null;

    private static bool Appearing(Lumora.Engine.Animation.Animator? anim) =>
        anim is not null && anim.IsAlive() && anim.CurrentStateName == TutorialManager.AppearState && anim.NormalizedTime < 1f;

    private static RectF Grown(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static RectF Intersection(RectF a, RectF b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        return max.X > min.X && max.Y > min.Y ? RectF.FromMinMax(min, max) : default;
    }

    private static bool Overlaps(RectF a, RectF b) => Area(Intersection(a, b)) > 0f;

    private static float Area(RectF r) => r.Width * r.Height;

    private static string Percent(float part) => (part * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";

    private static string Show(Vector2 v) => "(" + v.X.ToString("0", CultureInfo.InvariantCulture) + ", " + v.Y.ToString("0", CultureInfo.InvariantCulture) + ")";

    private static string Show(RectF r) => "[" + Show(r.Min) + " to " + Show(r.Max) + "]";
}
