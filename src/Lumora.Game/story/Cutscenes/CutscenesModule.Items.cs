/*
 * Makes, hands out and removes objects for the story commands. Templates come from the action
 * node, and each copy is listed under its template in instantiatedObjects, where RemoveItem later
 * looks for it. TakeItem and Instantiate add copies; RemoveItem takes them out of a character's
 * hands or destroys one through DestroyFirstLive. None of these handlers calls the panel's
 * Next(0).
 */
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Story.Dialogues;

namespace Lumora.Game.Story.Cutscenes;

public sealed partial class CutscenesModule
{
    /// <summary>Copies made by commands, by the template (an object asset or a scene item) they were made from, in making order.</summary>
    [NonSerialized] public readonly Dictionary<SceneObject, List<SceneObject>> instantiatedObjects = new();

    /// <summary>
    /// Asking for the copies of an unknown template registers an empty list, so callers can add to
    /// the result directly.
    /// </summary>
    private List<SceneObject> Copies(SceneObject template)
    {
        if (!instantiatedObjects.TryGetValue(template, out var list)) instantiatedObjects[template] = list = new List<SceneObject>();
        return list;
    }

    /// <summary>
    /// Accepts a reference to an item or to a plain object; null tells TakeItem to read the
    /// parameter as a name instead.
    /// </summary>
    private static SceneObject? Template(ActionNode a, string name) =>
        a.GetParameterValue<Item?>(name, null)?.SceneObject ?? a.GetParameterValue<SceneObject?>(name, null);

    private void TakeItem(ActionNode a)
    {
        var character = CharactersManager.Instance.Get(a.GetParameterValue("Character", ""));
        var template = Template(a, "Item");
        var fromReference = template is not null;
        if (template is null)
        {
            var itemName = a.GetParameterValue("Item", "");
            // An item found by name is already in the scene and is handed over itself; only a
            // referenced template is copied below.
            template = SceneObject.Scene?.FindAll<Item>().FirstOrDefault(i => i.IsAlive() && string.Equals(i.SceneObject.Name, itemName, StringComparison.Ordinal))?.SceneObject;
        }
        if (!character.IsAlive() || template is null) return;
        var copies = Copies(template);
        var item = template;
        if (fromReference && SceneObject.Scene is { } scene)
        {
            item = scene.Instantiate(template);
            copies.Add(item);
        }
        // Only a character with a Player component takes the item; for another one a referenced
        // template has still been copied and listed.
        if (character!.SceneObject.GetComponent<Player>() is { } mother)
            mother.TakeItem(item.GetComponent<Item>(), static _ => { }, a.GetParameterValue("Immidiate", false), a.GetParameterValue("Hand", 0));
    }

    private void RemoveItem(ActionNode a)
    {
        var name = a.GetParameterValue("Character", "");
        var character = CharactersManager.Instance.Get(name);
        var item = Template(a, "Item");
        // The name must match exactly, so a differently named character returned by the manager
        // leads to the destroying branch below.
        if (character.IsAlive() && string.Equals(character!.Name, name, StringComparison.Ordinal) && item is not null)
        {
            var copies = Copies(item);
            if (character.SceneObject.GetComponent<Player>() is not { } mother) return;
            // Only copies now in one of the two hands are removed; they stay in the list, and
            // copies elsewhere are untouched.
            foreach (var copy in copies)
            {
                if (!copy.IsAlive() || copy.GetComponent<Item>() is not { } held) continue;
                if (ReferenceEquals(held, mother.leftHand) || ReferenceEquals(held, mother.rightHand)) mother.RemoveItem(held);
            }
            return;
        }
        // "Prefab" is tried only when "Item" gives no template or one without a list; an item list
        // that holds no live copy does not fall through to it.
        if (item is not null && instantiatedObjects.TryGetValue(item, out var items)) DestroyFirstLive(items, requireItem: true);
        else if (Template(a, "Prefab") is { } prefab && instantiatedObjects.TryGetValue(prefab, out var prefabs)) DestroyFirstLive(prefabs, requireItem: false);
    }

    // Copies destroyed by anyone are dropped from the list, so a removal always reaches a live one.
    private void DestroyFirstLive(List<SceneObject> copies, bool requireItem)
    {
        copies.RemoveAll(c => !c.IsAlive());
        // The list is in making order, so the oldest match goes first. With requireItem, an older
        // copy without an Item component is passed over and kept.
        var first = copies.Find(c => !requireItem || c.GetComponent<Item>() is not null);
        if (first is null) return;
        copies.Remove(first);
        SceneObject.Scene?.Destroy(first);
    }

    private void Instantiate(ActionNode a)
    {
        var point = GetPoint(a.GetParameterValue("Point", ""));
        var template = a.GetParameterValue<SceneObject?>("Prefab", null);
        if (template is null || SceneObject.Scene is not { } scene) return;
        var copy = scene.Instantiate(template);
        Copies(template).Add(copy);
        // A point wins over a parent. Any non-empty "SetParent" text means the oven, whatever it
        // says; with neither, the copy stays where the scene created it.
        if (point is not null) copy.Transform.Position = point.SceneObject.Transform.Position;
        else if (!string.IsNullOrEmpty(a.GetParameterValue("SetParent", "")) && ItemsManager.Instance.Get<Oven>("Oven") is { } oven)
            copy.SetParent(oven.SceneObject, keepWorldPosition: false);
    }
}
