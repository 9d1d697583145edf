using Lumora.Game.Characters.Abilities;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Characters.Items;

/// <summary>
/// An item that never runs out: it always shows exactly one item (<see cref="prefab"/>), and at the
/// start of every take of it (its <see cref="Item.onBeforeTake"/>) the next one takes its place:
/// first the scene items of <see cref="prefabQueue"/>, then fresh copies of the shown item. Taken
/// items leave the storage's control. A tap on the storage reaches the shown item through
/// <see cref="provider"/>.
/// </summary>
public class ItemsStorage : Item
{
    /// <summary>The item offered now, a scene instance.</summary>
    public Item? prefab;

    /// <summary>The storage's take-interface, always pointed at the shown item's take-interface.</summary>
    public AbilityInterfaceProvider? provider;

    /// <summary>Scene items to offer next, first in first out, before copies are made.</summary>
    public List<Item> prefabQueue = new();

    public override void OnStart()
    {
        if (prefab is null) return;
        prefab.Init();
        prefab.onBeforeTake.AddListener(GetItem);
    }

    /// <summary>Puts the next item in place of the shown one (normally as the shown one starts being taken; kinds call it after an upgrade swaps the look).</summary>
    public void GetItem()
    {
        CustomDebug.Log("[Storage] Get item " + (prefabQueue.Count > 0 ? "True" : "False"));
        var shown = prefab;
        if (shown is null) return;
        Item? next;
        if (prefabQueue.Count > 0)
        {
            next = prefabQueue[0];
            prefabQueue.RemoveAt(0);
        }
        else
        {
            next = Scene is { } scene ? scene.Instantiate(shown, shown.SceneObject.Parent) : null;
            if (next is not null) OnCopyMade(next);
        }
        if (next is null) return;

        next.SceneObject.SetParent(SceneObject, true);
        next.Transform.LocalScale = shown.Transform.LocalScale;
        next.SceneObject.Name = shown.SceneObject.Name;
        next.onBeforeTake.AddListener(GetItem);

        provider?.SetInterface(next.GetComponent<InterfaceCollect>());

        // The shown item is the one being taken: it must stay visible until the hands have it.
        shown.SceneObject.SetActive(true);
        shown.onBeforeTake.RemoveAllListeners();

        prefab = next;
        onTaked.Invoke();
    }

    /// <summary>Prepares a fresh copy before it is shown: a copy that can get dirty comes out dirty.</summary>
    protected virtual void OnCopyMade(Item copy)
    {
        if (copy.GetComponent<Lumora.Game.Needs.DirtyComponent>() is { } dirt) dirt.SetDirty(true);
    }
}
