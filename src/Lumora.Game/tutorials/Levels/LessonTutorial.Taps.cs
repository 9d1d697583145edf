using System.Collections;
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Items;
using Lumora.Game.Presentation.Input;

namespace Lumora.Game.Tutorials.Levels;

public abstract partial class LessonTutorial
{
    private ArrivalWatch? watched;

    /// <summary>
    /// Leads one tap on <paramref name="target"/>: only it may be clicked, <paramref name="pointAt"/>
    /// shows the finger on the object it draws itself with, and the step waits for the click.
    /// Then <paramref name="onTapped"/> runs; the finger goes, the hint too (unless
    /// <paramref name="hideHint"/> is false) and no object may be clicked (none of these when
    /// <paramref name="clear"/> is false); and the step waits for <paramref name="arrival"/>, armed
    /// before the click. A missing target is logged and skipped with its hint, so the lesson never
    /// waits for a tap that cannot come.
    /// </summary>
    protected IEnumerator GuidedTap(IClickable? target, Action<Transform> pointAt, ArrivalWatch? arrival = null, bool clear = true, Action? onTapped = null, bool hideHint = true)
    {
        if (target is null || !target.SceneObject.IsAlive())
        {
            Log.Warning("[Tutorial] " + GetType().Name + ": nothing to point at; the tap is skipped");
            arrival?.Stop();
            tutorialManager?.HideHint();
            yield break;
        }
        allowedItem = target;
        pointAt(TutorialManager.DrawnObject(target).Transform);
        waiting = true;
        while (waiting) yield return null;
        onTapped?.Invoke();
        if (clear)
        {
            if (hideHint) tutorialManager?.HideHint();
            HideFinger();
            allowedItem = null;
        }
        if (arrival is not null) yield return arrival.Wait(this);
    }

    /// <summary>
    /// A tap on a hidden object the player has to find: it is the one object that may be clicked,
    /// and only when it has not been tapped within <paramref name="grace"/> seconds does the finger
    /// point at it. Then the finger goes (the hint too when <paramref name="hideHint"/>), no object
    /// may be clicked, and the step waits for <paramref name="arrival"/>.
    /// </summary>
    protected IEnumerator FindAndTap(Item target, Vector2 circle, Vector2 circleShift, ArrivalWatch? arrival, bool hideHint = false, float grace = 5f)
    {
        allowedItem = target;
        waiting = true;
        var left = grace;
        while (waiting && left > 0f)
        {
            left -= Time.DeltaTime;
            yield return null;
        }
        // A hidden object lies wherever the level hid it, standing or lying: the finger is placed by
        // its tap area, as the repeat hints place theirs, not by one shift for every hiding place.
        if (waiting && target.IsAlive())
        {
            var place = Repeat.RepeatTutorialBase.FingerPlace(target.SceneObject, Vector3.Zero);
            ShowFinger(target.SceneObject.Transform, new Vector2(place.X, place.Y), circle, circleShift, 0f, false);
        }
        while (waiting) yield return null;
        allowedItem = null;
        if (hideHint) tutorialManager?.HideHint();
        HideFinger();
        if (arrival is not null) yield return arrival.Wait(this);
    }

    /// <summary>The finger with <paramref name="shift"/> and a circle of <paramref name="circle"/> at <paramref name="circleShift"/>; only the finger for a circle of no size.</summary>
    protected Action<Transform> Finger(Vector2 shift, Vector2 circle, Vector2 circleShift) => at =>
    {
        // A hole of no size would block the tap on the target.
        if (circle == Vector2.Zero) tutorialManager?.ShowFinger(at, new Vector3(Placed(at, shift), 0f));
        else ShowFinger(at, shift, circle, circleShift, 0f, false);
    };

    /// <summary>
    /// Starts watching the mother's next arrival (the watch before it is dropped). One that waits
    /// for her idleness (<paramref name="idleFrames"/> above zero) follows the mother the player
    /// steers; the others the household's mother, and there is nothing to wait for without her.
    /// </summary>
    protected ArrivalWatch WatchArrival(int idleFrames = 0, int settleFrames = 0, float limit = float.PositiveInfinity)
    {
        StopWatchingArrival();
        var player = idleFrames > 0 ? FindPlayer() : null;
        var agent = idleFrames > 0 ? player?.agent : CharacterNamed(MotherName)?.agent;
        watched = new ArrivalWatch(agent, player, idleFrames, settleFrames, limit);
        return watched;
    }

    /// <summary>Waits for the arrival the last <see cref="WatchArrival"/> watches; nothing when none.</summary>
    protected IEnumerator WaitForArrival()
    {
        var last = watched;
        while (last is not null && last.Pending(Time.DeltaTime)) yield return null;
        last?.Stop();
    }

    private void StopWatchingArrival()
    {
        watched?.Stop();
        watched = null;
    }
}
