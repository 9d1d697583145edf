using System.Numerics;
using System.Text;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Core.Levels;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Testing.Autoplay;

using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// House 1's levels 1, 5 and 13 started in the window from the main menu (the stored progress set
/// as after winning the level before): each level's cast stands in the house with faces drawn, and
/// the objects the level is about (the pacifier dispenser, the fridge and the oven, the dining table
/// where Helen eats) are drawn.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class House1LevelsWindowTests : IDisposable
{

    private readonly FrameFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableTheory]
    [InlineData(1, "PacifierDispenser,BabyChair")]
    [InlineData(5, "Fridge,Oven")]
    [InlineData(13, "DiningTable,Fridge")]
    public void TheLevelStartsFromTheMenuWithItsCastAndObjectsDrawn(int number, string objects)
    {
        TestDisplay.Require();
        var shot = folder["house1-level" + number + ".png"];
        WorldView view;
        var figures = new List<(string name, RectF area)>();
        var pictures = new List<(string name, RectF area)>();
        using (var session = new FirstLevelSession(folder, beforePlay: s =>
        {
            s.Window.App.Settings.SetInt("CurrentLevel_1", number - 1);
            // Level 5's start-panel lesson is its own window test's.
            s.Window.App.Settings.SetInt("SkipTutorial5", 1);
        }, untilPlay: false))
        {
            Assert.True(session.StepUntil(() =>
            {
                AutoplayScreens.PressPlay(session.Scene, session.Click);
                return session.PlayStarted;
            }, 1800), "the level never started from the menu");
            var level = TasksModule.instance!.loadedLevel!;
            Assert.Equal("Level" + number, level.Name);
            // The first wishes come and the cast walks to them.
            for (var i = 0; i < 30 * 8; i++) session.Step();
            session.Step(shot);

            view = GameWindow.CameraView(session.Window.App);
            foreach (var setting in level.settings)
            {
                var who = CharactersManager.Instance.Get(setting.character);
                Assert.True(who.IsAlive() && who!.SceneObject.ActiveInHierarchy, setting.character + " is not in the house");
                var at = who.Transform.Position;
                // The figure stands on its position: a face within three units above it.
                figures.Add((setting.character, new RectF(at.X - 0.7f, at.Y, 1.4f, 3f)));
            }
            foreach (var name in objects.Split(','))
            {
                var item = Named(House.instance!.SceneObject, name);
                Assert.True(item is not null && item.ActiveInHierarchy, name + " is not in the house");
                // Its pictures in the house, not its dials and menus over the characters.
                RectF? bounds = null;
                foreach (var renderer in item!.GetComponentsInChildren<SpriteRenderer>())
                    if (renderer.IsActiveAndEnabled && renderer.SortingOrder < 100 && renderer.TryGetWorldBounds(out var b))
                        bounds = bounds is { } u ? RectF.FromMinMax(Vector2.Min(u.Min, b.Min), Vector2.Max(u.Max, b.Max)) : b;
                Assert.True(bounds is not null, name + " draws nothing");
                pictures.Add((name, bounds!.Value));
            }
        }

        var frame = TextureLoader.LoadFile(shot);
        var mapping = FirstLevelSession.Mapping;
        Color At(Vector2 world)
        {
            var p = mapping.ScreenToWindow(view.WorldToScreen(world));
            var x = Math.Clamp((int)MathF.Round(p.X), 0, frame.Width - 1);
            var y = Math.Clamp((int)MathF.Round(p.Y), 0, frame.Height - 1);
            return frame.GetPixel(x, y);
        }
        IEnumerable<Color> Grid(RectF rect, int n)
        {
            for (var i = 0; i < n; i++)
                for (var j = 0; j < n; j++)
                    yield return At(new Vector2(rect.X + rect.Width * (i + 0.5f) / n, rect.Y + rect.Height * (j + 0.5f) / n));
        }

        var faults = new StringBuilder();
        foreach (var (name, area) in figures)
        {
            var faces = Grid(area, 25).Count(c => Near(c, Skin));
            if (faces < 2) faults.AppendLine(System.Globalization.CultureInfo.InvariantCulture, $"{name}: no face drawn in {area} ({faces} skin points)");
        }
        foreach (var (name, area) in pictures)
        {
            var colours = Grid(area, 12).Select(c => c.ToHex()).Distinct(StringComparer.Ordinal).Count();
            if (colours < 2) faults.AppendLine(System.Globalization.CultureInfo.InvariantCulture, $"{name}: only {colours} colours over {area}");
        }
        Assert.True(faults.Length == 0, faults.ToString());
    }

    private static SceneObject? Named(SceneObject root, string name)
    {
        if (root.Name == name) return root;
        foreach (var child in root.Children)
            if (Named(child, name) is { } found) return found;
        return null;
    }
}
