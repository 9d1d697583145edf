/*
 * Paints small sprite recipes and reads pixels back to check fills, strokes, soft edges,
 * compositing and images. Paint joins the recipe reader to the rasterizer, and PixelAt turns
 * recipe coordinates, whose y runs up, into texture rows. The two comparison theories hand one
 * parsed recipe to both PlainRasterizer and SpriteRasterizer, and AssertSamePicture then demands
 * equal bytes, so a shortcut in the latter may not change a single channel.
 */
using Lumora.Engine.Rendering;

namespace Lumora.Engine.Tests.Rendering;

/// <summary>
/// Textures store their top row first, so on a canvas 32 high, recipe row 0 is texture row 31.
/// </summary>
public class SpriteRasterizerTests
{
    /// <summary>The pixel at (x, y) counted from the bottom left, as recipes count.</summary>
    internal static Color PixelAt(Texture t, int x, int y) => t.GetPixel(x, t.Height - 1 - y);

    /// <summary>
    /// The shapes text lands between the brackets of a JSON array, so a test can pass several
    /// shapes parted by commas. With the $$ prefix, single braces stay plain JSON and double braces
    /// insert values.
    /// </summary>
    private static Texture Paint(string shapesJson, int size = 32) =>
        SpriteRasterizer.Rasterize(SpriteRecipeReader.Parse($$"""{ "size": [{{size}}, {{size}}], "shapes": [ {{shapesJson}} ] }"""), "test");

    /// <summary>
    /// Each row gives a pixel that must be painted and one that must stay clear. The rect at [4,
    /// 20] covers y 20 to 28, so (8, 24) is red and (8, 8) clear; with y running down, the two
    /// would swap. The stroked circle and ellipse have no fill, so their centres stay clear.
    /// </summary>
    [Theory]
    [InlineData("""{ "shape": "rect", "at": [4, 4], "size": [8, 8], "fill": "#FF0000" }""", 8, 8, 1, 1)]
    [InlineData("""{ "shape": "rect", "at": [4, 20], "size": [8, 8], "fill": "#FF0000" }""", 8, 24, 8, 8)]
    [InlineData("""{ "shape": "roundedRect", "at": [0, 0], "size": [32, 32], "radius": 12, "fill": "#FF0000" }""", 16, 16, 1, 1)]
    [InlineData("""{ "shape": "circle", "center": [16, 16], "radius": 10, "fill": "#FF0000" }""", 16, 24, 16, 28)]
    [InlineData("""{ "shape": "ellipse", "center": [16, 16], "radii": [14, 5], "fill": "#FF0000" }""", 28, 16, 16, 23)]
    [InlineData("""{ "shape": "polygon", "points": [[2, 2], [30, 2], [16, 30]], "fill": "#FF0000" }""", 16, 10, 3, 28)]
    [InlineData("""{ "shape": "line", "points": [[2, 16], [30, 16]], "stroke": "#FF0000", "strokeWidth": 4 }""", 16, 16, 16, 20)]
    [InlineData("""{ "shape": "circle", "center": [16, 16], "radius": 10, "stroke": "#FF0000", "strokeWidth": 4 }""", 16, 26, 16, 16)]
    [InlineData("""{ "shape": "ellipse", "center": [16, 16], "radii": [12, 8], "stroke": "#FF0000", "strokeWidth": 4 }""", 4, 16, 16, 16)]
    public void PaintsInsideAndLeavesOutsideClear(string shape, int insideX, int insideY, int outsideX, int outsideY)
    {
        var t = Paint(shape);
        Assert.Equal(Color.FromBytes(255, 0, 0), PixelAt(t, insideX, insideY));
        // Alpha alone is checked, because a clear pixel may carry the colour of the paint beside
        // it.
        Assert.Equal(0, PixelAt(t, outsideX, outsideY).A8);
    }

    [Fact]
    public void EdgePixelsCarryPartialCoverageInTheShapesOwnColour()
    {
        // The right edge at x = 10.5 cuts pixel 10 in half.
        var t = Paint("""{ "shape": "rect", "at": [0, 0], "size": [10.5, 32], "fill": "#2080FF" }""");
        var edge = PixelAt(t, 10, 5);
        // Half of 255 is about 128, and the range allows 8 either way for how coverage is sampled.
        Assert.InRange(edge.A8, 120, 136);
        // Coverage must go into alpha alone. Colour bytes scaled by it would darken the edge a
        // second time when the sprite is blended.
        Assert.Equal((byte)0x20, edge.R8);
        Assert.Equal((byte)0x80, edge.G8);
        Assert.Equal((byte)0xFF, edge.B8);
        Assert.Equal(255, PixelAt(t, 9, 5).A8);
    }

    [Fact]
    public void LaterShapesAreCompositedOverEarlierOnes()
    {
        var t = Paint("""
            { "shape": "rect", "at": [0, 0], "size": [32, 32], "fill": "#FF0000" },
            { "shape": "rect", "at": [0, 0], "size": [16, 32], "fill": "#0000FF80" },
            { "shape": "rect", "at": [16, 0], "size": [16, 32], "fill": "#00FF00", "stroke": "#000000", "strokeWidth": 2 }
            """);
        // Blue with alpha 0x80 covers 128/255 of the opaque red, which leaves about 127 red and
        // 128 blue, while alpha stays full.
        var mixed = PixelAt(t, 4, 16);
        Assert.Equal(255, mixed.A8);
        Assert.InRange(mixed.R8, 125, 129);
        Assert.InRange(mixed.B8, 126, 130);
        Assert.Equal(Color.FromBytes(0, 255, 0), PixelAt(t, 24, 16));
        // The stroke runs along the edge x = 16 and is painted over its own shape's fill, so this
        // pixel is black and not green.
        Assert.Equal(Color.FromBytes(0, 0, 0), PixelAt(t, 16, 16));
    }

    [Fact]
    public void ClearPixelsBesidePaintTakeItsColourSoFilteringDoesNotDarkenEdges()
    {
        var t = Paint("""{ "shape": "rect", "at": [0, 0], "size": [8, 32], "fill": "#FFCC00" }""");
        // The rect ends at x = 8, so pixel 8 is the first clear one. Filtering mixes in its colour
        // even at zero alpha, and black there would show as a dark rim.
        var beside = PixelAt(t, 8, 16);
        Assert.Equal(0, beside.A8);
        Assert.Equal((byte)0xFF, beside.R8);
        Assert.Equal((byte)0xCC, beside.G8);
    }

    [Fact]
    public void ImageIsPaintedUnderTheShapesWithTheCanvasOriginAtTheBottom()
    {
        // A 2 × 2 image: top row red, bottom row green.
        var image = new Texture("img", 2, 2);
        // SetPixel counts rows from the top, unlike the recipe's coordinates.
        image.SetPixel(0, 0, Color.Red);
        image.SetPixel(1, 0, Color.Red);
        image.SetPixel(0, 1, Color.Green);
        image.SetPixel(1, 1, Color.Green);
        // The second argument turns an image name into a texture; this one returns the same image
        // for any name. The recipe has no size, so the canvas takes the image's 2 × 2.
        var recipe = SpriteRecipeReader.Parse("""{ "image": "img.png", "shapes": [ { "shape": "rect", "at": [1, 0], "size": [1, 1], "fill": "#0000FF" } ] }""", _ => image);
        var t = SpriteRasterizer.Rasterize(recipe, "test");
        Assert.Equal(2, t.Width);
        Assert.Equal(Color.Red, PixelAt(t, 0, 1));
        Assert.Equal(Color.Green, PixelAt(t, 0, 0));
        // The blue rect at [1, 0] replaces the green pixel at the bottom right; with y running
        // down it would have hit the red row.
        Assert.Equal(Color.Blue, PixelAt(t, 1, 0));
    }

    /// <summary>Every recipe the game ships, by its path under the sprite folder.</summary>
    public static TheoryData<string> ShippedRecipes()
    {
        var data = new TheoryData<string>();
        var folder = Path.Combine(ContentFolder.Find(), "Sprites");
        // The file system promises no order, so an ordinal sort keeps the cases in the same
        // sequence on different machines.
        foreach (var path in Directory.EnumerateFiles(folder, "*" + SpriteLibrary.RecipeExtension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(folder, path));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedRecipes))]
    public void EveryShippedRecipePaintsTheSamePixelsAsPaintingEveryPixel(string file)
    {
        var path = Path.Combine(ContentFolder.Find(), "Sprites", file);
        // Image names are resolved against the folder of the recipe itself, not the root of the
        // sprite folder.
        var recipe = SpriteRecipeReader.Parse(File.ReadAllText(path), image => TextureLoader.LoadFile(Path.Combine(Path.GetDirectoryName(path)!, image)));
        AssertSamePicture(PlainRasterizer.Rasterize(recipe, file), SpriteRasterizer.Rasterize(recipe, file));
    }

    /// <summary>
    /// Sizes and positions are chosen so that edges fall between pixels and off the canvas. The
    /// first rect of the second row starts at x = -20 and is 400 wide, so both sides lie outside,
    /// while its top edge at 10.25 + 133.3 = 143.55 cuts through a pixel row.
    /// </summary>
    [Theory]
    // Large shapes whose insides are filled without asking each pixel.
    [InlineData(300, """{ "shape": "polygon", "points": [[0, 0], [300, 0], [180, 290], [120, 290]], "fill": "#C8584A" }""")]
    [InlineData(300, """{ "shape": "rect", "at": [-20, 10.25], "size": [400, 133.3], "fill": "#F3E3C7" }, { "shape": "roundedRect", "at": [7.5, 7.5], "size": [280, 190], "radius": 40, "fill": "#9C6240A0", "stroke": "#7D4C30", "strokeWidth": 5 }""")]
    [InlineData(256, """{ "shape": "circle", "center": [128, 128], "radius": 127.7, "fill": "#FFFFFF80" }, { "shape": "circle", "center": [128, 128], "radius": 90, "stroke": "#000000", "strokeWidth": 3.5 }""")]
    [InlineData(256, """{ "shape": "ellipse", "center": [128, 100], "radii": [127, 31], "fill": "#00000030" }, { "shape": "ellipse", "center": [128, 140], "radii": [60, 100], "stroke": "#2080FF", "strokeWidth": 4 }""")]
    // Thin and tiny things that live wholly in the edge band.
    [InlineData(64, """{ "shape": "ellipse", "center": [32, 32], "radii": [1, 20], "stroke": "#FF0000", "strokeWidth": 4 }, { "shape": "circle", "center": [10.3, 50.6], "radius": 0.4, "fill": "#00FF00" }""")]
    [InlineData(64, """{ "shape": "line", "points": [[1, 1], [63, 40], [5, 63]], "stroke": "#203040", "strokeWidth": 0.5 }, { "shape": "rect", "at": [30, 30], "size": [0.2, 10], "fill": "#FF0000" }""")]
    // A self-crossing polygon (even-odd), and shapes that run over the canvas's edges.
    [InlineData(200, """{ "shape": "polygon", "points": [[10, 10], [190, 150], [190, 10], [10, 150]], "fill": "#40A040", "stroke": "#000000", "strokeWidth": 2 }""")]
    [InlineData(200, """{ "shape": "circle", "center": [0, 200], "radius": 150, "fill": "#FFCC00" }, { "shape": "polygon", "points": [[-50, -50], [400, 100], [100, 400]], "fill": "#0000FF40" }""")]
    public void ShapesPaintTheSamePixelsAsPaintingEveryPixel(int size, string shapesJson)
    {
        var recipe = SpriteRecipeReader.Parse($$"""{ "size": [{{size}}, {{size}}], "shapes": [ {{shapesJson}} ] }""");
        AssertSamePicture(PlainRasterizer.Rasterize(recipe, "plain"), SpriteRasterizer.Rasterize(recipe, "fast"));
    }

    private static void AssertSamePicture(Texture expected, Texture actual)
    {
        // Sizes come first, since the loop indexes both arrays by the length of the first and
        // works out positions from its width.
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        var a = expected.Pixels;
        var b = actual.Pixels;
        for (var i = 0; i < a.Length; i++)
        {
            if (a[i] == b[i]) continue;
            // A pixel takes four bytes. With a width of 64, byte 4100 belongs to pixel 1025, which
            // is x = 1 in row 16.
            var pixel = i / 4;
            Assert.Fail($"pixel ({pixel % expected.Width}, {pixel / expected.Width} from the top) differs: {expected.GetPixel(pixel % expected.Width, pixel / expected.Width)} painted every pixel, {actual.GetPixel(pixel % expected.Width, pixel / expected.Width)} here");
        }
    }
}
