using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Desktop.Demo;

/// <summary>
/// PLACEHOLDER until the content loader reads scene documents: a room built in code from the
/// sprite recipes (a tiled wall and floor, a sliced frame, a table, two figures and a need dial
/// with its radial fill, flash and shine moving), and a line of text in the UI list.
/// </summary>
public static class DemoScene
{
    public static readonly string[] Layers = { "Background", "Default", "Characters", "Overlay" };

    public const string Caption = "Lumora — Привет, семья!";

    public static void Build(Application app, SpriteLibrary sprites)
    {
        SortingLayers.Configure(Layers);
        var roots = new List<SceneObject>
        {
            Sprite("Wall", sprites.Get("Wall"), new Vector3(0, -1.0f, 0), "Background", 0, SpriteDrawMode.Tiled, new Vector2(19.2f, 6.4f)),
            Sprite("Floor", sprites.Get("Floor"), new Vector3(0, -3.2f, 0), "Background", 0, SpriteDrawMode.Tiled, new Vector2(19.2f, 4.4f)),
            Sprite("Frame", sprites.Get("Frame"), new Vector3(-5.5f, 2.6f, 0), "Background", 1, SpriteDrawMode.Sliced, new Vector2(2.6f, 1.8f)),
            Sprite("Table", sprites.Get("Table"), new Vector3(2.5f, -2.7f, 0), "Default", 0),
            Sprite("Mother", sprites.Get("Figure"), new Vector3(-1.5f, -3.1f, 0), "Characters", 0),
            Sprite("Visitor", sprites.Get("Figure"), new Vector3(5.6f, -2.3f, 0.5f), "Characters", 0),
        };
        var visitor = roots[^1].GetComponent<SpriteRenderer>()!;
        visitor.FlipX = true;
        visitor.Color = new Color(0.75f, 0.9f, 1f, 0.85f);
        var dial = new SceneObject("Dial");
        dial.Transform.LocalPosition = new Vector3(-1.5f, 0.8f, 0);
        dial.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1f);
        Attach(dial, Sprite("Back", sprites.Get("DialBack"), Vector3.Zero, "Overlay", 0));
        var arc = Sprite("Arc", sprites.Get("Dial"), Vector3.Zero, "Overlay", 1);
        arc.GetComponent<SpriteRenderer>()!.RadialFill = true;
        Attach(dial, arc);
        dial.AddComponent<DemoMotion>();
        roots.Add(dial);
        app.Scenes.LoadObjects("Demo", roots);
        // The game runs at 30 frames per second; so does its stand-in.
        app.TargetFrameRate = 30;
    }

    /// <summary>The demo's UI: one caption, to show the window's font with Latin and Cyrillic letters.</summary>
    public static void DrawUi(DrawList list, Font font)
    {
        list.AddRect(null, new RectF(40, 960, 900, 90), new RectF(0, 0, 1, 1), new Color(0f, 0f, 0f, 0.45f));
        list.AddText(font, Caption, new Vector2(64, 1035), 56, Color.White);
    }

    private static SceneObject Sprite(string name, Sprite sprite, Vector3 position, string layer, int order,
        SpriteDrawMode mode = SpriteDrawMode.Simple, Vector2 size = default)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = position;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        r.DrawMode = mode;
        r.Size = size;
        return o;
    }

    private static void Attach(SceneObject parent, SceneObject child) => child.SetParent(parent);
}
