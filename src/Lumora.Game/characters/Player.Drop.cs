using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Needs;

namespace Lumora.Game.Characters;

public partial class Player
{
    /// <summary>The permission asked before the player drops an item.</summary>
    public const string DropPermission = "DropItem";

    /// <summary>
    /// Empties the left hand. A drop (<paramref name="remove"/> false) must be allowed by the
    /// "DropItem" permission and announces "OnItemDropped"; a removal (the item is used up or handed
    /// over) asks nothing and announces nothing. A two-handed item empties both hands. The item gets
    /// its dropped or removed event; <see cref="OnChanged"/> is raised.
    /// </summary>
    public void DropLeft(bool remove) => EmptyHand(left: true, remove);

    /// <summary>Empties the right hand; see <see cref="DropLeft"/>.</summary>
    public void DropRight(bool remove) => EmptyHand(left: false, remove);

    /// <summary>Drops <paramref name="item"/> from whichever hand holds it, asking the "DropItem" permission.</summary>
    public void DropItem(Item? item)
    {
        if (item is null) return;
        if (ReferenceEquals(leftHand, item)) DropLeft(false);
        if (ReferenceEquals(rightHand, item)) DropRight(false);
    }

    /// <summary>Takes <paramref name="item"/> out of the hands without a drop: no permission, no "OnItemDropped"; the item gets its removed event.</summary>
    public virtual void RemoveItem(Item? item)
    {
        if (item is null) return;
        if (ReferenceEquals(leftHand, item)) DropLeft(true);
        if (ReferenceEquals(rightHand, item)) DropRight(true);
    }

    /// <summary>
    /// Takes a new copy of the magic item <paramref name="lollipop"/> (a template). Nothing when a
    /// hand already holds a magic item. With both hands full the left item (a two-handed item, or
    /// the baby) is set aside to make room; it comes back when the magic item leaves the hands or
    /// the magic interaction ends (<see cref="ItemApplied"/>).
    /// </summary>
    public void Magic(Lollipop? lollipop)
    {
        if (lollipop is null || Scene is not { } scene) return;
        if (leftHand is IApplyMagic || rightHand is IApplyMagic) return;
        if (IsHandsFull && storedLeftHand is null)
        {
            var aside = leftHand!;
            storedLeftHand = aside;
            leftHand = null;
            if (aside.twohand) rightHand = null;
            // Its sprite stays until the magic item's replaces it; its pose goes now.
            SetLayer(leftHandLayer, false);
            if (aside.twohand || IsBaby(aside)) SetLayer(twoHandsLayer, false);
        }
        var copy = scene.Instantiate(lollipop.SceneObject).GetComponent<Lollipop>();
        if (copy is null || !TakeItem(copy, null, false, 0))
        {
            Log.Warning("[Player] The magic item could not be taken.");
            if (copy.IsAlive()) scene.Destroy(copy.SceneObject);
            ItemApplied(false);
        }
    }

    /// <summary>
    /// Gives back the item <see cref="Magic"/> set aside, once the magic item is no longer needed:
    /// into the left hand when free (the right one for an ordinary one-handed item when only it is
    /// free, the baby with what the left hand holds moved to the right; both for a two-handed item),
    /// else it is dropped where the mother stands. Nothing when no item is set aside.
    /// </summary>
    public void ItemApplied(bool result = true)
    {
        var stored = storedLeftHand;
        storedLeftHand = null;
        if (!stored.IsAlive()) return;
        // It comes back the way a take of it would go in: the same choice of hands, the same poses.
        if (!TryChooseHand(stored, 0, out var chosen))
        {
            PutDownHere(stored);
            return;
        }
        if (chosen == TakeCase.BabyShift)
        {
            rightHand = leftHand;
            leftHand = null;
        }
        PlaceInHands(stored, chosen);
        OnChanged?.Invoke();
    }

    private void EmptyHand(bool left, bool remove)
    {
        var item = left ? leftHand : rightHand;
        if (!remove && !Permissions.IsActionAllowed(DropPermission, new DataBox("Item", item))) return;
        if (item is null) return;
        if (!left) Log.Info("Drop right " + item);
        var baby = IsBaby(item);
        if (!remove) onItemDropped.Trigger(new DataBox("Item", item));
        if (item.twohand)
        {
            // The other hand lets go first, so the item's own reaction sees it gone from both.
            if (left) rightHand = null;
            else leftHand = null;
            takeVisualizer?.DropItem(TakeItemVisualizer.Hand.Both);
            SetLayer(twoHandsLayer, false);
        }
        if (remove) item.OnRemoved();
        else item.OnDroped();
        if (left) leftHand = null;
        else rightHand = null;
        takeVisualizer?.DropItem(left ? TakeItemVisualizer.Hand.Left : TakeItemVisualizer.Hand.Right);
        SetLayer(left ? leftHandLayer : rightHandLayer, false);
        if (baby) SetLayer(twoHandsLayer, false);
        OnChanged?.Invoke();
        if (item is IApplyMagic) ItemApplied(remove);
    }

    // No hand for it: the item is left on the floor under the mother, visible again.
    private void PutDownHere(Item item)
    {
        Log.Info("[Player] No free hand for '" + item.Name + "'; it is put down.");
        item.Transform.Position = Transform.Position;
        item.Released();
        item.OnDroped();
    }
}
