using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Story.Bubbles;

public sealed partial class PopupDialogueWindow
{
    /// <summary>The target's point on the main canvas (relative to its centre) placed last.</summary>
    public Vector2 movePos { get; private set; }

    /// <summary>How far the window's pivot moved off its centre, in canvas units.</summary>
    public float offsetXWhenCalculatePivot { get; private set; }

    /// <summary>
    /// Places the window near its target, inside the screen: its horizontal pivot follows the
    /// target across the screen, and the tail sits on the edge that faces the target (hidden when
    /// the target is under the window). Nothing moves without a camera, a canvas or a live target.
    /// </summary>
    private void Place()
    {
        if (!_cam.IsAlive() || !rectMainCanvas.IsAlive() || character is not { } followed || !followed.SceneObject.IsAlive() || rectTransform is null) return;
        var halfCameraWidth = ((int)_cam.PixelWidth / 2) / _scaleFactor;
        var halfCameraHeight = ((int)_cam.PixelHeight / 2) / _scaleFactor;
        var screen3 = _cam.WorldToScreenPoint(followed.Position);
        var target = new Vector2(screen3.X, screen3.Y);
        rectMainCanvas.ScreenToLocalPoint(target, null, out var onCanvas);
        movePos = onCanvas;

        var pivotX = Math.Clamp(InverseLerp(-1f, 1f, movePos.X / halfCameraWidth), 0f, 1f);
        rectTransform.Pivot = new Vector2(pivotX, defaultPivot.Y);
        offsetXWhenCalculatePivot = widthWindowMessage * (0.5f - pivotX);

        var x = SoftClamp((movePos.X + labelWidth) * coefficientOffsetX, labelWidth - halfCameraWidth, halfCameraWidth - (labelWidth + halfWidthWindowMessage + offsetXWhenCalculatePivot));
        var y = SoftClamp((movePos.Y + labelHeight) * coefficientOffsetY, labelHeight - halfCameraHeight, halfCameraHeight - topInset - (labelHeight + heightWindowMessage));
        clampPosition = new Vector2(x, y);
        rectTransform.AnchoredPosition = clampPosition;

        if (!label.IsAlive()) return;
        var inside = rectTransform.ContainsScreenPoint(target);
        label.SceneObject.SetActive(!inside);
        if (!inside) PlaceTail(target);
    }

    /// <summary>Puts the tail where the line from the window to the target leaves the window, turned to face the target.</summary>
    private void PlaceTail(Vector2 target)
    {
        var w = rectTransform!.LocalToScreenPoint(Vector2.Zero);
        var height = heightWindowMessage * _scaleFactor;
        var halfWidth = halfWidthWindowMessage * _scaleFactor;
        var top = new Vector2(w.X, w.Y + height);
        Vector2? crossing = null;
        float rotation = 0f, insetX = 0f, insetY = 0f;
        var start = w;
        if (target.Y > w.Y + height)
        {
            crossing = CrossHorizontal(w, target, w.Y + height) ?? crossing;
            rotation = 0f;
            insetX = labelWidth;
        }
        if (target.Y < w.Y)
        {
            crossing = CrossHorizontal(top, target, w.Y) ?? crossing;
            rotation = 180f;
            insetX = labelWidth;
            start = top;
        }
        if (target.X < w.X - halfWidth)
        {
            crossing = CrossVertical(start, target, w.X - halfWidth) ?? crossing;
            rotation = 90f;
            insetY = labelHeight;
        }
        if (target.X > w.X + halfWidth)
        {
            crossing = CrossVertical(start, target, w.X + halfWidth) ?? crossing;
            rotation = -90f;
            insetY = labelHeight;
        }
        if (crossing is not { } at) return;
        rectTransform.ScreenToLocalPoint(at, null, out var local);
        if (insetX != 0f && insetY != 0f) insetX = 0f;
        var half = halfWidthWindowMessage;
        var lx = SoftClamp(local.X, insetX - half + offsetXWhenCalculatePivot, half - insetX + offsetXWhenCalculatePivot);
        var ly = SoftClamp(local.Y, insetY, heightWindowMessage - insetY);
        label!.Transform.LocalPosition = new Vector3(lx, ly, 0f);
        label.Transform.LocalRotation = rotation;
    }

    /// <summary>Where the infinite line through <paramref name="a"/> and <paramref name="b"/> meets the line y = <paramref name="y"/>; none when parallel.</summary>
    internal static Vector2? CrossHorizontal(Vector2 a, Vector2 b, float y)
    {
        var dy = b.Y - a.Y;
        if (MathF.Abs(dy) < 1e-6f) return null;
        var t = (y - a.Y) / dy;
        return new Vector2(a.X + (b.X - a.X) * t, y);
    }

    /// <summary>Where the infinite line through <paramref name="a"/> and <paramref name="b"/> meets the line x = <paramref name="x"/>; none when parallel.</summary>
    internal static Vector2? CrossVertical(Vector2 a, Vector2 b, float x)
    {
        var dx = b.X - a.X;
        if (MathF.Abs(dx) < 1e-6f) return null;
        var t = (x - a.X) / dx;
        return new Vector2(x, a.Y + (b.Y - a.Y) * t);
    }

    private static float InverseLerp(float a, float b, float value) => a == b ? 0f : (value - a) / (b - a);

    /// <summary>A clamp that never throws: a window wider than the screen keeps to the lower bound.</summary>
    internal static float SoftClamp(float value, float min, float max) => MathF.Max(min, MathF.Min(max, value));
}
