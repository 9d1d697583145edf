using System.Numerics;
using Lumora.Engine.Cameras;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Cameras;

public sealed partial class CameraController
{
    protected override void LateUpdate()
    {
        if (!started || !TryCamera(out var camera)) return;
        var dt = Time.DeltaTime;
        var fingers = touches.Count > 0;

        // Size goal, with the zoom kept above what the work rectangle can show.
        var goalSize = SizeGoal(out var largest);

        targetElasticity = fingers ? 0 : elasticity;
        zoomElasticity = Smoothing.Lerp(zoomElasticity, touches.Count == 2 ? 1 : 0, 10 * dt);
        currElasticity = Smoothing.Lerp(currElasticity, targetElasticity, 5 * dt);

        var goal = PositionGoal();

        var sizeTime = MathF.Min(fingers || zoom > _maxZoom ? 0.01f : dampTime, dampTime);
        if (doubleClicked) sizeTime = 0.25f;
        var size = Lumora.Engine.Animation.Spring.SmoothDamp(camera.OrthographicSize, goalSize, ref currVelocity2, sizeTime, dt);
        if (doubleClicked && MathF.Abs(size - goalSize) < 0.1f) doubleClicked = false;
        if (largest > 0) size = MathF.Min(size, largest);
        camera.OrthographicSize = size;

        var moveTime = MathF.Min(fingers || inertia.Length() > 0.01f ? 0.01f : dampTime, dampTime);
        var position = Clamp(Lumora.Engine.Animation.Spring.SmoothDamp(camera.Transform.Position, goal, ref currVelocity1, moveTime, dt));
        camera.Transform.Position = position;

        var settled = (MathF.Abs(size - goalSize) < 0.01f || size == largest) && Vector3.Distance(position, goal) < 0.05f;
        if (settled && onDamped is { } damped)
        {
            onDamped = null;
            damped();
        }

        HandleTouches(camera, dt);
        UpdateInertia(camera, dt);
    }

    /// <summary>The size for the current zoom (the zoom is written back within its limits).</summary>
    private float SizeGoal(out float largest)
    {
        var baseSize = BaseSize(screenAR);
        largest = LargestSize();
        var lowest = largest > 0 ? baseSize / largest : 0;
        zoom = MathF.Max(MathF.Min(zoom, _maxZoom), lowest);
        return baseSize / zoom;
    }

    /// <summary>Shrinks the work rectangle by the current elasticity and answers the clamped goal position.</summary>
    private Vector3 PositionGoal()
    {
        workSceneSize = sceneSize * (1 - currElasticity);
        var goal = target is not null && target.SceneObject.IsAlive() ? target.Position + new Vector3(shift, 0) : targetPosition;
        goal.Z = -10;
        return Clamp(goal);
    }

    /// <summary>
    /// Keeps the view inside the work rectangle while touch control is on; other positions pass
    /// unchanged. When the view is larger than the rectangle, the right and top edges win.
    /// </summary>
    internal Vector3 Clamp(Vector3 position)
    {
        if (!enableDrag || !cam.IsAlive()) return position;
        var h = cam.OrthographicSize;
        var w = h * screenAR;
        if (position.X - w < workSceneSize.X) position.X += workSceneSize.X - (position.X - w);
        if (position.X + w > workSceneSize.Y) position.X -= position.X + w - workSceneSize.Y;
        if (position.Y - h < workSceneSize.Z) position.Y += workSceneSize.Z - (position.Y - h);
        if (position.Y + h > workSceneSize.W) position.Y -= position.Y + h - workSceneSize.W;
        return position;
    }

    /// <summary>Puts the camera at its goal size and position at once.</summary>
    private void ApplyNow()
    {
        if (!TryCamera(out var camera)) return;
        var dt = Application?.Time.DeltaTime ?? 0;
        camera.OrthographicSize = SizeGoal(out _);
        targetElasticity = touches.Count > 0 ? 0 : elasticity;
        currElasticity = Smoothing.Lerp(currElasticity, targetElasticity, 5 * dt);
        var goal = PositionGoal();
        camera.Transform.Position = goal;
        prevCamPosition = goal;
        // The springs start again from rest, so nothing carries the camera past where it was put.
        currVelocity1 = Vector3.Zero;
        currVelocity2 = 0;
    }
}
