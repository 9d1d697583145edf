using System.Collections;
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Needs;

namespace Lumora.Game.Tutorials.Levels;

public abstract partial class LessonTutorial
{
    /// <summary>A fresh copy of a need template, inactive and named as the template; the template itself when it cannot be copied.</summary>
    protected T? CopyOf<T>(T? template) where T : Component
    {
        if (template is null || Scene is not { } scene) return template;
        var copy = scene.Instantiate(template.SceneObject);
        copy.Name = template.SceneObject.Name;
        copy.SetActive(false);
        return copy.GetComponent<T>() ?? template;
    }

    /// <summary>
    /// A fresh, inactive copy of a toy need's template asking for <paramref name="toy"/>, under the
    /// template's name; the template itself is never changed. The copy made for an earlier run goes.
    /// </summary>
    protected ToyNeed? ToyNeedCopy(ToyNeed? template, string toy, ref ToyNeed? previous)
    {
        if (!template.IsAlive() || Scene is not { } scene)
        {
            Log.Warning("[Tutorial] " + GetType().Name + ": no toy need to ask for " + toy);
            return null;
        }
        if (previous.IsAlive() && !ReferenceEquals(previous, template)) scene.Destroy(previous!.SceneObject);
        var copy = scene.Instantiate(template!, SceneObject);
        copy.SceneObject.SetActive(false);
        copy.SceneObject.Name = template!.SceneObject.Name;
        copy.toyName = toy;
        previous = copy;
        return copy;
    }

    /// <summary>
    /// Puts the hidden object <paramref name="objectName"/> on the special point marked
    /// <paramref name="mark"/>; whatever stood there takes the object's old place. An object
    /// already there stays, and nothing else moves. Sorting and stand points follow the points.
    /// </summary>
    public static void SwapOntoPoint(string objectName, string mark)
    {
        var manager = HiddenObjectsManager.Instance;
        var moving = manager.Get(objectName);
        var point = SpecialPoint.Get(mark);
        if (!moving.IsAlive() || !point.IsAlive())
        {
            Log.Warning("[Tutorial] no " + (moving.IsAlive() ? "point marked " + mark : "hidden object " + objectName) + "; nothing is moved");
            return;
        }
        var from = moving!.Transform.Position;
        var to = point!.Transform.Position;
        if (Vector3.Distance(from, to) < NearDistance) return;
        SpecialPoint? oldPoint = null;
        foreach (var p in SpecialPoint.allPoints)
            if (p.IsAlive() && Vector3.Distance(p.Transform.Position, from) < NearDistance)
            {
                oldPoint = p;
                break;
            }
        foreach (var other in manager.All())
        {
            if (!other.IsAlive() || ReferenceEquals(other, moving) || Vector3.Distance(other.Transform.Position, to) >= NearDistance) continue;
            other.Reset();
            if (oldPoint is not null) manager.PlaceObject?.Invoke(other, oldPoint);
            break;
        }
        moving.Reset();
        manager.PlaceObject?.Invoke(moving, point);
    }

    /// <summary>
    /// Once the scene's modules are ready (the house and its hidden objects placed), puts the
    /// hidden object on its point (<see cref="SwapOntoPoint"/>); then two frames for it to settle.
    /// Its listener lives in the tutorial's group.
    /// </summary>
    protected IEnumerator PlaceWhenReady(string objectName, string mark)
    {
        var initialised = false;
        dataBus?.OnSignal(GameActions.AllModulesInitialized, (_, _) => initialised = true, ListenerGroup);
        while (!initialised) yield return null;
        SwapOntoPoint(objectName, mark);
        yield return null;
        yield return null;
    }

    /// <summary>How close two places are to count as one (world units).</summary>

    /// <summary>How close two places are to count as one (world units).</summary>
    public const float NearDistance = 0.1f;

    /// <summary>
    /// Marks <paramref name="item"/> dirty when it is not: the lesson at the sink needs something to
    /// wash, and the dispenser of a house may hand out clean pacifiers.
    /// </summary>
    protected static void SoilForTheSink(Item? item)
    {
        if (!item.IsAlive() || DirtyComponent.IsDirty(item)) return;
        (item.GetComponent<DirtyComponent>() ?? item.SceneObject.AddComponent<DirtyComponent>()).SetDirty(true);
    }

    /// <summary>True while a start panel is open: Play has been pressed already.</summary>
    protected bool StartPanelOpen()
    {
        if (Scene is null) return false;
        foreach (var panel in Scene.FindAll<Lumora.Game.Levels.Screens.StartPanelBase>())
            if (panel.IsOpen) return true;
        return false;
    }
}
