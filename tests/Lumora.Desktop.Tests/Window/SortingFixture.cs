/*
 * Builds a small scene in which each overlap, tint, clip or upload rule decides the colour of some
 * pixel, and lists the colours to expect there. Build fills the world with squares, DrawUi draws
 * the canvas part, and the probe table ties both to points of the frame. Positions in the three
 * places depend on one another, so moving a square or a rectangle means checking the probes near
 * it. Two small components add behaviour over time: one notes the quit callback, the other
 * repaints a texture after its first upload.
 */
using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// The window test's scene: white unit squares tinted in plain colours, overlapping so that each
/// sorting rule decides a visible pixel, plus a UI rectangle over the world. <see cref="Probes"/>
/// lists the expected colour at points of the frame; add a probe with every new element.
/// </summary>
internal static class SortingFixture
{
    /// <summary>
    /// Listed from back to front: a sprite in a later layer covers one in an earlier layer,
    /// whatever their orders are.
    /// </summary>
    public static readonly string[] Layers = { "Back", "Default", "Front" };

    public static readonly Color Orange = Color.FromBytes(255, 140, 0);

    /// <summary>A point of the frame, in world units or in UI canvas pixels, and the colour drawn there.</summary>
    public readonly record struct Probe(string What, Vector2 Point, bool InWorld, Color Expected);

    /// <summary>
    /// Points are chosen from the overlaps. Blue spans x -2.5 to -1.5, red -2 to -1 and green -1.7
    /// to -0.7. At -1.85 red covers blue despite blue's order of 99, because its layer is later. At
    /// -1.6 all three meet, and green wins over red by its order of 1.
    /// </summary>
    public static readonly Probe[] Probes =
    {
        new("the earlier layer alone", new Vector2(-2.4f, 0), true, Color.Blue),
        new("a later layer covers a higher order", new Vector2(-1.85f, 0), true, Color.Red),
        new("a higher order covers a lower one", new Vector2(-1.6f, 0), true, Color.Green),
        new("a higher order alone", new Vector2(-0.8f, 0), true, Color.Green),
        new("the farther sprite alone", new Vector2(1.1f, 0), true, Color.FromBytes(255, 255, 0)),
        new("the nearer sprite covers the farther", new Vector2(1.7f, 0), true, Color.FromBytes(255, 0, 255)),
        new("the later-made sprite covers an equal one", new Vector2(1.7f, -2), true, Orange),
        new("the tint multiplies the sprite's colour", new Vector2(-1.5f, -2), true, Color.FromBytes(128, 64, 255)),
        new("alpha fades the sprite over the background", new Vector2(3.5f, 2), true, Color.FromBytes(128, 128, 128)),
        new("the front layer over a far depth", new Vector2(-3.6f, 2.2f), true, Color.FromBytes(0, 160, 80)),
        new("the UI over the world", new Vector2(1410, 290), false, Color.FromBytes(20, 200, 220)),
        new("the world under the UI beside it", new Vector2(1370, 250), false, Color.White),
        new("the world clipped to the screen, not the bar", new Vector2(0, 5.3f), true, Color.White),
        new("a texture changed after its upload is uploaded again", new Vector2(-5, 0), true, Color.Blue),
        new("UI inside its clip rectangle", new Vector2(210, 110), false, Color.FromBytes(240, 60, 60)),
        new("UI outside its clip rectangle is cut off", new Vector2(290, 110), false, Color.Black),
        new("UI inside nested clips", new Vector2(170, 170), false, Color.FromBytes(60, 60, 240)),
        new("UI outside the inner clip keeps the outer one", new Vector2(170, 240), false, Color.FromBytes(240, 60, 60)),
        new("the background", new Vector2(-6, -4), true, Color.Black),
    };

    /// <summary>A line of text in the UI: the test checks its ink against the font's measurement.</summary>
    public const string Caption = "Жизнь Lumora";

    public static readonly Vector2 CaptionTopLeft = new(100, 800);

    public const float CaptionSize = 60f;

    /// <summary>Set when a component of the fixture received the quit callback.</summary>
    public static bool QuitSeen { get; set; }

    private sealed class QuitProbe : Component
    {
        protected override void OnApplicationQuit() => QuitSeen = true;
    }

    /// <summary>Repaints its sprite's own texture from red to blue on its second frame, after the first upload.</summary>
    private sealed class Recolour : Component
    {
        private int frames;

        protected override void Update()
        {
            // Acts on the second update only. The first frame has to draw the red texture, or
            // there would be no earlier upload to replace.
            if (++frames != 2) return;
            var texture = GetComponent<SpriteRenderer>()!.Sprite!.Texture;
            for (var y = 0; y < texture.Height; y++)
            for (var x = 0; x < texture.Width; x++) texture.SetPixel(x, y, Color.Blue);
            // The pixels were changed in place, so the texture has to be marked for the renderer
            // to upload it again. Without this the probe would still find red.
            texture.MarkChanged();
        }
    }

    public static void Build(Application app, SpriteLibrary sprites)
    {
        // The layer names are set up before any square refers to one of them.
        SortingLayers.Configure(Layers);
        var square = sprites.Get("Square");
        // The order of this list matters for the cyan and orange squares. They share layer, order
        // and depth, so only being made later puts orange on top.
        var roots = new List<SceneObject>
        {
            Square("blue", square, new Vector3(-2, 0, 0), Color.Blue, "Back", 99),
            Square("red", square, new Vector3(-1.5f, 0, 0), Color.Red, "Default", 0),
            Square("green", square, new Vector3(-1.2f, 0, 0), Color.Green, "Default", 1),
            Square("magenta-near", square, new Vector3(1.9f, 0, 0), Color.FromBytes(255, 0, 255), "Default", 0),
            Square("yellow-far", square, new Vector3(1.5f, 0, 1), Color.FromBytes(255, 255, 0), "Default", 0),
            Square("cyan-first", square, new Vector3(1.5f, -2, 0), Color.FromBytes(0, 255, 255), "Default", 0),
            Square("orange-second", square, new Vector3(1.9f, -2, 0), Orange, "Default", 0),
            Square("tinted", square, new Vector3(-1.5f, -2, 0), new Color(128 / 255f, 64 / 255f, 1f), "Default", 0),
            Square("half-white", square, new Vector3(3.5f, 2, 0), Color.White.WithAlpha(128 / 255f), "Default", 0),
            Square("front-far", square, new Vector3(-3.5f, 2, 5), Color.FromBytes(0, 160, 80), "Front", -10),
            Square("default-near", square, new Vector3(-3.2f, 2.4f, -5), Color.FromBytes(90, 90, 90), "Default", 10),
            Square("under-ui", square, new Vector3(4.5f, -2.5f, 0), Color.White, "Default", 0),
            Square("over-the-top", square, new Vector3(0, 5.5f, 0), Color.White, "Default", 0),
        };
        // One object is enough to see the quit callback, and which square carries it makes no
        // difference.
        roots[0].AddComponent<QuitProbe>();
        // A texture of its own, because the repainting would otherwise turn every square that uses
        // the shared sprite blue.
        var own = new Texture("recoloured", 4, 4);
        for (var y = 0; y < 4; y++)
        for (var x = 0; x < 4; x++) own.SetPixel(x, y, Color.Red);
        // Four pixels per unit make the 4 by 4 texture one unit wide, like the other squares. The
        // white tint leaves its red and blue unchanged.
        var recoloured = Square("recoloured", new Sprite("recoloured", own, pixelsPerUnit: 4), new Vector3(-5, 0, 0), Color.White, "Default", 0);
        recoloured.AddComponent<Recolour>();
        roots.Add(recoloured);
        app.Scenes.LoadObjects("Window fixture", roots);
    }

    /// <summary>The fixture's UI, in canvas pixels: a rectangle over the "under-ui" square, clipped rectangles and a caption.</summary>
    public static void DrawUi(DrawList list, Font font)
    {
        // Covers x 1380 to 1440 and y 260 to 320. The probe at (1410, 290) falls inside it, and
        // the one at (1370, 250) just outside, where the white square shows.
        list.AddRect(null, new RectF(1380, 260, 60, 60), new RectF(0, 0, 1, 1), Color.FromBytes(20, 200, 220));
        // Leaves x 100 to 250 and y 50 to 300 of the larger red rectangle, so (210, 110) is red
        // and (290, 110) stays black.
        list.PushClip(new RectF(100, 50, 150, 250));
        list.AddRect(null, new RectF(0, 0, 400, 400), new RectF(0, 0, 1, 1), Color.FromBytes(240, 60, 60));
        // Clips nest by intersection: with the outer one this leaves x 150 to 250 and y 150 to
        // 200. Blue therefore shows at (170, 170), while (170, 240) keeps the red beneath.
        list.PushClip(new RectF(150, 150, 400, 50));
        list.AddRect(null, new RectF(0, 0, 400, 400), new RectF(0, 0, 1, 1), Color.FromBytes(60, 60, 240));
        list.PopClip();
        // Both clips must be popped before the caption, which lies outside them and would be cut
        // away.
        list.PopClip();
        list.AddText(font, Caption, CaptionTopLeft, CaptionSize, Color.White);
    }

    /// <summary>
    /// Makes a root object with its centre at the given position. It belongs to no scene until
    /// Build loads the whole list.
    /// </summary>
    private static SceneObject Square(string name, Sprite sprite, Vector3 position, Color color, string layer, int order)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = position;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Color = color;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return o;
    }
}
