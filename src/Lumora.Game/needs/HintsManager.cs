using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Singletons;
using Lumora.Game.Tutorials;

namespace Lumora.Game.Needs;

/// <summary>
/// Shows the hint markers the needs ask for: a small marker over the object the mother should go
/// to next, at most one per object at a time, taken from a pool of copies of
/// <see cref="hintPrefab"/> (a marker plays once and then switches itself off, which frees it); and
/// the bubble of the hands display when her hands are full. Markers are never destroyed.
/// </summary>
public sealed class HintsManager : MonoSingleton<HintsManager>
{
    /// <summary>The hands display's element id in the tutorial overlay.</summary>
    public const string HandsElement = "HandsUI";

    /// <summary>The marker template.</summary>
    public SceneObject? hintPrefab;

    private readonly List<SceneObject> pool = new();
    private readonly Dictionary<SceneObject, SceneObject> targets = new();
    private readonly List<SceneObject> toDelete = new();

    /// <summary>Every marker made so far.</summary>
    public IReadOnlyList<SceneObject> Pool => pool;

    /// <summary>Shows a marker over <paramref name="target"/>, shifted by <paramref name="shift"/> world units, unless one shows there already.</summary>
    public void Hint(SceneObject? target, Vector2 shift)
    {
        Log.Warning("Hint");
        if (!target.IsAlive()) return;
        toDelete.Clear();
        foreach (var (key, marker) in targets)
            if (!key.IsAlive() || !marker.IsAlive() || !marker.ActiveSelf) toDelete.Add(key);
        foreach (var key in toDelete) targets.Remove(key);
        if (targets.ContainsKey(target)) return;
        SceneObject? free = null;
        foreach (var marker in pool)
            if (marker.IsAlive() && !marker.ActiveSelf) free = marker;
        if (free is null)
        {
            if (!hintPrefab.IsAlive() || Scene is not { } scene) return;
            free = scene.Instantiate(hintPrefab, SceneObject);
            pool.Add(free);
        }
        free.Transform.Position = target.Transform.Position + new Vector3(shift.X, shift.Y, 0f);
        free.SetActive(true);
        targets[target] = free;
    }

    /// <summary>Pops the bubble of the hands display; nothing when the overlay has no hands display.</summary>
    public void HintOnMothersHands()
    {
        if (!TutorialManager.GetElement2(HandsElement, out var found) || found is null) return;
        var element = found.SceneObject;
        var animator = element.GetComponent<Animator>();
        if (animator is not null) animator.Enabled = true;
        element.SetActive(false);
        element.SetActive(true);
        animator?.Play("HintBubbleUI");
    }

    /// <summary>Markers over each live, shown hidden object of the list.</summary>
    public void HintHiddenObjects(IEnumerable<HiddenObject?> objects)
    {
        foreach (var o in objects)
            if (o.IsAlive() && o.SceneObject.ActiveInHierarchy) HintHiddenObject(o);
    }

    /// <summary>A marker over each shown picture of <paramref name="o"/>.</summary>
    public void HintHiddenObject(HiddenObject? o)
    {
        if (!o.IsAlive()) return;
        foreach (var renderer in o.Srs)
            if (renderer.IsAlive() && renderer.SceneObject.ActiveInHierarchy && renderer.Enabled) Hint(renderer.SceneObject, Vector2.Zero);
    }
}
