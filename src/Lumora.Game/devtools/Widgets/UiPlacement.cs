using System.Numerics;
using Lumora.Engine.UI;

namespace Lumora.Game.Devtools.Widgets;

/// <summary>Moving a UI rectangle to a world position.</summary>
internal static class UiPlacement
{
    /// <summary>
    /// Puts the rectangle's pivot at <paramref name="worldPosition"/>. The anchored position is what
    /// the layout keeps (it places the rectangle from it each pass), so that is what is set.
    /// </summary>
    public static void PlaceAt(RectTransform rect, Vector3 worldPosition)
    {
        if (rect.ParentRect is not { } parent)
        {
            rect.Transform.Position = worldPosition;
            return;
        }
        var local = parent.Transform.InverseTransformPoint(worldPosition);
        var anchor = parent.Rect.Min + parent.Rect.Size * rect.AnchorMin;
        rect.AnchoredPosition = new Vector2(local.X, local.Y) - anchor;
    }
}
