/*
 * Checks how recipe JSON becomes canvas, pivot, border and shape values, and how broken recipes
 * are refused. The tests call SpriteRecipeReader.Parse directly and look at the returned recipe or
 * at the message of the FormatException. The culture test also changes the current thread's
 * culture and has to put it back.
 */
using System.Numerics;
using Lumora.Engine.Rendering;

namespace Lumora.Engine.Tests.Rendering;

public class SpriteRecipeReaderTests
{
    [Fact]
    public void ReadsCanvasPivotBordersAndShapes()
    {
        // The text holds a comment and a trailing comma after the shapes, both outside strict
        // JSON, so this passes only while the reader accepts them.
        var recipe = SpriteRecipeReader.Parse("""
            {
              // comments are allowed
              "size": [64, 32], "pixelsPerUnit": 50, "pivot": [0.5, 0], "border": [4, 5, 6, 7],
              "shapes": [ { "shape": "roundedRect", "at": [0, 0], "size": [64, 32], "radius": 40, "fill": "#11223344" } ],
            }
            """);
        Assert.Equal(64, recipe.Width);
        Assert.Equal(32, recipe.Height);
        Assert.Equal(50f, recipe.PixelsPerUnit);
        Assert.Equal(new Vector2(0.5f, 0f), recipe.Pivot);
        Assert.Equal(new Vector4(4, 5, 6, 7), recipe.Border);
        var shape = Assert.Single(recipe.Shapes);
        Assert.Equal(SpriteShapeKind.RoundedRectangle, shape.Kind);
        Assert.Equal(16f, shape.Radius); // clamped to half the shorter side
        // In an eight-digit colour the last pair is alpha, here 0x44.
        Assert.Equal(Color.FromBytes(0x11, 0x22, 0x33, 0x44), shape.Fill);
    }

    /// <summary>
    /// Each row pairs a recipe with a piece of the message it must cause. A size that is zero,
    /// fractional or too large gives the same message. The border row fails on a sum: 6 + 6 = 12
    /// does not fit in 10, though either side alone would. Shapes are numbered from 1 in messages.
    /// The image row fails because Parse gets no loader here.
    /// </summary>
    [Theory]
    [InlineData("""not json""", "not valid JSON")]
    [InlineData("""[1, 2]""", "must be an object")]
    [InlineData("""{ "shapes": [] }""", "'size' is missing")]
    [InlineData("""{ "size": [0, 10] }""", "'size' must be two whole numbers")]
    [InlineData("""{ "size": [10.5, 10] }""", "'size' must be two whole numbers")]
    [InlineData("""{ "size": [5000, 10] }""", "'size' must be two whole numbers")]
    [InlineData("""{ "size": [10, 10], "pixelsPerUnit": 0 }""", "'pixelsPerUnit' must be positive")]
    [InlineData("""{ "size": [10, 10], "border": [6, 0, 6, 0] }""", "'border'")]
    [InlineData("""{ "size": [10, 10], "shapes": [ { "shape": "star", "fill": "#FFFFFF" } ] }""", "unknown kind 'star'")]
    [InlineData("""{ "size": [10, 10], "shapes": [ { "shape": "circle", "center": [5, 5], "radius": 3, "fill": "red" } ] }""", "'fill' must be a colour")]
    [InlineData("""{ "size": [10, 10], "shapes": [ { "shape": "circle", "center": [5, 5], "fill": "#FF0000" } ] }""", "'radius' is missing")]
    [InlineData("""{ "size": [10, 10], "shapes": [ { "shape": "circle", "center": [5, 5], "radius": 3 } ] }""", "needs a 'fill' or a 'stroke'")]
    [InlineData("""{ "size": [10, 10], "shapes": [ { "shape": "polygon", "points": [[0, 0], [1, 1]], "fill": "#FF0000" } ] }""", "at least 3 points")]
    [InlineData("""{ "size": [10, 10], "shapes": [ { "shape": "line", "points": [[0, 0], [1, 1]], "fill": "#FF0000" } ] }""", "a line needs a 'stroke'")]
    [InlineData("""{ "size": [10, 10], "shapes": [ { "shape": "rect", "at": [0, 0], "size": [2, "x"], "fill": "#FF0000" } ] }""", "shape 1 (rect) 'size' must be a number")]
    [InlineData("""{ "size": [10, 10], "image": "a.png" }""", "'image' cannot be loaded")]
    public void BrokenRecipesSayWhatIsWrong(string json, string expected)
    {
        // Assert.Throws wants exactly FormatException, so a JSON parser's own exception escaping
        // from Parse would fail the test.
        var e = Assert.Throws<FormatException>(() => SpriteRecipeReader.Parse(json));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void NumbersAreReadTheSameUnderACommaDecimalCulture()
    {
        var previous = Thread.CurrentThread.CurrentCulture;
        // German uses the comma for decimals and the dot for grouping, so a culture-bound parse
        // would read 12.5 as 125.
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var recipe = SpriteRecipeReader.Parse("""{ "size": [10, 10], "pixelsPerUnit": 12.5, "pivot": [0.25, 0.75] }""");
            Assert.Equal(12.5f, recipe.PixelsPerUnit);
            Assert.Equal(new Vector2(0.25f, 0.75f), recipe.Pivot);
        }
        finally
        {
            // The thread may go on to run other tests, so the culture is restored even when an
            // assertion throws.
            Thread.CurrentThread.CurrentCulture = previous;
        }
    }
}
