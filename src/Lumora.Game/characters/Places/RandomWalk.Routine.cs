using System.Collections;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Characters.Places;

public sealed partial class RandomWalk
{
    // Rests are counted frame by frame in engine time instead of yielding a fresh timed wait, so
    // that a walker resting for ever-changing lengths allocates nothing. Frames in which the
    // object is inactive are not run, so they do not count, as with a timed wait.
    private IEnumerator Wander()
    {
        if (log) CustomDebug.Log("[RW] " + Name + " Start walking");
        while (true)
        {
            yield return null;
            if (prevPoint.IsAlive()) prevPoint.Free(this);
            var goNow = false;

            if (!onlyScheduledPoints)
            {
                if (ShouldBreak())
                {
                    if (log) CustomDebug.Log("[RW] " + Name + " Break");
                    goNow = true;
                }
                else
                {
                    var place = PointOfInterest.Random(pointsMark, null, null, pointsChecker);
                    if (place is null || place.busy || ReferenceEquals(place, prevPoint) || (pointsChecker?.Invoke(place) ?? false))
                    {
                        yield return null;
                        continue;
                    }
                    prevPoint = place;
                    place.Occupy(this, "RW");
                    var destination = place.Transform.Position;
                    if (log) CustomDebug.Log("[RW] " + Name + " Go to point " + place + " | " + Time.Time);
                    if (!agent.IsAlive() || agent.CalcPathLength(destination) == 0)
                    {
                        // Already there (or unable to walk): on to the next place, without a rest.
                        yield return null;
                        continue;
                    }

                    walkingToIdlePlace = true;
                    agent.SetDestination(destination, idleArrival);
                    if (log) CustomDebug.Log("[RW] " + Name + " Set destination " + destination + " | " + Time.Time);
                    while (walkingToIdlePlace)
                    {
                        yield return null;
                        if (ShouldBreak())
                        {
                            if (log) CustomDebug.Log("[RW] " + Name + " Break");
                            goNow = true;
                            break;
                        }
                        // An agent told elsewhere, or stopped, never reports this arrival.
                        if (!agent.IsAlive() || !agent.IsMoving()) walkingToIdlePlace = false;
                    }
                    walkingToIdlePlace = false;
                }
            }

            if (!goNow)
            {
                var need = CheckSchedule();
                var slack = timer - need;
                if (log)
                {
                    CustomDebug.Log("[RW] times " + need + " " + timer + " " + slack);
                    CustomDebug.Log("[RW] " + Name + " Do " + (slack < timeGap) + " | " + goNow);
                }
                if (slack >= timeGap)
                {
                    double rest = Math.Min(MaxRest, slack - timeGap);
                    do
                    {
                        yield return null;
                        rest -= Time.DeltaTime;
                    }
                    while (rest > RestEpsilon);
                    if (log) CustomDebug.Log("[RW] " + Name + " Stop waiting");
                    yield return null;
                    continue;
                }
                if (!ShouldBreak())
                {
                    // A guard holds the walker back; it asks again next cycle.
                    yield return null;
                    continue;
                }
            }

            if (GoToScheduledPoint()) yield break;
            yield return null;
        }
    }

    // False when the schedule was withdrawn meanwhile: the walker then wanders on.
    private bool GoToScheduledPoint()
    {
        CustomDebug.Log("[Points] " + Name + " Go to need point");
        if (prevPoint.IsAlive()) prevPoint.Free(this);
        onGoToScheduledPoint?.Invoke(scheduledTargetPoint);
        // Read again: a listener may have scheduled another place.
        var place = scheduledTargetPoint;
        if (!place.IsAlive()) return false;
        headingTo = place;
        // Forgotten before setting off: an arrival reported at once may start the next wandering.
        walkRoutine = default;
        if (agent.IsAlive())
        {
            agent.SetDestination(place.Transform.Position, scheduledArrival);
            // An agent that got no route (no navigator yet) would never report arrival.
            if (agent.IsMoving()) return true;
        }
        OnScheduledPointReached();
        return true;
    }

    private IEnumerator DelayedWalk(float delay)
    {
        double left = delay;
        do
        {
            yield return null;
            left -= Time.DeltaTime;
        }
        while (left > RestEpsilon);
        while (character?.IsAnimatorBusy == true) yield return null;
        scheduleWalkRoutine = default;
        Walk(1);
    }
}
