using System.Numerics;
using Lumora.Engine.Cameras;
using Lumora.Engine.Input;
using Lumora.Engine.Physics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Presentation.Input;

namespace Lumora.Game.Presentation.Cameras;

public sealed partial class CameraController
{
    /// <summary>Below this start distance in pixels two fingers do not pinch: their ratio would be meaningless.</summary>
    internal const float MinPinchDistance = 1f;

    private readonly List<Touch> touches = new();
    private readonly List<Touch> currTouches = new();
    private readonly List<int> ignoredFingers = new();
    private readonly List<Collider2D> hits = new();
    private Touch? touch1;
    private Touch? touch2;
    private Vector2 touch1StartPos;
    private Vector2 touch2StartPos;
    private Vector2 touch1PrevPos;
    private Vector2 touch2PrevPos;

    /// <summary>The number of fingers the camera tracks (0, 1 or 2).</summary>
    public int TrackedFingers => touches.Count;

    private void HandleTouches(Camera camera, float dt)
    {
        NoteNewPresses(camera);
        // Blocked or switched off, the camera lets go of its fingers: one lifted meanwhile must not
        // keep counting as down (that would keep the borders stiff and the moves snappy).
        if (!enableDrag)
        {
            ForgetFingers();
            return;
        }
        if (BlockingUIBlocker() is { } blocker)
        {
            if (log) CustomDebug.Log("Blocked by " + blocker);
            ForgetFingers();
            return;
        }

        CollectTouches();
        for (var i = 0; i < touches.Count;)
        {
            var match = IndexOfFinger(currTouches, touches[i].FingerId);
            if (match < 0)
            {
                touches.RemoveAt(i);
                continue;
            }
            touches[i] = currTouches[match];
            currTouches.RemoveAt(match);
            i++;
        }
        for (var i = 0; touches.Count < 2 && i < currTouches.Count; i++) touches.Add(currTouches[i]);

        TakeFingers();
        if (touches.Count == 2) Pinch();
        else if (touches.Count == 1) Pan(camera);

        if (touches.Count > 0) touch1PrevPos = touches[0].Position;
        else
        {
            inputZoom = 1;
            targetPosition += new Vector3(inertia.X, inertia.Y, 0) * dt;
            targetPosition = Clamp(targetPosition);
        }
        if (touches.Count < 2) WheelZoom();
    }

    private void TakeFingers()
    {
        if (touches.Count == 0)
        {
            touch1 = null;
            touch2 = null;
            return;
        }
        var first = touches[0];
        if (touch1 is not { } held1 || held1.FingerId != first.FingerId) touch1StartPos = touch1PrevPos = first.Position;
        touch1 = first;
        if (touches.Count == 1)
        {
            touch2 = null;
            return;
        }
        var second = touches[1];
        if (touch2 is not { } held2 || held2.FingerId != second.FingerId)
        {
            touch2StartPos = touch2PrevPos = second.Position;
            // The pinch is measured from where both fingers are now; a first finger that panned
            // before the second came down would otherwise make the zoom jump.
            touch1StartPos = first.Position;
            startZoom = zoom;
        }
        touch2 = second;
    }

    private void Pinch()
    {
        var a = touches[0].Position;
        var b = touches[1].Position;
        var startDistance = Vector2.Distance(touch1StartPos, touch2StartPos);
        // Two fingers that went down on one spot give no ratio to zoom by.
        if (startDistance >= MinPinchDistance)
        {
            inputZoom = Vector2.Distance(a, b) / startDistance;
            zoom = MathF.Max(MathF.Min(inputZoom * startZoom, _maxZoom), minZoom * (1 + 0.5f * currElasticity));
        }
        touch2PrevPos = b;
    }

    private void Pan(Camera camera)
    {
        inputZoom = 1;
        var delta = sens * (touches[0].Position - touch1PrevPos);
        var worldPerPixel = -2 * camera.OrthographicSize / screenHeight;
        targetPosition.X += delta.X * worldPerPixel;
        targetPosition.Y += delta.Y * worldPerPixel;
        targetPosition = Clamp(targetPosition);
    }

    /// <summary>
    /// The mouse wheel zooms about the pointer: the world point under it stays put. Over the UI (a
    /// panel, a list) the wheel is the UI's, as a finger that lands there does not move the camera.
    /// </summary>
    private void WheelZoom()
    {
        if (Application is not { } app || wheelZoomStep <= 0) return;
        var notches = app.Input.MouseWheelDelta;
        if (notches == 0) return;
        if (Scene is { } scene && UISystem.For(scene).IsPointerOverUI(app.Input.PointerPosition)) return;
        var baseSize = BaseSize(screenAR);
        var largest = LargestSize();
        var lowest = MathF.Max(minZoom * (1 + 0.5f * currElasticity), largest > 0 ? baseSize / largest : 0);
        var old = zoom;
        var next = MathF.Max(MathF.Min(old * MathF.Pow(wheelZoomStep, notches), _maxZoom), lowest);
        if (next == old || old <= 0) return;
        zoom = next;
        if (target is not null && target.SceneObject.IsAlive()) return;
        var pointer = app.Input.PointerPosition;
        var centre = new Vector2(app.ScreenWidth / 2f, app.ScreenHeight / 2f);
        var worldPerPixel = 2 * (baseSize / old - baseSize / next) / screenHeight;
        targetPosition.X += (pointer.X - centre.X) * worldPerPixel;
        targetPosition.Y += (pointer.Y - centre.Y) * worldPerPixel;
    }

    private void UpdateInertia(Camera camera, float dt)
    {
        var position = camera.Transform.Position;
        if (touches.Count > 0 && dt > 0)
        {
            var velocity = (position - prevCamPosition) / dt;
            if (velocity.Length() > 0) cameraVelocity = 0.2f * cameraVelocity + 0.8f * velocity;
            else cameraVelocity *= 0.5f;
            inertia = 0.1f * inertia + 0.9f * cameraVelocity;
        }
        else inertia *= 0.9f;
        prevCamPosition = position;
    }

    private void ForgetFingers()
    {
        touch1 = null;
        touch2 = null;
        touches.Clear();
    }

    private static UIBlocker? BlockingUIBlocker()
    {
        var all = UIBlocker.allBlockers;
        for (var i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (b.IsAlive() && b.IsActiveAndEnabled && b.blocked) return b;
        }
        return null;
    }

    /// <summary>
    /// This frame's fingers of the camera: the touches that are down, less those that began over
    /// the UI or an active clickable; with none, a held right mouse button is one.
    /// </summary>
    private void CollectTouches()
    {
        currTouches.Clear();
        if (Application is not { } app) return;
        var input = app.Input;
        var all = input.Touches;
        for (var i = 0; i < all.Length; i++)
        {
            var t = all[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled || ignoredFingers.Contains(t.FingerId)) continue;
            currTouches.Add(t);
        }
        if (currTouches.Count == 0 && input.GetMouseButton(1))
            currTouches.Add(new Touch(RightButtonFingerId, input.PointerPosition, input.PointerDelta, TouchPhase.Moved));
    }

    /// <summary>Runs every frame, so a press is judged where it began even while touch control is off.</summary>
    private void NoteNewPresses(Camera camera)
    {
        if (Application is not { } app) return;
        var input = app.Input;
        for (var i = ignoredFingers.Count - 1; i >= 0; i--)
            if (!input.TryGetTouch(ignoredFingers[i], out var t) || t.Phase is TouchPhase.Ended or TouchPhase.Canceled) ignoredFingers.RemoveAt(i);
        var all = input.Touches;
        for (var i = 0; i < all.Length; i++)
        {
            var t = all[i];
            if (t.Phase != TouchPhase.Began) continue;
            ignoredFingers.Remove(t.FingerId);
            if (!IsEmptySpace(t.Position, camera)) ignoredFingers.Add(t.FingerId);
        }
    }

    private bool IsEmptySpace(Vector2 screen, Camera camera)
    {
        if (Scene is not { } scene) return true;
        if (UISystem.For(scene).IsPointerOverUI(screen)) return false;
        scene.Physics.OverlapPoint(camera.ScreenToWorldPoint(screen), hits);
        for (var i = 0; i < hits.Count; i++)
            if (hits[i].SceneObject.GetComponentInChildren<IClickable>() is { isActive: true }) return false;
        return true;
    }

    private static int IndexOfFinger(List<Touch> list, int fingerId)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i].FingerId == fingerId) return i;
        return -1;
    }
}
