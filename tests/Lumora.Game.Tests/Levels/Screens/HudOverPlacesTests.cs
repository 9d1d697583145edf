/*
 * Starts a level in a headless 1280 by 720 screen and measures whether the lamp or music button
 * hides a person standing in the house. The buttons are found by their path of names and turned
 * into screen rectangles; each live place of the house is turned into the rectangle of a standing
 * figure, and the two are intersected. Faults are collected rather than thrown, so a failing run
 * names all the covered places at once.
 */
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Characters.Places;
using Lumora.Game.Tests.Levels.Flow;

namespace Lumora.Game.Tests.Levels.Screens;

/// <summary>
/// The level's screen as play starts, in both houses: the lamp and music buttons at the bottom
/// left cover no one standing at a place of the house (a figure there, as tall as the family's).
/// </summary>
public sealed class HudOverPlacesTests
{
    [Theory]
    [InlineData(1, 6)]
    [InlineData(1, 19)]
    [InlineData(2, 2)]
    public void TheBoosterButtonsCoverNoOneStandingAtAPlace(int house, int number)
    {
        using var level = new HeadlessLevel(house, number, screenWidth: 1280, screenHeight: 720);
        level.Start();
        var host = level.Host;
        // The HUD has slid in.
        host.Step(60);

        var buttons = new List<(string name, RectF area)>();
        foreach (var name in new[] { "Lamp", "Music" })
        {
            var slot = Named(host.Scene, "Gameplay", "Panel", "Boosters", name);
            Assert.True(slot is not null, "the HUD has no " + name + " button");
            // Measured after the 60 steps above, since a rectangle taken while the HUD slides in
            // would lie elsewhere.
            buttons.Add((name, ScreenRect(slot!.GetComponent<RectTransform>()!)));
        }
        var camera = host.Scene.MainCamera!;
        var faults = new List<string>();
        var places = 0;
        foreach (var place in PointOfInterest.points)
        {
            // Destroyed places are passed over before their SceneObject is used, and inactive ones
            // have nobody standing at them.
            if (!place.IsAlive() || !place.SceneObject.ActiveInHierarchy) continue;
            var at = place.Transform.Position;
            // The figure is 1 unit wide and 2.5 tall with its feet at the place: a place at (3, 0)
            // spans (2.5, 0) to (3.5, 2.5).
            var a = camera.WorldToScreenPoint(new Vector2(at.X - 0.5f, at.Y));
            var b = camera.WorldToScreenPoint(new Vector2(at.X + 0.5f, at.Y + 2.5f));
            // Takes the smaller and larger coordinates of both corners, so the rectangle stays
            // valid whichever way the screen's y axis runs.
            var figure = RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
            // Figures wholly outside the screen cannot be covered and must not count as places
            // tested.
            if (figure.XMax < 0 || figure.X > host.App.ScreenWidth || figure.YMax < 0 || figure.Y > host.App.ScreenHeight) continue;
            places++;
            foreach (var (name, area) in buttons)
            {
                // Overlap is the smaller right edge minus the larger left edge. A button from 100
                // to 200 and a figure from 150 to 210 share 200 - 150 = 50; zero or less means
                // they do not meet.
                var w = MathF.Min(area.XMax, figure.XMax) - MathF.Max(area.X, figure.X);
                var h = MathF.Min(area.YMax, figure.YMax) - MathF.Max(area.Y, figure.Y);
                // Up to 5% of the figure may be covered. For a figure of 40 by 100 that is 200 of
                // 4000 square pixels. Both sides must be positive, as two negative ones would
                // multiply to a positive area.
                if (w > 0 && h > 0 && w * h > 0.05f * figure.Width * figure.Height)
                    faults.Add($"the {name} button {area} covers {w * h / (figure.Width * figure.Height):P0} of one standing at {place.SceneObject.Name} ({figure})");
            }
        }
        // Without a place on the screen the loop would find no faults and the test would pass on
        // nothing.
        Assert.True(places > 0, "no place of the house is on the screen");
        Assert.True(faults.Count == 0, $"house {house} level {number}: " + string.Join("; ", faults));
    }

    private static RectF ScreenRect(RectTransform rect)
    {
        // With no canvas above the rectangle, the camera passed on is null.
        var canvas = rect.SceneObject.GetComponentInParent<Canvas>(includeInactive: true);
        var a = rect.LocalToScreenPoint(rect.Rect.Min, canvas?.EffectiveCamera);
        var b = rect.LocalToScreenPoint(rect.Rect.Max, canvas?.EffectiveCamera);
        return RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    // The object at the end of a path of names from a root of the scene, wherever that root is copied in.
    private static SceneObject? Named(Scene scene, params string[] path)
    {
        foreach (var root in scene.Roots)
            if (Find(root, path, 0) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Matches path[index] at this object and the later names down its direct children. Only the
    /// first name may lie at any depth: for Gameplay, Panel, Boosters, Lamp, the Gameplay object is
    /// searched for everywhere, but Panel must be its child.
    /// </summary>
    private static SceneObject? Find(SceneObject at, string[] path, int index)
    {
        if (at.Name == path[index])
        {
            if (index == path.Length - 1) return at;
            foreach (var child in at.Children)
                if (Find(child, path, index + 1) is { } found) return found;
        }
        // A mismatch further down the path ends this branch. At index 0 the search goes on below,
        // even under an object whose name fitted but whose children did not.
        if (index > 0) return null;
        foreach (var child in at.Children)
            if (Find(child, path, 0) is { } found) return found;
        return null;
    }
}
