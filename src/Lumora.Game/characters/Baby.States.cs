using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Animation;

namespace Lumora.Game.Characters;

public partial class Baby
{
    /// <summary>
    /// Seated on the chair object <paramref name="chair"/>: the place on it or its parents becomes
    /// the need place (none without one), it sits idle and still, can be tapped and take items, its
    /// dial goes back to it, and its marker goes to the chair's marker place (or onto the baby
    /// when the chair has none).
    /// </summary>
    public void OnChair(SceneObject? chair)
    {
        state = State.OnChair;
        var found = Seat(chair);
        if (sorter.IsAlive()) sorter.shift = new Vector3(storedShift, 0f);
        StopWandering(disable: true);
        CustomDebug.Log("[Baby] On chair " + found);
        CustomDebug.Log("[Baby] Set");
        ShowVisual();
    }

    /// <summary>On the sofa seat <paramref name="sofa"/>: as on the chair, but with no sorting shift, and the wandering is stopped without being switched off.</summary>
    public void OnSofa(SceneObject? sofa)
    {
        state = State.OnSofa;
        var found = Seat(sofa);
        if (sorter.IsAlive()) sorter.shift = Vector3.Zero;
        StopWandering(disable: false);
        CustomDebug.Log("On sofa " + found);
        CustomDebug.Log("Set");
        ShowVisual();
    }

    /// <summary>Lying on <paramref name="table"/>: idle lying, tappable, its dial back home and its marker at the table's marker place.</summary>
    public void OnTable(BabyTable? table)
    {
        state = State.OnTable;
        var found = LieDown(table.IsAlive() ? table.SceneObject : null, LieIdle);
        CustomDebug.Log("On table " + found);
        ShowVisual();
    }

    /// <summary>In <paramref name="crib"/>: as on the table, but sitting idle.</summary>
    public void OnCrib(Crib? crib)
    {
        state = State.OnCrib;
        var found = LieDown(crib.IsAlive() ? crib.SceneObject : null, SitIdle);
        CustomDebug.Log("On crib " + found);
        ShowVisual();
    }

    /// <summary>
    /// Taken by the mother: items can no longer be applied to it, it stops wandering, its dial
    /// follows her at <see cref="timerPos2"/> under her animator's object, its marker stays on the
    /// baby, and its pictures are hidden.
    /// </summary>
    public void OnHands()
    {
        state = State.OnHands;
        CustomDebug.Log("On hands");
        if (applier.IsAlive()) applier.Enabled = false;
        player ??= Player.instance;
        StopWandering(disable: true);
        if (needTimer.IsAlive() && player is not null)
        {
            var mother = player.SceneObject;
            var anchor = mother.GetComponentInChildren<SkeletalAnimator>(true) is { } figure ? figure.SceneObject : mother;
            needTimer.SceneObject.SetParent(anchor);
            needTimer.Transform.LocalPosition = timerPos2;
            needTimer.baseParent = mother;
        }
        MarkerOnBaby();
        HideVisual();
    }

    /// <summary>Put down on the floor where the mother stands: it crawls among the places of its own floor.</summary>
    public void Walk()
    {
        state = State.Walking;
        if (sorter.IsAlive()) sorter.shift = Vector3.Zero;
        player ??= Player.instance;
        if (player is not null)
        {
            var at = player.SceneObject.Transform.Position;
            if (agent.IsAlive()) agent.SetPosition(at);
            else Transform.Position = at;
        }
        SetIdle(SitIdle);
        if (applier.IsAlive()) applier.Enabled = false;
        if (collector.IsAlive()) collector.Enabled = true;
        if (randomWalk.IsAlive())
        {
            randomWalk.Enabled = true;
            randomWalk.pointsChecker = pointsChecker;
            randomWalk.Stop();
            randomWalk.Walk(1);
        }
        TimerHome();
        ShowVisual();
    }

    // The chair and the sofa: the furniture's place becomes the need place, and the marker goes
    // to the furniture's marker place, or stays on the baby without one.
    private MarkerPlace? Seat(SceneObject? furniture)
    {
        if (furniture.IsAlive()) targetPointForNeed = furniture.GetComponentInParent<PointOfInterest>();
        SetIdle(SitIdle);
        Interactable();
        TimerHome();
        var found = MarkerFrom(furniture);
        if (found is null) MarkerOnBaby();
        return found;
    }

    // The table and the crib: the marker is left where it was when the furniture has no marker place.
    private MarkerPlace? LieDown(SceneObject? furniture, string idle)
    {
        if (sorter.IsAlive()) sorter.shift = Vector3.Zero;
        SetIdle(idle);
        Interactable();
        TimerHome();
        return MarkerFrom(furniture);
    }

    private void SetIdle(string clip)
    {
        wasBusy = true;
        idleAnimation = clip;
    }

    private void Interactable()
    {
        if (applier.IsAlive()) applier.Enabled = true;
        if (collector.IsAlive()) collector.Enabled = true;
    }

    private void StopWandering(bool disable)
    {
        if (!randomWalk.IsAlive()) return;
        randomWalk.Stop();
        if (disable) randomWalk.Enabled = false;
    }

    private void TimerHome()
    {
        if (!needTimer.IsAlive()) return;
        needTimer.SceneObject.SetParent(timerParent);
        needTimer.Transform.LocalPosition = timerPos;
        needTimer.baseParent = SceneObject;
    }

    private MarkerPlace? MarkerFrom(SceneObject? furniture)
    {
        if (!furniture.IsAlive()) return null;
        var found = furniture.GetComponentInChildren<MarkerPlace>();
        if (found is null || !markerPlace.IsAlive()) return found;
        markerPlace.parent = found.parent;
        markerPlace.place = found.place.IsAlive() ? found.place : found.SceneObject;
        return found;
    }

    private void MarkerOnBaby()
    {
        if (!markerPlace.IsAlive()) return;
        markerPlace.parent = SceneObject;
        markerPlace.place = null;
    }
}
