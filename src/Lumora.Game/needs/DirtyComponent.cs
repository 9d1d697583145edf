using Lumora.Engine.Events;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Needs;

/// <summary>
/// The dirt marker of an item that must be washed before use (apples, bottles, pacifiers): the
/// storages mark their fresh copies dirty, the sink cleans them. Its two reactions typically swap
/// the item's pictures.
/// </summary>
public class DirtyComponent : Component
{
    /// <summary>Authored start state; read through <see cref="isDirty"/>.</summary>
    public bool _isDirty;

    /// <summary>Run when the item becomes dirty, and when it becomes clean.</summary>
    public CallList OnDirty = new(), OnClean = new();

    public bool isDirty => _isDirty;

    /// <summary>Marks the item dirty or clean and runs the matching reaction.</summary>
    public void SetDirty(bool state)
    {
        CustomDebug.LogError("[Dirty] Set dirty " + (state ? "True" : "False"));
        _isDirty = state;
        if (state) OnDirty.Invoke();
        else OnClean.Invoke();
    }

    /// <summary>Whether <paramref name="item"/> carries a dirt marker that is set; false without one.</summary>
    public static bool IsDirty(Component? item) => item.IsAlive() && item.GetComponent<DirtyComponent>() is { isDirty: true };
}
