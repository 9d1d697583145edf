using System.Numerics;
using Lumora.Engine.Physics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Tutorials;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>
/// Follows a running tutorial as a player reads it: a hint that says "tap to continue" gets a tap,
/// a finger gets a tap on what it points at. It reads only what the overlay shows, never a
/// tutorial's own state, so a lesson that points at the wrong object or never closes its hint
/// holds the guide up as it would hold up a player.
/// </summary>
public sealed class TutorialGuide
{
    private readonly Action<Vector2> tap;
    private int cooldown;

    /// <param name="tap">Taps a screen point (the driver presses and releases there).</param>
    public TutorialGuide(Action<Vector2> tap) => this.tap = tap;

    /// <summary>Frames between two taps, so a tap can take effect before the next look.</summary>
    public int PauseFrames { get; set; } = 8;

    /// <summary>Every tap made, with what it answered, for the test's report.</summary>
    public List<string> Journal { get; } = new();

    /// <summary>A scripted tutorial of the scene is under way (past its set-up and not finished).</summary>
    public static bool LessonRunning(Scene scene)
    {
        foreach (var tutorial in scene.FindAll<TutorialBase>())
            if (tutorial.IsAlive() && tutorial.dialogsFinished && !tutorial.tutorialFinished) return true;
        return false;
    }

    /// <summary>Looks at the overlay and taps when it asks for a tap; true when it did. Call once per frame.</summary>
    public bool Think(Scene scene)
    {
        if (cooldown > 0)
        {
            cooldown--;
            return false;
        }
        if (scene.FindFirst<TutorialManager>() is not { } overlay) return false;
        if (overlay.IsHintShown && overlay.skipText is { } skip && skip.SceneObject.ActiveInHierarchy)
            return Tap(BubblePoint(overlay), "tap to continue: " + overlay.hintText?.Value);
        if (overlay.IsFingerShown() && overlay.fingerTarget is { } target && target.SceneObject.IsAlive())
            return Tap(TapPoint(scene, target.SceneObject), "the finger on " + target.SceneObject.Name + ": " + overlay.hintText?.Value);
        return false;
    }

    private bool Tap(Vector2 screen, string why)
    {
        Journal.Add(why);
        tap(screen);
        cooldown = PauseFrames;
        return true;
    }

    // Where the object takes taps (its own collider, one of its parts', or just above its foot), on the screen.
    private static Vector2 TapPoint(Scene scene, SceneObject target)
    {
        if (target.GetComponent<RectTransform>() is { } rect) return rect.LocalToScreenPoint(rect.Rect.Center);
        var collider = target.GetComponent<Collider2D>() ?? target.GetComponentInChildren<Collider2D>();
        var world = collider is not null && collider.Enabled ? collider.Bounds.Center : new Vector2(target.Transform.Position.X, target.Transform.Position.Y + 0.3f);
        return scene.MainCamera is { } camera ? camera.WorldToScreenPoint(world) : world;
    }

    // The bubble itself, where the player taps to read on.
    private static Vector2 BubblePoint(TutorialManager overlay) =>
        overlay.hintPanel is { } bubble ? bubble.LocalToScreenPoint(bubble.Rect.Center) : Vector2.Zero;
}
