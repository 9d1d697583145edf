using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Tutorials;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>
/// Follows what a scripted lesson asks of the player, through the taps a player makes: a tap
/// anywhere closes a hint that says "tap to continue", and where the finger points it taps (a
/// button of the screens is pressed, a house object or a character is tapped in the world). It
/// reads nothing of the lesson's script. <see cref="Think"/> once a frame; while it answers true a
/// lesson holds the player and the autoplayer should wait.
/// </summary>
public sealed class LessonFollower
{
    // A player reads the hint and looks for the finger before acting.
    private const int ReactionFrames = 12;

    private readonly Scene scene;
    private readonly Action<Vector3> tapWorld;
    private readonly Action<Vector2> tapScreen;
    private int cooldown;

    /// <param name="tapWorld">Taps the screen point under a world point.</param>
    /// <param name="tapScreen">Taps a screen point (a hint is closed by any tap).</param>
    public LessonFollower(Scene scene, Action<Vector3> tapWorld, Action<Vector2> tapScreen)
    {
        this.scene = scene;
        this.tapWorld = tapWorld;
        this.tapScreen = tapScreen;
    }

    /// <summary>Every action taken, for the test's report.</summary>
    public List<string> Journal { get; } = new();

    /// <summary>Acts on what the lesson shows; true while its hint or finger is up (and the player should do nothing else).</summary>
    public bool Think()
    {
        if (scene.FindFirst<TutorialManager>() is not { } overlay) return false;
        var guiding = overlay.IsHintShown || overlay.IsFingerShown();
        if (cooldown > 0)
        {
            cooldown--;
            return guiding;
        }
        if (overlay.IsFingerShown() && overlay.fingerTarget is { } target && target.SceneObject.IsAlive())
        {
            if (ButtonUnder(target) is { } button)
            {
                Journal.Add("press " + button.SceneObject.Name);
                button.Press();
            }
            else
            {
                Journal.Add("tap " + target.SceneObject.Name);
                tapWorld(TapPoint(target.SceneObject));
            }
            cooldown = ReactionFrames;
            return true;
        }
        if (overlay.IsHintShown && overlay.skipText is { } skip && skip.SceneObject.ActiveSelf)
        {
            Journal.Add("close the hint");
            // Far from the house's objects: the lesson refuses such taps anyway.
            tapScreen(new Vector2(4f, 4f));
            cooldown = ReactionFrames;
            return true;
        }
        return guiding;
    }

    // A screen element: its own button, one of its children, or the button it marks.
    private Button? ButtonUnder(Transform target)
    {
        if (target.SceneObject.GetComponent<RectTransform>() is not { } rect) return null;
        if (target.SceneObject.GetComponent<Button>() is { } own && own.IsInteractable()) return own;
        if (target.SceneObject.GetComponentInChildren<Button>() is { } child && child.IsInteractable()) return child;
        var centre = Centre(rect);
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

    private static Vector2 Centre(RectTransform rect)
    {
        var (min, max) = Bounds(rect);
        return (min + max) / 2f;
    }

    private static (Vector2 min, Vector2 max) Bounds(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var a = new Vector2(corners[0].X, corners[0].Y);
        var b = new Vector2(corners[2].X, corners[2].Y);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static Vector3 TapPoint(SceneObject target)
    {
        if (target.GetComponent<Lumora.Engine.Physics.Collider2D>() is { } collider) return new Vector3(collider.Bounds.Center, 0);
        return target.Transform.Position + new Vector3(0, 0.3f, 0);
    }
}
