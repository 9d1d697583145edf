using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Startup;

namespace Lumora.Desktop.Tests.Window;

/// <summary>What the window tests build their scenes and read their frames with.</summary>
internal static class WindowFixtures
{
    /// <summary>The cream of the hint cards and the speech bubbles.</summary>
    public static readonly Color Card = Color.FromBytes(0xFF, 0xF8, 0xEC);

    /// <summary>The skin of the figures and of the lessons' finger.</summary>
    public static readonly Color Skin = Color.FromBytes(0xF2, 0xC2, 0x9B);

    /// <summary>The yellow of the happiness smiley: the main goal's icon and the coins that fly to it.</summary>
    public static readonly Color Happiness = Color.FromBytes(0xF4, 0xC5, 0x42);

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

    /// <summary>Puts back what the game keeps for the whole process (named events, permissions, the level slot), before and after a test that runs the game's scene.</summary>
    public static void ResetGameProcessState()
    {
        LevelController.Instance.Reset();
        EventDelegate.Clear();
        Permissions.Clear();
        GameState.restart = false;
        // A lesson cut off with its window holds the level for the next test otherwise.
        Lumora.Game.Tutorials.TutorialHolds.Clear();
        Lumora.Game.Core.Processes.ProcessUpdater.SetProcessesTime(-1f);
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

    /// <summary>The pixels with a red channel above 200 inside a rectangle of reference-screen units (y up): how much light text a region shows.</summary>
    public static int BrightPixels(Texture frame, ScreenMapping mapping, RectF screenRect) => CountPixels(frame, mapping, screenRect, c => c.R8 > 200);

    /// <summary>The dark-ink pixels (every channel below 140) in a rectangle of reference-screen units (y up).</summary>
    public static int DarkPixels(Texture frame, ScreenMapping mapping, RectF screenRect) =>
        CountPixels(frame, mapping, screenRect, c => c.R8 < 140 && c.G8 < 140 && c.B8 < 140);

    /// <summary>The pixels matching <paramref name="match"/> in a rectangle of reference-screen units (y up).</summary>
    public static int CountPixels(Texture frame, ScreenMapping mapping, RectF screenRect, Func<Color, bool> match)
    {
        var topLeft = mapping.ScreenToWindow(new Vector2(screenRect.X, screenRect.YMax));
        var count = 0;
        // A rectangle reaching past the window's edge counts the part a player sees.
        var right = Math.Min(frame.Width, topLeft.X + screenRect.Width * mapping.Scale);
        var bottom = Math.Min(frame.Height, topLeft.Y + screenRect.Height * mapping.Scale);
        for (var x = Math.Max(0, (int)topLeft.X); x < right; x++)
        for (var y = Math.Max(0, (int)topLeft.Y); y < bottom; y++)
            if (match(frame.GetPixel(x, y))) count++;
        return count;
    }

    /// <summary>A UI element's rectangle on the screen: under an overlay canvas world positions are screen pixels.</summary>
    public static RectF ScreenRect(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = Vector2.Min(new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
        var max = Vector2.Max(new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
        return RectF.FromMinMax(min, max);
    }
}
