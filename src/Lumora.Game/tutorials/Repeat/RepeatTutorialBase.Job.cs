using System.Collections;
using System.Numerics;
using Lumora.Engine.Physics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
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
        var place = FingerPlace(drawn, fingerShift);
        if (overlay.IsFingerShown() && ReferenceEquals(overlay.fingerTarget, drawn.Transform) && ReferenceEquals(shownOn, drawn.Transform))
        {
            // What the tap hits may still grow in (the fridge's menu pops open): the tip follows its edge.
            if (Vector3.Distance(place, shownPlace) > 0.001f) Show(overlay, drawn, place);
            return wait;
        }
        if (wait > 0f) return wait - Time.DeltaTime;
        Show(overlay, drawn, place);
        return 0f;
    }

    private Vector3 shownPlace;

    private void Show(TutorialManager overlay, SceneObject drawn, Vector3 place)
    {
        overlay.ShowFinger(drawn.Transform, place);
        shownOn = drawn.Transform;
        shownPlace = place;
    }

    /// <summary>
    /// Where the finger goes on <paramref name="obj"/>, relative to its position: the finger is placed
    /// by its tip and points up, so the tip goes just inside the lower edge of what a tap hits, at
    /// its middle (on a flat, wide object near its right end), and the hand hangs below it, leaving
    /// the object, its dial and its neighbours above in view. On the upper row of the fridge's menu
    /// the tip goes inside the upper edge instead, and the overlay turns the hand over above it: the
    /// hand below would hide the dish under it. The kinds' shifts were set for a larger hand on other
    /// art: on an object with a tap area they would put the tip beside it or the hand over it, so
    /// they move only the finger of an object that has none.
    /// </summary>
    public static Vector3 FingerPlace(SceneObject obj, Vector3 shift)
    {
        if (obj.GetComponent<Collider2D>() is not { } hit) return new Vector3(shift.X, MathF.Max(shift.Y, 0f), shift.Z);
        var box = hit.Bounds;
        var at = obj.Transform.Position;
        var inset = MathF.Min(box.Width, box.Height) * TipInside;
        var x = box.Width > 2f * box.Height ? box.XMax - inset : box.X + box.Width / 2f;
        var y = Levels.FridgeParts.OnUpperRow(obj) ? box.YMax - inset : AboveTheScreensButtons(obj, x, box.Y + inset, inset);
        // Lifted that far above its foot, a hand below the tip would hide much of it: a person is
        // pointed at from her side, a thing from its upper edge (the overlay turns the hand over).
        if (y > box.Y + box.Height / 3f)
        {
            if (box.Height > 2f * box.Width) x = box.XMax - inset;
            else y = box.YMax - inset;
        }
        return new Vector3(x - at.X, y - at.Y, 0f);
    }

    private static readonly List<UIRaycastHit> hits = new();

    // A button of the screen's foot (a drop button, the lamp or the music) lies over the feet of
    // whoever stands behind it and takes the tap meant for them: the tip goes just above it.
    private static float AboveTheScreensButtons(SceneObject obj, float x, float y, float inset)
    {
        if (obj.Scene is not { MainCamera: { } camera } scene) return y;
        UISystem.For(scene).RaycastAll(camera.WorldToScreenPoint(new Vector2(x, y)), hits);
        var top = y;
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var hit in hits)
        {
            // The lessons' own overlay is no button of the screen.
            if (hit.SceneObject.GetComponentInParent<TutorialManager>(includeInactive: true) is not null || hit.SceneObject.GetComponent<RectTransform>() is not { } rect) continue;
            rect.GetWorldCorners(corners);
            var screenTop = MathF.Max(corners[0].Y, corners[2].Y);
            top = MathF.Max(top, camera.ScreenToWorldPoint(new Vector2(corners[0].X, screenTop)).Y + inset);
        }
        hits.Clear();
        return top;
    }

    /// <summary>How far inside the edge of what a tap hits the fingertip goes, as a part of its smaller side.</summary>
    public const float TipInside = 0.12f;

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
