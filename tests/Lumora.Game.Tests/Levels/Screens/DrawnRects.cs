using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Tests.Levels.Screens;

/// <summary>Where a panel's pieces are drawn on the screen, to tell whether two of them meet.</summary>
internal static class DrawnRects
{
    /// <summary>A UI object's rectangle on the screen (overlay canvases: world units are screen pixels).</summary>
    public static RectF Of(SceneObject o)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        RectTransform.Of(o).GetWorldCorners(corners);
        var a = new Vector2(corners[0].X, corners[0].Y);
        var b = new Vector2(corners[2].X, corners[2].Y);
        return RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>Every picture and text drawn under <paramref name="root"/> (itself too): active, enabled, not see-through, with its path.</summary>
    public static List<(string path, RectF rect)> Under(SceneObject root) =>
        root.GetComponentsInChildren<Graphic>()
            .Where(g => g.Enabled && g.Color.A > 0.05f && g is not Text { Value.Length: 0 })
            .Select(g => (g.SceneObject.Path, Of(g.SceneObject)))
            .ToList();

    /// <summary>The pairs of <paramref name="these"/> and <paramref name="those"/> nearer than <paramref name="gap"/> pixels to each other (overlapping ones too).</summary>
    public static List<string> Meeting(IEnumerable<(string path, RectF rect)> these, IEnumerable<(string path, RectF rect)> those, float gap = 0f)
    {
        var others = those.ToList();
        return these.SelectMany(a => others.Where(b => Near(a.rect, b.rect, gap)).Select(b => $"{a.path} {a.rect} meets {b.path} {b.rect}")).ToList();
    }

    private static bool Near(RectF a, RectF b, float gap) =>
        a.X < b.XMax + gap && b.X < a.XMax + gap && a.Y < b.YMax + gap && b.Y < a.YMax + gap;
}
