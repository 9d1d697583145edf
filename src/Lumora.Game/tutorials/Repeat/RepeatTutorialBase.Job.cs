using System.Collections;
using System.Numerics;
using Lumora.Engine.Physics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Commands;

namespace Lumora.Game.Tutorials.Repeat;

public abstract partial class RepeatTutorialBase
{
    /// <summary>The finger comes back this long after the walk to its target has left the queue, or after it lost its target.</summary>
    public const float FingerReturnDelay = 0.5f;

    /// <summary>Starts serving <see cref="Need"/>; <paramref name="onFinish"/> runs once the need is over.</summary>
    public void StartTutorial(Action onFinish)
    {
        StopJob();
        job = StartRoutine(Job(onFinish));
    }

    /// <summary>Stops the job and its finger routine together, and takes the finger away.</summary>
    public void StopJob()
    {
        if (job.IsRunning) StopRoutine(job);
        if (fingerRoutine.IsRunning) StopRoutine(fingerRoutine);
        HideOwnFinger();
    }

    private IEnumerator Job(Action onFinish)
    {
        ClearTarget();
        fingerRoutine = StartRoutine(Finger());
        yield return JobInner();
        if (fingerRoutine.IsRunning) StopRoutine(fingerRoutine);
        yield return null;
        HideOwnFinger();
        onFinish?.Invoke();
    }

    // Each frame: the finger on the target, hidden while the mother's walk to it is queued, back
    // FingerReturnDelay seconds after; without a target it goes. It never outlives its job.
    private IEnumerator Finger()
    {
        var wait = 0f;
        yield return null;
        while (job.IsRunning)
        {
            var overlay = tutorialManager;
            if (overlay is not null) wait = FingerStep(overlay, wait);
            yield return null;
        }
    }

    private float FingerStep(TutorialManager overlay, float wait)
    {
        var target = targetObject;
        var obj = target is null ? null : target.SceneObject;
        if (!obj.IsAlive())
        {
            if (HideOwnFinger()) wait = FingerReturnDelay;
            return wait;
        }
        if (CommandBuffer.Instance is { } queue && queue.IsObjectInQueue(obj))
        {
            HideOwnFinger();
            return FingerReturnDelay;
        }
        if (overlay.gameOver) return wait;
        // The walk goes to the object the tap stands for (the fridge's shelf), the finger to what
        // is drawn and tapped (the dish in the fridge's menu).
        var drawn = TutorialManager.DrawnObject(target!);
        if (overlay.IsFingerShown() && ReferenceEquals(overlay.fingerTarget, drawn.Transform) && ReferenceEquals(shownOn, drawn.Transform)) return wait;
        if (wait > 0f) return wait - Time.DeltaTime;
        overlay.ShowFinger(drawn.Transform, FingerPlace(drawn, fingerShift));
        shownOn = drawn.Transform;
        return 0f;
    }

    /// <summary>
    /// Where the finger goes on <paramref name="obj"/>, relative to its position: the finger is placed
    /// by its tip and points up, so the tip goes a quarter up the middle of what a tap hits and the
    /// hand hangs below, clear of the object and its dial; moved by <paramref name="shift"/>. A
    /// shift downwards is not taken: it would drop the tip off the object.
    /// </summary>
    public static Vector3 FingerPlace(SceneObject obj, Vector3 shift)
    {
        var lift = new Vector3(shift.X, MathF.Max(shift.Y, 0f), shift.Z);
        if (obj.GetComponent<Collider2D>() is not { } hit) return lift;
        var box = hit.Bounds;
        var at = obj.Transform.Position;
        return lift + new Vector3(box.X + box.Width / 2f - at.X, box.Y + box.Height / 4f - at.Y, 0f);
    }

    // Hides the overlay's finger only while it is this kind's: a scripted tutorial's finger stays.
    private bool HideOwnFinger()
    {
        var overlay = tutorialManager;
        var mine = shownOn;
        shownOn = null;
        if (overlay is null || mine is null || !overlay.IsFingerShown() || !ReferenceEquals(overlay.fingerTarget, mine)) return false;
        overlay.HideFinger();
        return true;
    }
}
