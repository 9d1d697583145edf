using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

/// <summary>
/// Settings for a whole subtree: its <see cref="Alpha"/> multiplies the opacity of everything drawn
/// below it (groups multiply down the tree), <see cref="Interactable"/> off disables every control
/// below, <see cref="BlocksRaycasts"/> off lets pointer hits pass through the subtree.
/// <see cref="IgnoreParentGroups"/> makes the group start afresh instead of combining with the
/// groups above it.
/// </summary>
public sealed class CanvasGroup : Component
{
    [EditorField] private float alpha = 1f;
    [EditorField] private bool interactable = true;
    [EditorField] private bool blocksRaycasts = true;
    [EditorField] private bool ignoreParentGroups;

    public CanvasGroup() => uiRole = UIRole.Group;

    /// <summary>Opacity 0..1 (values outside are clamped).</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set
        {
            if (blocksRaycasts == value) return;
            blocksRaycasts = value;
            NoteUiStateChange();
        }
    }

    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set
        {
            if (ignoreParentGroups == value) return;
            ignoreParentGroups = value;
            NoteUiStateChange();
        }
    }

    /// <summary>False when an enabled group on <paramref name="sceneObject"/> or above it (up to one that ignores its parents) is not interactable.</summary>
    public static bool AllowsInteraction(SceneObject sceneObject)
    {
        for (var o = sceneObject; o is not null; o = o.Parent)
        {
            var components = o.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }

    /// <summary>The combined opacity of the enabled groups on <paramref name="sceneObject"/> and above it.</summary>
    public static float CombinedAlpha(SceneObject sceneObject)
    {
        var a = 1f;
        for (var o = sceneObject; o is not null; o = o.Parent)
        {
            var components = o.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                a *= g.alpha;
                if (g.ignoreParentGroups) return a;
            }
        }
        return a;
    }

    /// <summary>False when an enabled group on <paramref name="sceneObject"/> or above it (up to one that ignores its parents) does not block raycasts.</summary>
    public static bool AllowsRaycasts(SceneObject sceneObject)
    {
        for (var o = sceneObject; o is not null; o = o.Parent)
        {
            var components = o.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!g.blocksRaycasts) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
