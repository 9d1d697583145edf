using System.Globalization;
using System.Numerics;
using Lumora.Desktop.Demo;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.UI;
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

    /// <summary>
    /// A screen-space canvas with <paramref name="elements"/> UI elements in a grid: one in five a
    /// text (a label that changes every second, as counters do), the others images.
    /// </summary>
    public static void BuildUi(Application app, int elements)
    {
        var scene = app.Scene;
        var canvas = scene.CreateObject("BenchCanvas");
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < elements; i++)
        {
            var rt = scene.CreateObject("Element" + i.ToString(CultureInfo.InvariantCulture), canvas).AddComponent<RectTransform>();
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.Pivot = Vector2.Zero;
            rt.SizeDelta = new Vector2(110, 70);
            rt.AnchoredPosition = new Vector2(40 + i % 15 * 124, 40 + i / 15 * 100);
            if (i % 5 == 4)
            {
                var text = rt.SceneObject.AddComponent<Text>();
                text.Value = "Счёт 12345";
                text.FontSize = 28;
                text.Color = Color.White;
                rt.SceneObject.AddComponent<Ticker>();
            }
            else rt.SceneObject.AddComponent<Image>().Color = new Color(0.1f, 0.2f, 0.3f, 0.5f);
        }
    }

    /// <summary>Rewrites its label once a second from a fixed set, so text layout is redone now and then without allocating.</summary>
    public sealed class Ticker : Component
    {
        private static readonly string[] labels = { "Счёт 12345", "Score 12346", "Счёт 12347" };
        private int shown;

        protected override void Update()
        {
            var index = (int)Time.Time % labels.Length;
            if (index == shown) return;
            shown = index;
            GetComponent<Text>()!.Value = labels[index];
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
