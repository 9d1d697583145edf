using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Presentation.Widgets;

/// <summary>
/// Keeps an element (stretched over its parent) at its design size <see cref="targetRectSize"/> and
/// scales it uniformly to fit its parent: by the height when the parent is at least as wide as the
/// design aspect, else by the width. Runs every frame while <see cref="rt"/> is set.
/// </summary>
public sealed class KeepRectSize : Component
{
    public Vector2 targetRectSize = new(1920, 1080);

    public RectTransform? rt;

    protected override void Update() => Keep();

    internal void Keep()
    {
        if (!rt.IsAlive() || targetRectSize.X <= 0 || targetRectSize.Y <= 0) return;
        var rect = rt.Rect;
        var delta = rt.SizeDelta;
        var pw = rect.Width - delta.X;
        var ph = rect.Height - delta.Y;
        if (pw <= 0 || ph <= 0) return;
        var wide = pw / ph >= targetRectSize.X / targetRectSize.Y;
        var wantedDelta = new Vector2(targetRectSize.X - pw, targetRectSize.Y - ph);
        var s = wide ? ph / targetRectSize.Y : pw / targetRectSize.X;
        if (delta != wantedDelta) rt.SizeDelta = wantedDelta;
        var scale = new Vector3(s, s, s);
        if (rt.Transform.LocalScale != scale) rt.Transform.LocalScale = scale;
        if (rt.AnchoredPosition != Vector2.Zero) rt.AnchoredPosition = Vector2.Zero;
    }
}
