/*
 * Checks the order in which a scene's renderers are drawn, which of them are drawn at all, and how
 * sorting layers are named and looked up. Tests fill the scene of a headless host, usually through
 * Add, then call DrawOrder, which renders one frame and reads the names back from that scene's
 * RenderQueue. Some then look at the vertices that the same frame left in the shared draw list.
 * The sorting layers belong to the whole process, so the constructor sets up three of them,
 * Dispose resets them, and the collection keeps these tests from running in parallel with others.
 */
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Tests.Rendering;

[Collection(SortingLayersCollection.Name)]
public sealed class RenderQueueTests : IDisposable
{
    /// <summary>
    /// Ten pixels at ten pixels per unit make a sprite one world unit wide and high, so a renderer
    /// at x covers x - 0.5 to x + 0.5.
    /// </summary>
    private static readonly Sprite unit = new("unit", new Texture("t", 10, 10), pixelsPerUnit: 10);
    /// <summary>
    /// The half-height of 5 and the 1920 by 1080 screen give a half-width of 5 * 1920 / 1080 = 8.89
    /// units around the origin.
    /// </summary>
    private static readonly WorldView view = new(Vector2.Zero, 5f, new Vector2(1920, 1080));

    private readonly HeadlessHost host = new();
    private readonly WorldRenderer world = new();
    private readonly DrawList list = new();

    public RenderQueueTests()
    {
        // A layer's place in this array is its index: Background 0, Default 1, Characters 2. Tests
        // that pick a layer by number rely on this order.
        SortingLayers.Configure(new[] { "Background", "Default", "Characters" });
    }

    public void Dispose()
    {
        host.Dispose();
        SortingLayers.Reset();
    }

    private SpriteRenderer Add(string name, string layer = "Default", int order = 0, float z = 0, float x = 0)
    {
        var o = host.Scene.CreateObject(name);
        o.Transform.LocalPosition = new Vector3(x, 0, z);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = unit;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Rendering has to come before the queue is read, because the visible entries are those of the
    /// latest frame. Clearing the list first leaves only that frame's vertices in it, which the
    /// tests that count vertices depend on.
    /// </summary>
    private string[] DrawOrder()
    {
        list.Clear();
        world.Render(host.Scene, view, list);
        var queue = RenderQueue.For(host.Scene);
        var names = new string[queue.VisibleCount];
        for (var i = 0; i < names.Length; i++) names[i] = queue.VisibleAt(i).Name;
        return names;
    }

    [Fact]
    public void DrawsByLayerThenOrderThenFarthestFirstThenCreation()
    {
        // The renderers are added out of order so that creation order alone can't pass. Background
        // comes first in spite of its order 9, because the layer outranks the order. Within
        // Default the orders run -3, 0, 5, and the four at order 0 go by falling z: 2, then 0
        // twice, then -1. The two at z 0 tie and keep the order they were created in.
        Add("char-0", "Characters");
        Add("default-order5", order: 5);
        Add("back-order9", "Background", 9);
        Add("default-near", z: -1);
        Add("default-far", z: 2);
        Add("default-a");
        Add("default-b");
        Add("default-order-3", order: -3);
        Assert.Equal(new[] { "back-order9", "default-order-3", "default-far", "default-a", "default-b", "default-near", "default-order5", "char-0" }, DrawOrder());
    }

    [Fact]
    public void EmitsGeometryInDrawingOrder()
    {
        Add("top", order: 1).Color = Color.Red;
        Add("bottom", order: 0).Color = Color.Blue;
        DrawOrder();
        // A plain sprite is two triangles, so six vertices. Two sprites give 12, and index 6 is
        // the first vertex of the second one drawn.
        Assert.Equal(12, list.Vertices.Length);
        Assert.Equal(Color.Blue, list.Vertices[0].Color);
        Assert.Equal(Color.Red, list.Vertices[6].Color);
    }

    [Fact]
    public void ManyRenderersSortLikeAFullSort()
    {
        // The fixed seed repeats the same scene on each run. Three layers, seven orders and three
        // depths allow only 63 different keys, so 300 renderers are bound to share some, and the
        // instance id must settle those ties.
        var random = new Random(7);
        var expected = new List<(int Layer, int Order, float Z, int Id, string Name)>();
        for (var i = 0; i < 300; i++)
        {
            var layer = SortingLayers.NameAt(random.Next(3));
            var r = Add("r" + i, layer, random.Next(-3, 4), random.Next(0, 3));
            expected.Add((SortingLayers.IndexOf(layer), r.SortingOrder, r.Transform.Position.Z, r.InstanceId, r.Name));
        }
        var sorted = expected.OrderBy(e => e.Layer).ThenBy(e => e.Order).ThenByDescending(e => e.Z).ThenBy(e => e.Id).Select(e => e.Name).ToArray();
        Assert.Equal(sorted, DrawOrder());
        // Changing a few keys re-sorts the nearly sorted list correctly too.
        var queue = RenderQueue.For(host.Scene);
        // Takes the renderer drawn first and gives it the last layer with order 100, above the
        // highest random order of 3, so it has to travel the whole length of the list.
        var moved = (SpriteRenderer)queue.VisibleAt(0);
        moved.SortingLayerName = "Characters";
        moved.SortingOrder = 100;
        Assert.Equal(moved.Name, DrawOrder()[^1]);
    }

    [Fact]
    public void FramesThatChangeKeysAndMembersKeepTheOrderOfAFullSort()
    {
        // Each frame starts from the last frame's order: renderers that change keys, join, leave,
        // come back or leave the view between frames must land where a full sort puts them.
        var random = new Random(11);
        var all = new List<SpriteRenderer>();
        for (var i = 0; i < 40; i++) all.Add(Add("r" + i, SortingLayers.NameAt(random.Next(3)), random.Next(-3, 4), random.Next(0, 3)));
        for (var frame = 0; frame < 30; frame++)
        {
            for (var k = 0; k < 6; k++)
            {
                var r = all[random.Next(all.Count)];
                // A roll of 5 matches no case, so some turns leave their renderer as it was.
                switch (random.Next(6))
                {
                    case 0: r.SortingOrder = random.Next(-3, 4); break;
                    case 1: r.SortingLayerName = SortingLayers.NameAt(random.Next(3)); break;
                    // At x 30 the sprite lies far outside the half-width of 8.89 and is culled; at
                    // x 0 it is back in view.
                    case 2: r.Transform.LocalPosition = new Vector3(random.Next(2) == 0 ? 0 : 30, 0, random.Next(0, 3)); break;
                    case 3: r.Enabled = !r.Enabled; break;
                    case 4:
                        host.Scene.DestroyImmediate(r.SceneObject);
                        // The expected order is built from this list, so a destroyed renderer has
                        // to leave it too.
                        all.Remove(r);
                        break;
                }
            }
            // Enough newcomers to outgrow the queue's buffers on the way.
            for (var k = 0; k < 4; k++) all.Add(Add("n" + frame + "-" + k, SortingLayers.NameAt(random.Next(3)), random.Next(-3, 4), random.Next(0, 3)));
            // Rebuilds the answer from scratch with a stable LINQ sort. Renderers here only stand
            // at x 0 or 30, so X < 10 picks the ones in view without repeating the culling
            // arithmetic.
            var expected = all
                .Where(r => r.Enabled && r.Transform.Position.X < 10)
                .OrderBy(r => SortingLayers.IndexOf(r.SortingLayerName)).ThenBy(r => r.SortingOrder).ThenByDescending(r => r.Transform.Position.Z).ThenBy(r => r.InstanceId)
                .Select(r => r.Name).ToArray();
            Assert.Equal(expected, DrawOrder());
        }
    }

    [Fact]
    public void OnlyEnabledRenderersOnActiveObjectsAreInTheQueue()
    {
        var a = Add("a");
        var b = Add("b");
        var c = Add("c");
        // Two separate switches take a renderer out: its own Enabled flag and the active state of
        // its object. Both are undone below, and c is destroyed instead, so the final count of 2
        // shows that members return and that a destroyed one is gone.
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        Assert.Equal(new[] { "c" }, DrawOrder());
        a.Enabled = true;
        b.SceneObject.SetActive(true);
        host.Scene.DestroyImmediate(c.SceneObject);
        Assert.Equal(new[] { "a", "b" }, DrawOrder());
        Assert.Equal(2, RenderQueue.For(host.Scene).Count);
    }

    [Fact]
    public void RenderersOutsideTheViewAreCulledUnlessCullingIsOff()
    {
        Add("inside", x: 9f);     // the view reaches x = 8.89; the sprite's left half is in it
        Add("outside", x: 20f);
        Assert.Equal(new[] { "inside" }, DrawOrder());
        Assert.Equal(1, world.CulledCount);
        // With culling off the sprite at x 20 is drawn as well. Both have equal keys, so creation
        // order places it second.
        world.Culling = false;
        Assert.Equal(new[] { "inside", "outside" }, DrawOrder());
    }

    [Fact]
    public void LayerIndexNamesAPositionOfTheListAndRefusesOthers()
    {
        var r = Add("r");
        Assert.Equal(1, r.SortingLayerIndex);
        r.SortingLayerIndex = 2;
        Assert.Equal("Characters", r.SortingLayerName);
        using var capture = new LogCapture();
        // With three layers the highest index is 2, so 3 is just past the end: the renderer keeps
        // its layer and one warning is logged.
        r.SortingLayerIndex = 3;
        Assert.Equal("Characters", r.SortingLayerName);
        Assert.Single(capture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void UnknownLayerDrawsInDefaultWithOneWarningUntilTheListGainsIt()
    {
        using var capture = new LogCapture();
        // Both renderers name the same unknown layer, yet one warning covers the two of them and
        // the frame that draws them. They sort as if in Default, between Background and
        // Characters.
        Add("lost-1", "Ceiling-7f3a");
        Add("lost-2", "Ceiling-7f3a");
        Add("char", "Characters");
        Add("back", "Background");
        Assert.Equal(new[] { "back", "lost-1", "lost-2", "char" }, DrawOrder());
        Assert.Single(capture.Messages(LogLevel.Warning));
        // The renderers have kept the name they were given, so once the list has it as its last
        // layer they move behind char without being touched.
        SortingLayers.Configure(new[] { "Background", "Default", "Characters", "Ceiling-7f3a" });
        Assert.Equal(new[] { "back", "char", "lost-1", "lost-2" }, DrawOrder());
    }

    [Fact]
    public void DefaultIsAlwaysALayer()
    {
        // A list without Default gets it put in front, at index 0. A list that has it keeps it
        // where it stands, and a repeated name counts only at its first place, which leaves
        // Default at index 1.
        SortingLayers.Configure(new[] { "Floor", "Walls" });
        Assert.Equal(new[] { "Default", "Floor", "Walls" }, SortingLayers.Names);
        SortingLayers.Configure(new[] { "Floor", "Default", "Floor" });
        Assert.Equal(new[] { "Floor", "Default" }, SortingLayers.Names);
        Assert.Equal(1, SortingLayers.DefaultIndex);
    }

    [Fact]
    public void TemplateCopiesCarryTheRendererSettings()
    {
        // The template is made outside the scene, so the single "T" in the final draw order is the
        // copy.
        var template = new SceneObject("T");
        var r = template.AddComponent<SpriteRenderer>();
        r.Sprite = unit;
        r.Color = Color.Red;
        r.SortingLayerName = "Characters";
        r.SortingOrder = 4;
        r.FlipX = true;
        r.DrawMode = SpriteDrawMode.Tiled;
        r.Size = new Vector2(3, 1);
        r.Arc1 = 30;
        var copy = host.Scene.Instantiate(template).GetComponent<SpriteRenderer>()!;
        Assert.Same(unit, copy.Sprite);
        Assert.Equal((Color.Red, "Characters", 4, true, SpriteDrawMode.Tiled, new Vector2(3, 1), 30f),
            (copy.Color, copy.SortingLayerName, copy.SortingOrder, copy.FlipX, copy.DrawMode, copy.Size, copy.Arc1));
        Assert.Equal(new[] { "T" }, DrawOrder());
    }

    private sealed class FailingRenderer : Renderer
    {
        public override bool TryGetWorldBounds(out RectF bounds)
        {
            // These bounds lie inside the view, so the renderer isn't culled and its Draw is
            // really reached.
            bounds = new RectF(0, 0, 1, 1);
            return true;
        }

        public override void Draw(DrawList list) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ARendererThatThrowsIsLoggedOnceAndTheOthersStillDraw()
    {
        host.Scene.CreateObject("bad").AddComponent<FailingRenderer>();
        Add("good", order: 1);
        using var capture = new LogCapture();
        // Two frames make the renderer throw twice, but only one error may be logged. The list is
        // cleared between them, so the six vertices are those of the good sprite in the second
        // frame.
        DrawOrder();
        DrawOrder();
        Assert.Equal(6, list.Vertices.Length);
        Assert.Single(capture.Messages(LogLevel.Error));
    }
}
