using Lumora.Engine.Events;
using Lumora.Engine.Input;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// The desktop's back key for a panel: when Escape goes down, the topmost open panel (its
/// <see cref="body"/> showing; the highest canvas order, then the last among its siblings) presses its
/// close button, <see cref="onEscape"/>. Only one panel answers a press, and none answers a press
/// another reader took (<see cref="InputState.TakeKeyDown"/>). Sits on the panel's root,
/// beside its canvas.
/// </summary>
public sealed class EscapeCloses : Component
{
    /// <summary>The part of the panel that shows while it is open.</summary>
    public SceneObject? body;

    /// <summary>The close button's calls.</summary>
    public CallList onEscape = new();

    private readonly List<EscapeCloses> panels = new();

    /// <summary>The panel is showing.</summary>
    public bool IsOpen => body.IsAlive() && body!.ActiveInHierarchy;

    private int Order => SceneObject.GetComponent<Canvas>() is { } canvas ? canvas.SortingOrder : 0;

    protected override void Update()
    {
        if (Application?.Input.GetKeyDown(KeyCode.Escape) != true || !IsOpen || Scene is null) return;
        // The press may already have opened this panel (the HUD's pause) earlier in the frame.
        if (ReferenceEquals(TopOpen(Scene, panels), this) && Application!.Input.TakeKeyDown(KeyCode.Escape)) onEscape.Invoke();
    }

    /// <summary>
    /// Some panel with a back key is open in <paramref name="scene"/>: Escape is that panel's, and
    /// whatever answers Escape beneath every panel (the HUD's pause) leaves it alone, whichever of
    /// them reads the key first in the frame.
    /// </summary>
    public static bool AnyOpen(Scene scene)
    {
        var found = new List<EscapeCloses>();
        return TopOpen(scene, found) is not null;
    }

    // The open panel drawn in front: the highest canvas order, then the last among its siblings.
    private static EscapeCloses? TopOpen(Scene scene, List<EscapeCloses> panels)
    {
        scene.FindAll(panels);
        EscapeCloses? top = null;
        foreach (var panel in panels)
            if (panel.IsOpen && (top is null || panel.Order > top.Order || (panel.Order == top.Order && panel.SceneObject.GetSiblingIndex() > top.SceneObject.GetSiblingIndex())))
                top = panel;
        panels.Clear();
        return top;
    }
}
