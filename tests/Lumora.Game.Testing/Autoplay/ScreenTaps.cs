using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>
/// The player's finger on the screens: a control is pressed by a tap where it is drawn, which the
/// game's UI raycast turns into a click on whatever lies in front there, as a mouse click does. A
/// control is found by what its click runs (the operation its authored call names), so a road test
/// presses the button a player sees, not the method behind it.
/// </summary>
public static class ScreenTaps
{
    private static readonly List<UIRaycastHit> hits = new();

    /// <summary>A headless host's tap on a world point: pressed and released at its screen point under the scene's camera (2 frames).</summary>
    public static Action<Vector3> Of(HeadlessHost host) => world =>
    {
        if (host.Scene.MainCamera is { } camera) new InputInjector(host).Tap(camera.WorldToScreenPoint(new Vector2(world.X, world.Y)));
    };

    /// <summary>
    /// The button of the scene, active and interactable, whose click runs <paramref name="operation"/>
    /// on <paramref name="target"/> (a component or its object), with <paramref name="argument"/> when one is given.
    /// </summary>
    public static Button? Wired(Scene scene, Component target, string operation, object? argument = null)
    {
        foreach (var button in scene.FindAll<Button>())
        {
            if (!button.SceneObject.ActiveInHierarchy || !button.IsInteractable()) continue;
            foreach (var call in button.OnClick.AuthoredCalls)
                if (call.Enabled && call.Operation == operation && (ReferenceEquals(call.Target, target) || ReferenceEquals(call.Target, target.SceneObject))
                    && (argument is null || Equals(call.Argument, argument))) return button;
        }
        return null;
    }

    /// <summary>The screen point at the middle of a drawn element.</summary>
    public static Vector2 Centre(RectTransform rect)
    {
        var canvas = rect.SceneObject.GetComponentInParent<Canvas>(includeInactive: true);
        return rect.LocalToScreenPoint(rect.Rect.Center, canvas?.EffectiveCamera);
    }

    /// <summary>
    /// Taps the middle of <paramref name="element"/> through <paramref name="tapWorld"/> (the
    /// driver's tap on a world point, turned back into the same screen point); false, with no tap,
    /// when the scene has no camera or the element is not drawn.
    /// </summary>
    public static bool Tap(Scene scene, Component element, Action<Vector3> tapWorld)
    {
        if (scene.MainCamera is not { } camera || !element.SceneObject.ActiveInHierarchy || element.SceneObject.GetComponent<RectTransform>() is not { } rect) return false;
        tapWorld(new Vector3(camera.ScreenToWorldPoint(Centre(rect)), 0f));
        return true;
    }

    /// <summary>Whether the UI raycast at <paramref name="screen"/> reaches <paramref name="element"/> (or a part of it) before anything else.</summary>
    public static bool Reaches(Scene scene, Vector2 screen, SceneObject element)
    {
        UISystem.For(scene).RaycastAll(screen, hits);
        if (hits.Count == 0) return false;
        for (var o = hits[0].SceneObject; o is not null; o = o.Parent)
            if (ReferenceEquals(o, element)) return true;
        return false;
    }

    /// <summary>None when a tap on the middle of <paramref name="element"/> reaches it first; else what lies there, front to back.</summary>
    public static string? Covered(Scene scene, Component element)
    {
        if (element.SceneObject.GetComponent<RectTransform>() is not { } rect) return "no drawn element";
        var at = Centre(rect);
        return Reaches(scene, at, element.SceneObject) ? null : Under(scene, at);
    }

    /// <summary>What the UI raycast finds under a screen point, front to back ("nothing" when none): for a test's message.</summary>
    public static string Under(Scene scene, Vector2 screen)
    {
        UISystem.For(scene).RaycastAll(screen, hits);
        if (hits.Count == 0) return "nothing";
        var names = new List<string>(hits.Count);
        foreach (var hit in hits) names.Add(PathOf(hit.SceneObject));
        return string.Join(" > ", names);
    }

    private static string PathOf(SceneObject o) => o.Parent is { } parent ? parent.Name + "/" + o.Name : o.Name;
}
