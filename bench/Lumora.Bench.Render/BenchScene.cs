using System.Numerics;
using Lumora.Desktop.Demo;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Bench.Render;

/// <summary>
/// A busy room for the drawing benchmark: a given number of sprites from the game's recipes over
/// the whole view, in every sorting layer, some sliced, tiled, radially filled, flashing or
/// shining, a fifth of them wandering each frame so the order changes.
/// </summary>
internal static class BenchScene
{
    private static readonly string[] recipes = { "Figure", "Table", "Frame", "Dial", "DialBack", "Floor", "Wall" };

    public static void Build(Application app, SpriteLibrary sprites, int count)
    {
        SortingLayers.Configure(DemoScene.Layers);
        var random = new Random(42);
        var roots = new List<SceneObject>(count);
        for (var i = 0; i < count; i++)
        {
            var o = new SceneObject("Sprite " + i);
            o.Transform.LocalPosition = new Vector3(random.NextSingle() * 18f - 9f, random.NextSingle() * 10f - 5f, random.NextSingle());
            var r = o.AddComponent<SpriteRenderer>();
            var recipe = recipes[i % recipes.Length];
            r.Sprite = sprites.Get(recipe);
            r.SortingLayerName = DemoScene.Layers[random.Next(DemoScene.Layers.Length)];
            r.SortingOrder = random.Next(-5, 6);
            r.FlipX = random.Next(2) == 0;
            r.Color = new Color(1f, 1f, 1f, 0.6f + 0.4f * random.NextSingle());
            switch (recipe)
            {
                case "Frame":
                    r.DrawMode = SpriteDrawMode.Sliced;
                    r.Size = new Vector2(1.5f, 1f);
                    break;
                case "Floor":
                    r.DrawMode = SpriteDrawMode.Tiled;
                    r.Size = new Vector2(2.5f, 1.3f);
                    break;
                case "Wall":
                    o.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1f);
                    break;
                case "Dial":
                    r.RadialFill = true;
                    r.Arc2 = random.NextSingle() * 360f;
                    break;
            }
            if (i % 5 == 0) o.AddComponent<Wander>().seed = i;
            if (i % 7 == 0) r.FlashAmount = 0.3f;
            if (i % 11 == 0)
            {
                r.ShineWidth = 0.3f;
                r.ShineLocation = 0.5f;
            }
            roots.Add(o);
        }
        app.Scenes.LoadObjects("Bench", roots);
    }

    /// <summary>Stands in for 150 UI elements until the UI canvas is wired in: panels, icons and text runs in canvas pixels.</summary>
    public static void DrawUiStandIn(DrawList list, Font font, int elements)
    {
        for (var i = 0; i < elements; i++)
        {
            var x = 40 + i % 15 * 124;
            var y = 40 + i / 15 * 100;
            if (i % 3 == 2) list.AddText(font, "Счёт 12345", new Vector2(x, y + 60), 28, Color.White);
            else list.AddRect(null, new RectF(x, y, 110, 70), new RectF(0, 0, 1, 1), new Color(0.1f, 0.2f, 0.3f, 0.5f));
        }
    }

    /// <summary>Moves its object on a small loop, so positions, bounds and depth order change every frame.</summary>
    public sealed class Wander : Component
    {
        public int seed;
        private Vector3 origin;

        protected override void Start() => origin = Transform.LocalPosition;

        protected override void Update()
        {
            var t = Time.Time + seed;
            Transform.LocalPosition = origin + new Vector3(MathF.Sin(t) * 0.5f, MathF.Cos(t * 0.7f) * 0.3f, MathF.Sin(t * 0.3f) * 0.2f);
        }
    }
}
