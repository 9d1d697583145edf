using Lumora.Engine.Rendering;

namespace Lumora.Engine.Tests.Rendering;

public class SpriteRasterizerTests
{
    /// <summary>The pixel at (x, y) counted from the bottom left, as recipes count.</summary>
    internal static Color PixelAt(Texture t, int x, int y) => t.GetPixel(x, t.Height - 1 - y);

    private static Texture Paint(string shapesJson, int size = 32) =>
        SpriteRasterizer.Rasterize(SpriteRecipeReader.Parse($$"""{ "size": [{{size}}, {{size}}], "shapes": [ {{shapesJson}} ] }"""), "test");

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
        Assert.Equal(0, PixelAt(t, outsideX, outsideY).A8);
    }

    [Fact]
    public void EdgePixelsCarryPartialCoverageInTheShapesOwnColour()
    {
        // The right edge at x = 10.5 cuts pixel 10 in half.
        var t = Paint("""{ "shape": "rect", "at": [0, 0], "size": [10.5, 32], "fill": "#2080FF" }""");
        var edge = PixelAt(t, 10, 5);
        Assert.InRange(edge.A8, 120, 136);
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
        var mixed = PixelAt(t, 4, 16);
        Assert.Equal(255, mixed.A8);
        Assert.InRange(mixed.R8, 125, 129);
        Assert.InRange(mixed.B8, 126, 130);
        Assert.Equal(Color.FromBytes(0, 255, 0), PixelAt(t, 24, 16));
        Assert.Equal(Color.FromBytes(0, 0, 0), PixelAt(t, 16, 16));
    }

    [Fact]
    public void ClearPixelsBesidePaintTakeItsColourSoFilteringDoesNotDarkenEdges()
    {
        var t = Paint("""{ "shape": "rect", "at": [0, 0], "size": [8, 32], "fill": "#FFCC00" }""");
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
        image.SetPixel(0, 0, Color.Red);
        image.SetPixel(1, 0, Color.Red);
        image.SetPixel(0, 1, Color.Green);
        image.SetPixel(1, 1, Color.Green);
        var recipe = SpriteRecipeReader.Parse("""{ "image": "img.png", "shapes": [ { "shape": "rect", "at": [1, 0], "size": [1, 1], "fill": "#0000FF" } ] }""", _ => image);
        var t = SpriteRasterizer.Rasterize(recipe, "test");
        Assert.Equal(2, t.Width);
        Assert.Equal(Color.Red, PixelAt(t, 0, 1));
        Assert.Equal(Color.Green, PixelAt(t, 0, 0));
        Assert.Equal(Color.Blue, PixelAt(t, 1, 0));
    }
}
