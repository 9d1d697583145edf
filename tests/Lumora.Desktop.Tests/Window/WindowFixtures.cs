using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Desktop.Tests.Window;

/// <summary>What the window tests build their scenes and read their frames with.</summary>
internal static class WindowFixtures
{
    /// <summary>A UI element anchored at its parent's lower left, pivot at its own lower left: its rectangle is (x, y, w, h) in parent units.</summary>
    public static RectTransform Element(Scene scene, SceneObject parent, string name, float x, float y, float w, float h)
    {
        var rt = scene.CreateObject(name, parent).AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>
    /// At how many of 36 angles around a need dial centred at <paramref name="centre"/> (world units,
    /// drawn at <paramref name="scale"/>) the ring's band shows <paramref name="colour"/>;
    /// <paramref name="at"/> reads the frame's colour at a world point.
    /// </summary>
    public static int DialRingAngles(Func<Vector2, Color> at, Vector2 centre, float scale, Color colour)
    {
        var angles = 0;
        for (var step = 0; step < 36; step++)
        {
            var angle = step * MathF.Tau / 36;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var seen = false;
            // Across the ring's band (44 to 60 of the dial sprite's 128 pixels, 200 to the unit).
            for (var r = 47f; r <= 57f && !seen; r += 2f) seen = Near(colour, at(centre + direction * (r / 200f * scale)));
            if (seen) angles++;
        }
        return angles;
    }

    /// <summary>Two colours equal within the rounding of software rendering (3 levels a channel).</summary>
    public static bool Near(Color a, Color b) =>
        Math.Abs(a.R8 - b.R8) <= 3 && Math.Abs(a.G8 - b.G8) <= 3 && Math.Abs(a.B8 - b.B8) <= 3;
}
