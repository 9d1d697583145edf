/*
 * Draws sprite renderers into a DrawList and checks the vertices, texture coordinates and commands
 * that come out. Make places a renderer in a headless scene, SpriteOf builds its sprite, and the
 * tests then set a draw mode or effect and call Draw. Vertices are in world units, that is pixels
 * divided by pixels per unit. A quad is six vertices, with its lower left corner at index 0 and
 * its upper right at index 2. Flash and shine add a second command after the sprite's own.
 */
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;

namespace Lumora.Engine.Tests.Rendering;

public sealed class SpriteRendererTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so scene and list start empty,
    /// and Dispose ends the host after the case.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly DrawList list = new();

    public void Dispose() => host.Dispose();

    private SpriteRenderer Make(Sprite sprite, Vector3 position = default)
    {
        var o = host.Scene.CreateObject("S");
        o.Transform.LocalPosition = position;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        return r;
    }

    /// <summary>
    /// A 100 × 50 texture at 100 pixels per unit gives a sprite 1 × 0.5 units large. A rect narrows
    /// the sprite to part of the texture.
    /// </summary>
    private static Sprite SpriteOf(int width, int height, float ppu, Vector2 pivot, Vector4 border = default, RectF? rect = null) =>
        new("s", new Texture("t", width, height), rect, pivot, ppu, border);

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Sums half the absolute cross product of two sides for each three vertices, so winding does
    /// not matter. Overlapping triangles would count twice, which lets the radial tests notice
    /// them.
    /// </summary>
    private static float Area(ReadOnlySpan<Vertex> triangles)
    {
        var sum = 0f;
        for (var i = 0; i < triangles.Length; i += 3)
        {
            var a = triangles[i].Position;
            var b = triangles[i + 1].Position;
            var c = triangles[i + 2].Position;
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }
        return sum;
    }

    [Fact]
    public void SimpleQuadSitsOnThePivotWithTheSpritesSizeAndTint()
    {
        // The pivot is the middle of the bottom edge, so at (3, 4) the 1 × 0.5 sprite spans x 2.5
        // to 3.5 and y 4 to 4.5.
        var r = Make(SpriteOf(100, 50, 100, new Vector2(0.5f, 0)), new Vector3(3, 4, 0));
        r.Color = new Color(1, 0.5f, 0.25f, 0.5f);
        r.Draw(list);
        var v = list.Vertices;
        Assert.Equal(6, v.Length);
        AssertNear(new Vector2(2.5f, 4), v[0].Position);
        AssertNear(new Vector2(3.5f, 4.5f), v[2].Position);
        Assert.Equal(new Vector2(0, 0), v[0].Uv);
        Assert.Equal(new Vector2(1, 1), v[2].Uv);
        Assert.Equal(r.Color, v[0].Color);
        Assert.Same(r.Sprite!.Texture, list.Commands[0].Texture);
    }

    [Fact]
    public void FlipMirrorsAroundThePivotAndRotationScaleFollowTheTransform()
    {
        var r = Make(SpriteOf(100, 50, 100, Vector2.Zero));
        r.FlipX = true;
        r.Draw(list);
        // The corner with u = 1 now lies left of the pivot.
        var right = list.Vertices[1];
        // Vertex 1 is the lower right corner, at x = 1 before the flip. Its position is mirrored
        // to -1 while its u stays 1, and that is what mirrors the picture.
        AssertNear(new Vector2(-1, 0), right.Position);
        Assert.Equal(1f, right.Uv.X);

        // Draw appends to the list, so the earlier quad has to go first.
        list.Clear();
        r.FlipX = false;
        r.Transform.LocalRotation = 90;
        r.Transform.LocalScale = new Vector3(2, 2, 1);
        // Scaled by 2 the sprite is 2 × 1. A quarter turn counterclockwise takes (x, y) to (-y,
        // x), which gives x from -1 to 0 and y from 0 to 2.
        Assert.True(r.TryGetWorldBounds(out var bounds));
        AssertNear(new Vector2(-1, 0), bounds.Min);
        AssertNear(new Vector2(0, 2), bounds.Max);
    }

    [Fact]
    public void BoundsAndQuadFollowEachChangeAfterTheyWereRead()
    {
        // A 1 × 0.5 sprite, pivot at its lower left, under a parent at the origin.
        var r = Make(SpriteOf(100, 50, 100, Vector2.Zero));
        var parent = host.Scene.CreateObject("Parent");
        r.SceneObject.SetParent(parent);
        // The steps build on one another, so their order matters. The flip mirrors x 3 to 4 around
        // the pivot at 3 into 2 to 3. The set size of 2 × 1 outlives the change of sprite, and
        // simple mode then falls back to the new sprite's own 1 × 1. Doubling the parent's scale
        // stretches that away from the pivot at (3, 1), to (1, 1) and (3, 3).
        var steps = new (string What, Action Change, Vector2 Min, Vector2 Max)[]
        {
            ("as placed", () => { }, new Vector2(0, 0), new Vector2(1, 0.5f)),
            ("parent moved", () => parent.Transform.LocalPosition = new Vector3(3, 1, 0), new Vector2(3, 1), new Vector2(4, 1.5f)),
            ("flipped", () => r.FlipX = true, new Vector2(2, 1), new Vector2(3, 1.5f)),
            ("sliced to a size", () => { r.DrawMode = SpriteDrawMode.Sliced; r.Size = new Vector2(2, 1); }, new Vector2(1, 1), new Vector2(3, 2)),
            ("another sprite", () => r.Sprite = SpriteOf(100, 100, 100, Vector2.Zero), new Vector2(1, 1), new Vector2(3, 2)),
            ("back to simple", () => r.DrawMode = SpriteDrawMode.Simple, new Vector2(2, 1), new Vector2(3, 2)),
            ("parent scaled", () => parent.Transform.LocalScale = new Vector3(2, 2, 1), new Vector2(1, 1), new Vector2(3, 3)),
        };
        foreach (var (what, change, min, max) in steps)
        {
            change();
            // Bounds are read after each change and before the next, so a value kept from an
            // earlier step would show up here.
            Assert.True(r.TryGetWorldBounds(out var bounds), what);
            AssertNear(min, bounds.Min);
            AssertNear(max, bounds.Max);
            list.Clear();
            r.Draw(list);
            // Starting from the opposite extremes lets the first vertex replace both corners.
            var drawnMin = new Vector2(float.MaxValue);
            var drawnMax = new Vector2(float.MinValue);
            foreach (var v in list.Vertices)
            {
                drawnMin = Vector2.Min(drawnMin, v.Position);
                drawnMax = Vector2.Max(drawnMax, v.Position);
            }
            // The drawn quad must agree with the bounds, not merely follow the same change.
            AssertNear(min, drawnMin);
            AssertNear(max, drawnMax);
        }
    }

    [Fact]
    public void SpriteRegionSetsTheTextureCoordinates()
    {
        var r = Make(SpriteOf(100, 50, 100, Vector2.Zero, rect: new RectF(50, 25, 50, 25)));
        r.Draw(list);
        // The region starts at 50 of 100 across and 25 of 50 up, so its lower left corner is (0.5,
        // 0.5). Both the rect's y and v count from the bottom.
        Assert.Equal(new Vector2(0.5f, 0.5f), list.Vertices[0].Uv);
        Assert.Equal(new Vector2(1f, 1f), list.Vertices[2].Uv);
        // The size comes from the region, 50 × 25 pixels, and not from the whole texture.
        AssertNear(new Vector2(0.5f, 0.25f), list.Vertices[2].Position);
    }

    [Fact]
    public void SlicedKeepsTheBordersAndStretchesTheMiddle()
    {
        // The sprite is 3 units wide with borders of 1 unit. Drawn 6 × 4 around its centre, it
        // keeps those borders, so the cuts fall at x = -2 and 2 and y = -1 and 1, while u is still
        // cut at 10/30 and 20/30.
        var r = Make(SpriteOf(30, 30, 10, new Vector2(0.5f, 0.5f), new Vector4(10, 10, 10, 10)));
        r.DrawMode = SpriteDrawMode.Sliced;
        r.Size = new Vector2(6, 4);
        r.Draw(list);
        var v = list.Vertices;
        Assert.Equal(9 * 6, v.Length);
        // The sorted sets boil 54 vertices down to the grid lines they lie on; rounding merges
        // values that differ only by float error.
        var xs = new SortedSet<float>();
        var ys = new SortedSet<float>();
        var us = new SortedSet<float>();
        foreach (var vertex in v)
        {
            xs.Add(MathF.Round(vertex.Position.X, 4));
            ys.Add(MathF.Round(vertex.Position.Y, 4));
            us.Add(MathF.Round(vertex.Uv.X, 4));
        }
        Assert.Equal(new[] { -3f, -2f, 2f, 3f }, xs);
        Assert.Equal(new[] { -2f, -1f, 1f, 2f }, ys);
        Assert.Equal(new[] { 0f, 0.3333f, 0.6667f, 1f }, us);
    }

    [Fact]
    public void SlicedBordersShrinkWhenTheSizeIsSmallerThanThey()
    {
        var r = Make(SpriteOf(30, 30, 10, new Vector2(0.5f, 0.5f), new Vector4(10, 10, 10, 10)));
        r.DrawMode = SpriteDrawMode.Sliced;
        r.Size = new Vector2(1, 1);
        r.Draw(list);
        // Two borders of 1 unit do not fit in a size of 1, so they shrink until they meet. The
        // middle row and column vanish, and four corner patches are left.
        Assert.Equal(4 * 6, list.Vertices.Length);
        Assert.True(r.TryGetWorldBounds(out var bounds));
        Assert.Equal(1f, bounds.Width, 4);
    }

    [Fact]
    public void TiledRepeatsTheSpriteAndCutsTheLastRepeatShort()
    {
        var r = Make(SpriteOf(10, 10, 10, Vector2.Zero));
        r.DrawMode = SpriteDrawMode.Tiled;
        r.Size = new Vector2(2.5f, 1);
        r.Draw(list);
        var v = list.Vertices;
        // A tile is 1 unit wide, so a width of 2.5 takes two whole quads and a cut one.
        Assert.Equal(3 * 6, v.Length);
        // The third quad starts at x = 2 and is half a tile wide, showing half the sprite.
        AssertNear(new Vector2(2, 0), v[12].Position);
        AssertNear(new Vector2(2.5f, 1), v[14].Position);
        Assert.Equal(0.5f, v[14].Uv.X, 4);
    }

    [Fact]
    public void ZeroSizeTakesTheSpritesOwnSizeInSlicedMode()
    {
        var r = Make(SpriteOf(20, 10, 10, Vector2.Zero));
        r.DrawMode = SpriteDrawMode.Sliced;
        // Size is left at its default of zero, so the rect is 20/10 by 10/10 units, measured from
        // the pivot.
        Assert.Equal(new RectF(0, 0, 2, 1), r.LocalRect);
    }

    /// <summary>
    /// The arcs are cut away from the two sides of the full turn, so the share left is 1 - (arc1 +
    /// arc2) / 360, and nothing once they meet or overlap. Arcs of 135 and 0 leave 0.625; 200 and
    /// 200 exceed the turn and leave an empty list.
    /// </summary>
    [Theory]
    [InlineData(0f, 180f, 0.5f)]
    [InlineData(90f, 0f, 0.75f)]
    [InlineData(45f, 45f, 0.75f)]
    [InlineData(135f, 0f, 0.625f)]
    [InlineData(0f, 360f, 0f)]
    [InlineData(200f, 200f, 0f)]
    public void RadialFillDrawsTheSectorBetweenTheArcs(float arc1, float arc2, float share)
    {
        // A square, so a sector's share of the area equals its share of the circle at these angles.
        var r = Make(SpriteOf(100, 100, 100, new Vector2(0.5f, 0.5f)));
        r.RadialFill = true;
        r.Arc1 = arc1;
        r.Arc2 = arc2;
        r.Draw(list);
        if (share == 0f) Assert.Empty(list.Vertices.ToArray());
        else Assert.Equal(share, Area(list.Vertices), 3);
    }

    [Fact]
    public void RadialFillStartsAtTheTopAndRunsClockwise()
    {
        var r = Make(SpriteOf(100, 100, 100, new Vector2(0.5f, 0.5f)));
        // Setting the arc by its parameter name also switches the radial fill on, so RadialFill is
        // not set here.
        r.SetFloat("_Arc2", 270); // only the first quarter: from the top to the right
        r.Draw(list);
        Assert.Equal(0.25f, Area(list.Vertices), 3);
        foreach (var v in list.Vertices)
        {
            Assert.True(v.Position.X >= -1e-4f && v.Position.Y >= -1e-4f, $"{v.Position} is outside the top right quarter");
            // The sprite is 1 unit wide around its centre, so u is x + 0.5 throughout: the sector
            // cuts the picture and does not squeeze it.
            Assert.Equal(v.Position.X + 0.5f, v.Uv.X, 4);
        }
    }

    [Fact]
    public void FlashDrawsTheWhiteShapeOverTheSpriteWithTheFlashAsAlpha()
    {
        // Two pixels of one colour, opaque and clear, show that the flash texture swaps colour for
        // white but keeps alpha.
        var texture = new Texture("t", 2, 1);
        texture.SetPixel(0, 0, new Color(0.2f, 0.4f, 0.6f, 1f));
        texture.SetPixel(1, 0, new Color(0.2f, 0.4f, 0.6f, 0f));
        var r = Make(new Sprite("s", texture, pixelsPerUnit: 2));
        r.Color = Color.White.WithAlpha(0.5f);
        r.FlashAmount = 0.6f;
        r.Draw(list);
        Assert.Equal(2, list.Commands.Length);
        var flash = list.Commands[1];
        Assert.NotSame(texture, flash.Texture);
        Assert.Equal(Color.White, flash.Texture!.GetPixel(0, 0));
        Assert.Equal(0, flash.Texture.GetPixel(1, 0).A8);
        // The tint's alpha scales the flash: 0.5 × 0.6 = 0.3.
        Assert.Equal(0.3f, list.Vertices[flash.FirstVertex].Color.A, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FlashAndShineCopyOnlyTheSpritesRectangleOfItsAtlasPage(bool shine)
    {
        var atlas = new TextureAtlas(pageSize: 64, padding: 2);
        // The neighbour goes in first and is half opaque, so pixels copied from the wrong part of
        // the page would show.
        var neighbour = new Texture("n", 9, 6);
        for (var i = 0; i < 9 * 6; i++) neighbour.SetPixel(i % 9, i / 9, Color.White.WithAlpha(0.5f));
        atlas.Add(neighbour);
        var image = new Texture("i", 5, 4);
        // The alphas run from 1/32 to 20/32 without repeating, so a copy shifted by a single pixel
        // cannot match.
        for (var i = 0; i < 5 * 4; i++) image.SetPixel(i % 5, i / 5, new Color(0.1f, 0.2f, 0.3f, (1 + i) / 32f));
        var (page, rect) = atlas.Add(image);
        var r = Make(new Sprite("s", page, rect, pixelsPerUnit: 5));
        if (shine)
        {
            // A band as wide as the sprite and centred on it reaches both sides, so the effect's
            // outer corners are the sprite's corners, as the measuring below needs.
            r.ShineWidth = 1f;
            r.ShineLocation = 0.5f;
        }
        else
        {
            r.FlashAmount = 1f;
        }
        r.Draw(list);
        var effect = list.Commands[1];
        var silhouette = effect.Texture!;
        // The rectangle with the few pixels around it that filtering reads, not the page.
        Assert.InRange(silhouette.Width, 5, 5 + 4);
        Assert.InRange(silhouette.Height, 4, 4 + 4);

        // Where the effect's corners read the silhouette, it is the page's alpha in white, all
        // round: the sprite's own pixels, and its padding.
        var uMin = float.MaxValue;
        // The smallest u and the largest v mark the sprite's top left corner within the
        // silhouette.
        var vMax = float.MinValue;
        foreach (var v in list.Vertices.Slice(effect.FirstVertex, effect.VertexCount))
        {
            uMin = MathF.Min(uMin, v.Uv.X);
            vMax = MathF.Max(vMax, v.Uv.Y);
        }
        // Turns that corner into whole pixels, which is the margin around the sprite. In a
        // silhouette 9 wide, u = 2/9 gives 2. Rows count from the top, so v is turned over first.
        var left = (int)MathF.Round(uMin * silhouette.Width);
        var top = (int)MathF.Round((1f - vMax) * silhouette.Height);
        var pageLeft = (int)rect.X;
        // The atlas rect counts y from the bottom and GetPixel from the top, so the rect's top
        // edge gives its first row.
        var pageTop = page.Height - (int)rect.YMax;
        for (var y = 0; y < silhouette.Height; y++)
        for (var x = 0; x < silhouette.Width; x++)
        {
            // Inside the margin x - left or y - top is negative, which reads the page's padding
            // beside the sprite.
            var expected = page.GetPixel(pageLeft + x - left, pageTop + y - top).A8;
            Assert.Equal(Color.FromBytes(255, 255, 255, expected), silhouette.GetPixel(x, y));
        }
        // Ties the result to the source image too; the loop alone would accept a page that was
        // itself wrong.
        Assert.Equal(image.GetPixel(0, 0).A8, silhouette.GetPixel(left, top).A8);
    }

    [Fact]
    public void ShineBandCrossesTheSpriteAndFadesAtItsEdges()
    {
        var r = Make(SpriteOf(100, 100, 100, new Vector2(0.5f, 0.5f)));
        r.ShineWidth = 0.2f;
        r.ShineColor = Color.White.WithAlpha(0.8f);
        r.ShineLocation = 0f;
        r.Draw(list);
        Assert.Single(list.Commands.ToArray()); // off the left edge: only the sprite

        list.Clear();
        r.ShineLocation = 0.5f;
        r.Draw(list);
        var band = list.Commands[1];
        // Twelve vertices make two quads, enough for one half that rises to the peak and one that
        // falls from it.
        Assert.Equal(12, band.VertexCount);
        var vertices = list.Vertices.Slice(band.FirstVertex, band.VertexCount);
        var peak = 0f;
        foreach (var v in vertices)
        {
            // A width of 0.2 around the sprite's centre gives x from -0.1 to 0.1, and the extra
            // 0.0001 allows for rounding.
            Assert.InRange(v.Position.X, -0.1001f, 0.1001f);
            if (MathF.Abs(v.Position.X) > 0.0999f) Assert.Equal(0f, v.Color.A, 4);
            peak = MathF.Max(peak, v.Color.A);
        }
        Assert.Equal(0.8f, peak, 4);
    }

    [Fact]
    public void NothingIsDrawnWithoutASpriteOrWithZeroAlpha()
    {
        var r = Make(SpriteOf(10, 10, 10, Vector2.Zero));
        r.Color = Color.White.WithAlpha(0);
        // A full flash is set as well, to show that zero alpha silences the effects along with the
        // sprite.
        r.FlashAmount = 1;
        Assert.False(r.TryGetWorldBounds(out _));
        r.Draw(list);
        // Alpha is restored first, so that the second draw is empty because of the missing sprite
        // alone.
        r.Color = Color.White;
        r.Sprite = null;
        r.Draw(list);
        // The list is not cleared in between, so this one check covers both draws.
        Assert.Empty(list.Commands.ToArray());
    }

    [Fact]
    public void ShaderParameterNamesReachTheEffectsAndUnknownNamesWarnOnce()
    {
        var r = Make(SpriteOf(10, 10, 10, Vector2.Zero));
        r.SetFloat("_Arc1", 120);
        r.SetFloat("_FlashAmount", 0.25f);
        r.SetFloat("_ShineLocation", 0.5f);
        Assert.True(r.RadialFill);
        Assert.Equal(120f, r.Arc1);
        Assert.Equal(0.25f, r.GetFloat("_FlashAmount"));
        Assert.Equal(0.5f, r.ShineLocation);
        // Capturing starts after the known names were set, so the single warning counted belongs
        // to the unknown one.
        using var capture = new LogCapture();
        r.SetFloat("_NoSuchThing42", 1);
        r.SetFloat("_NoSuchThing42", 2);
        Assert.Single(capture.Messages(LogLevel.Warning));
    }
}
