/*
 * Checks the geometry an Image produces for its radial, linear, sliced and aspect-preserving
 * forms, and that a redrawn image follows changes made after its first draw. The shape tests draw
 * one image in a fresh UIFixture and compare positions and texture coordinates, or for radial
 * fills the covered area and its centroid. The redraw test runs once for each entry of
 * imageChanges and compares an image changed after drawing with one changed before its first draw.
 * Both rely on vertices coming in threes, one triangle each, and six to a quad.
 */
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.UI;

namespace Lumora.Engine.Tests.UI;

public class ImageTests
{
    /// <summary>
    /// Origins 0 to 3 start the sweep at the bottom, right, top and left. A quarter turned
    /// clockwise from the bottom covers the lower left quadrant, hence (-1, -1); counter-clockwise
    /// it covers the lower right, (1, -1). A zero sign means that axis isn't checked, so the 0.75
    /// case tests its area alone.
    /// </summary>
    [Theory]
    // width, height, amount, origin, clockwise → covered area share, and the quadrant of the covered part's centroid (sign x, sign y; 0 for centred)
    [InlineData(100, 100, 0f, 0, true, 0f, 0, 0)]
    [InlineData(100, 100, 0.25f, 0, true, 0.25f, -1, -1)]
    [InlineData(100, 100, 0.25f, 0, false, 0.25f, 1, -1)]
    [InlineData(100, 100, 0.25f, 2, true, 0.25f, 1, 1)]
    [InlineData(100, 100, 0.25f, 1, true, 0.25f, 1, -1)]
    [InlineData(100, 100, 0.125f, 0, true, 0.125f, -1, -1)]
    [InlineData(200, 100, 0.25f, 3, true, 0.25f, -1, 1)]
    [InlineData(200, 100, 0.5f, 0, true, 0.5f, -1, 0)]
    [InlineData(200, 100, 0.75f, 0, true, 0.75f, 0, 0)]
    [InlineData(100, 100, 1f, 0, true, 1f, 0, 0)]
    public void RadialFillCoversItsShareOfTheRectangle(float w, float h, float amount, int origin, bool clockwise, float share, int qx, int qy)
    {
        using var ui = new UIFixture();
        var image = ui.ImageAt("Dial", null, 500, 500, w, h);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = amount;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        var v = ui.Draw().Vertices;
        var (area, centroid) = AreaAndCentroid(v);
        // For example, a quarter of the 200 × 100 dial must cover 0.25 × 200 × 100 = 5000 square
        // pixels.
        Assert.Equal(share * w * h, area, 1);
        // An empty fill has no centroid to compare, so the area check is all there is for amount
        // 0.
        if (area <= 0) return;
        var center = new Vector2(500 + w / 2, 500 + h / 2);
        if (qx != 0) Assert.Equal(qx, Math.Sign(centroid.X - center.X));
        if (qy != 0) Assert.Equal(qy, Math.Sign(centroid.Y - center.Y));
    }

    /// <summary>
    /// With 0.3 of a 100 pixel bar shown, origin 0 keeps the left or bottom 30 pixels and origin 1
    /// the right or top ones, which start at 500 + 70 = 570. The texture is cropped the same way,
    /// from 0.7 to 1, and not squeezed into the visible part.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 500, 500, 30, 100, 0, 0, 0.3f, 1)]
    [InlineData(FillMethod.Horizontal, 1, 570, 500, 30, 100, 0.7f, 0, 0.3f, 1)]
    [InlineData(FillMethod.Vertical, 0, 500, 500, 100, 30, 0, 0, 1, 0.3f)]
    [InlineData(FillMethod.Vertical, 1, 500, 570, 100, 30, 0, 0.7f, 1, 0.3f)]
    public void LinearFillShowsThePartNearItsOrigin(FillMethod method, int origin, float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        using var ui = new UIFixture();
        var image = ui.ImageAt("Bar", null, 500, 500, 100, 100);
        image.Sprite = new Sprite("bar", new Texture("bar", 10, 10));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.3f;
        var vertices = ui.Draw().Vertices;
        Assert.Equal(6, vertices.Length);
        // Vertices 0 and 2 are opposite corners, so together they fix the whole rectangle and its
        // texture area.
        AssertNear(new Vector2(x, y), vertices[0].Position);
        AssertNear(new Vector2(x + w, y + h), vertices[2].Position);
        AssertNear(new Vector2(u, v), vertices[0].Uv);
        AssertNear(new Vector2(u + uw, v + vh), vertices[2].Uv);
    }

    [Fact]
    public void SlicedImageKeepsItsBordersAndMayLeaveTheCentreOut()
    {
        using var ui = new UIFixture();
        var image = ui.ImageAt("Panel", null, 0, 0, 100, 50);
        image.Sprite = new Sprite("panel", new Texture("panel", 30, 30), border: new Vector4(10, 10, 10, 10));
        image.Type = ImageType.Sliced;
        var v = ui.Draw().Vertices;
        // Borders on all sides cut the image into 3 × 3 quads of six vertices each.
        Assert.Equal(9 * 6, v.Length);
        // The centre part (the fifth quad) spans the rectangle less the borders, and the sprite's middle third.
        AssertNear(new Vector2(10, 10), v[4 * 6].Position);
        AssertNear(new Vector2(90, 40), v[4 * 6 + 2].Position);
        // The border is 10 of the texture's 30 pixels, so the centre starts at 10 / 30 on both
        // axes.
        AssertNear(new Vector2(1 / 3f, 1 / 3f), v[4 * 6].Uv);
        image.FillCenter = false;
        Assert.Equal(8 * 6, ui.Draw().Vertices.Length);
        // Borders wider than the rectangle shrink in proportion.
        image.RectTransform.SizeDelta = new Vector2(10, 50);
        var narrow = ui.Draw().Vertices;
        // The side borders need 10 + 10 pixels but have 10, so each shrinks to 5. The height of 50
        // has room, so the vertical ones stay 10. Vertex 2 is the upper right corner of the first
        // quad, the lower left border piece.
        AssertNear(new Vector2(5, 10), narrow[2].Position);
    }

    [Fact]
    public void PreserveAspectFitsTheSpriteByThePivot()
    {
        using var ui = new UIFixture();
        var image = ui.ImageAt("Icon", null, 0, 0, 100, 100);
        image.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        image.Sprite = new Sprite("wide", new Texture("wide", 100, 50));
        image.PreserveAspect = true;
        var v = ui.Draw().Vertices;
        // The centred pivot makes the rectangle run from -50 to 50. The sprite is twice as wide as
        // high, so it fills the width of 100 and takes a height of 50, placed around the pivot
        // from -25 to 25.
        AssertNear(new Vector2(-50, -25), v[0].Position);
        AssertNear(new Vector2(50, 25), v[2].Position);
        // The preferred size comes from the sprite's 100 × 50, not from the square rectangle.
        Assert.Equal(100, image.PreferredWidth);
        Assert.Equal(50, image.PreferredHeight);
    }

    /// <summary>
    /// Shared by all the redraw cases, so a change must give the image another sprite and leave
    /// this one as it is.
    /// </summary>
    private static readonly Sprite Framed = new("framed", new Texture("framed", 30, 30), border: new Vector4(10, 10, 10, 10));

    /// <summary>Each case changes one thing an image is drawn from, after it was drawn once.</summary>
    private static readonly Dictionary<string, Action<Image>> imageChanges = new()
    {
        ["colour"] = i => i.Color = new Color(1, 0, 0),
        ["tint"] = i => i.Tint = new Color(0.5f, 0.5f, 0.5f),
        ["group opacity"] = i => i.SceneObject.Parent!.GetComponent<CanvasGroup>()!.Alpha = 0.5f,
        ["sprite"] = i => i.Sprite = new Sprite("other", new Texture("other", 30, 30), border: new Vector4(5, 5, 5, 5)),
        ["type"] = i => i.Type = ImageType.Simple,
        ["centre left out"] = i => i.FillCenter = false,
        ["border scale"] = i => i.PixelsPerUnitMultiplier = 2,
        ["fill"] = i => { i.Type = ImageType.Filled; i.FillAmount = 0.4f; },
        ["size"] = i => i.RectTransform.SizeDelta = new Vector2(120, 40),
        ["pivot"] = i => i.RectTransform.Pivot = new Vector2(0.5f, 0.5f),
        ["moved by its transform"] = i => i.Transform.LocalPosition += new Vector3(7, 3, 0),
        ["parent scaled"] = i => i.SceneObject.Parent!.Transform.LocalScale = new Vector3(2, 2, 1),
        ["parent turned"] = i => i.SceneObject.Parent!.Transform.LocalRotation = 30,
    };

    /// <summary>
    /// The cases carry just the names, and the test looks the action up by its name. A new entry in
    /// the dictionary therefore becomes a case by itself.
    /// </summary>
    public static TheoryData<string> ImageChanges => new(imageChanges.Keys);

    [Theory]
    [MemberData(nameof(ImageChanges))]
    public void ImageDrawnAgainAfterAChangeDrawsWhatAFreshOneWould(string change)
    {
        // Builds the same tree for both fixtures. Some changes reach through the parent and need
        // its CanvasGroup, and the bordered sprite with the Sliced type gives the centre and
        // border changes something to act on.
        Image Build(UIFixture ui)
        {
            var frame = ui.Element("Frame", null, 300, 200, 400, 400);
            frame.SceneObject.AddComponent<CanvasGroup>();
            var image = ui.ImageAt("Panel", frame.SceneObject, 20, 30, 200, 100);
            image.Sprite = Framed;
            image.Type = ImageType.Sliced;
            return image;
        }
        using var kept = new UIFixture();
        var image = Build(kept);
        // ToArray takes a snapshot that later draws can't alter. The second draw, with nothing
        // changed, must give the same vertices.
        var before = kept.Draw().Vertices.ToArray();
        Assert.Equal(before, kept.Draw().Vertices.ToArray());
        imageChanges[change](image);
        var after = kept.Draw().Vertices.ToArray();

        using var fresh = new UIFixture();
        // This image is changed before it is ever drawn, so nothing from an earlier draw can
        // affect the expected vertices.
        var other = Build(fresh);
        imageChanges[change](other);
        Assert.Equal(fresh.Draw().Vertices.ToArray(), after);
        // Guards the case itself: a change without a visible effect would pass the comparison
        // above even if redrawing ignored it.
        Assert.NotEqual(before, after);
        // And the next frame keeps the changed picture.
        Assert.Equal(after, kept.Draw().Vertices.ToArray());
    }

    /// <summary>
    /// Treats each three vertices as a triangle, takes its area as half the absolute cross product
    /// of two edges, so the winding doesn't matter, and weights the triangle's centre by that area.
    /// Overlapping triangles would count twice. With no area the centroid is zero, which avoids
    /// dividing by zero.
    /// </summary>
    private static (float Area, Vector2 Centroid) AreaAndCentroid(ReadOnlySpan<Vertex> v)
    {
        var area = 0f;
        var weighted = Vector2.Zero;
        for (var i = 0; i + 2 < v.Length; i += 3)
        {
            var a = v[i].Position;
            var b = v[i + 1].Position;
            var c = v[i + 2].Position;
            var t = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
            area += t;
            weighted += (a + b + c) / 3 * t;
        }
        return (area, area > 0 ? weighted / area : Vector2.Zero);
    }

    /// <summary>
    /// Compares each component to three decimals, since values such as 1/3 and 0.7 have no exact
    /// float.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }
}
