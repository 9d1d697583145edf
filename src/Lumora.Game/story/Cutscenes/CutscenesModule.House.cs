/*
 * Carries out the story commands that act on the house: doors, foregrounds, held places, the
 * flashback background, item interactions and hidden objects. HandleActionNode calls each handler
 * with its action node. OccupyPoint records the places it holds in occupiedPoints, and
 * ResetCommands gives them back through FreeOccupiedPoints. Only Interact moves the panel on, at
 * once or from the interaction's callback. PlaceHiddenObject works out by distance what lies
 * where, then moves or swaps objects through the HiddenObjectsManager's callbacks.
 */
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Places;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Effects;
using Lumora.Game.Story.Dialogues;

namespace Lumora.Game.Story.Cutscenes;

public sealed partial class CutscenesModule
{
    /// <summary>The occupant info of a place the story holds.</summary>
    public const string OccupyInfo = "Cutscene";

    /// <summary>How close (world units) a hidden object must be to a point to lie on it.</summary>
    public const double OnPointDistance = 0.1;

    /// <summary>Places the "OccupyPoint" command holds for the story.</summary>
    [NonSerialized] public readonly List<PointOfInterest> occupiedPoints = new();

    /// <summary>
    /// Sets the first door found in the scene; a node without "State" passes false.
    /// </summary>
    private void HouseDoorState(ActionNode a) => SceneObject.Scene?.FindFirst<HouseDoor>()?.SetState(a.GetParameterValue("State", false));

    private void ForegroundState(ActionNode a)
    {
        if (SceneObject.Scene is not { } scene) return;
        var state = a.GetParameterValue("State", false);
        var instant = a.GetParameterValue("Instant", true);
        // The disabled flag is written only when the node names it, so a plain state change leaves
        // an earlier setting in force.
        var disable = a.HasParameter("Disable");
        var disabled = a.GetParameterValue("Disable", false);
        foreach (var facade in scene.FindAll<HideForeground>())
        {
            facade.SetState(state, instant);
            if (disable) facade.disabled = disabled;
        }
    }

    private void OccupyPoint(ActionNode a)
    {
        if (GetPoint(a.GetParameterValue("Point", ""))?.SceneObject.GetComponent<PointOfInterest>() is not { } place) return;
        if (a.GetParameterValue("State", false))
        {
            // A refused claim changes nothing: the place stays enabled and unlisted, so a reset
            // will not free it for the story.
            if (!place.Occupy(this, OccupyInfo)) return;
            if (!occupiedPoints.Contains(place)) occupiedPoints.Add(place);
            place.Enabled = false;
        }
        else
        {
            // Only a place that accepts being freed by this module is enabled again; a node
            // without "State" ends up here as well.
            if (!place.Free(this)) return;
            occupiedPoints.Remove(place);
            place.Enabled = true;
        }
    }

    private void FreeOccupiedPoints()
    {
        foreach (var place in occupiedPoints)
        {
            // A destroyed place is skipped, and the list is cleared after the loop because it
            // cannot change while being enumerated.
            if (!place.IsAlive()) continue;
            place.Free(this);
            place.Enabled = true;
        }
        occupiedPoints.Clear();
    }

    private void FlashBackBG(ActionNode a)
    {
        if (a.GetParameterValue<Sprite?>("Sprite", null) is { } sprite) panel?.FlashbackBG(sprite);
    }

    private void Interact(ActionNode a)
    {
        var wait = a.GetParameterValue("Wait", false);
        var itemName = a.GetParameterValue("Item", "");
        var item = string.IsNullOrEmpty(itemName) ? null : ItemsManager.Instance.Get(itemName);
        if (abilitiesSystem.IsAlive() && item.IsAlive() && Player.instance.IsAlive())
        {
            var advance = wait ? Advance() : null;
            var info = "";
            abilitiesSystem!.Interact(Player.instance!.SceneObject, item!.SceneObject, _ => advance?.Invoke(), ref info);
            // The interaction's callback now owns the advance; going on to the call below would
            // move the story before the interaction ends.
            if (wait) return;
        }
        panel?.Next(0);
    }

    private static void PlaceHiddenObject(ActionNode a)
    {
        var hidden = HiddenObjectsManager.Instance;
        var obj = hidden.Get(a.GetParameterValue("Object", ""));
        var target = SpecialPoint.Get(a.GetParameterValue("Point", ""));
        if (!obj.IsAlive() || !target.IsAlive()) return;
        var at = obj!.SceneObject.Transform.Position;
        SpecialPoint? current = null;
        // Searches SpecialPoint's static list, not the module's own allPoints that GetPoint uses.
        // The result stays null when the object lies on no point.
        foreach (var point in SpecialPoint.allPoints)
        {
            if (point.IsAlive() && Near(point.SceneObject.Transform.Position, at))
            {
                current = point;
                break;
            }
        }
        HiddenObject? occupant = null;
        foreach (var other in hidden.All())
        {
            if (other.IsAlive() && Near(other.SceneObject.Transform.Position, target!.SceneObject.Transform.Position))
            {
                occupant = other;
                break;
            }
        }
        // The object already lies on the target, so nothing is reset or announced.
        if (ReferenceEquals(current, target) || ReferenceEquals(occupant, obj)) return;
        if (occupant is not null)
        {
            if (current is null)
            {
                // The object comes from nowhere: the one in its way leaves play as if found.
                hidden.RequireObject?.Invoke(occupant.type, occupant.objectName);
                hidden.ObjectFound?.Invoke(occupant);
                hidden.AddObject(obj, true);
                occupant.SceneObject.SetActive(false);
            }
            else
            {
                // The two trade places: with A on point 1 and B on point 2, placing A on 2 sends B
                // to 1 here, and A follows to 2 below.
                occupant.Reset();
                hidden.PlaceObject?.Invoke(occupant, current);
            }
        }
        obj.Reset();
        hidden.PlaceObject?.Invoke(obj, target);
    }

    /// <summary>
    /// Depth counts too, and the limit itself is excluded: offsets of 0.06 in X and Y give about
    /// 0.085 and are near, offsets of 0.08 give about 0.113 and are not.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b)
    {
        double dx = a.X - b.X, dy = a.Y - b.Y, dz = a.Z - b.Z;
        return Math.Sqrt(dx * dx + dy * dy + dz * dz) < OnPointDistance;
    }
}
