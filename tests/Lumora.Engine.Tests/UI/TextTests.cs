/*
 * Checks how Text wraps, measures, aligns, fits and draws, building one element per case through
 * MakeText on a fresh UIFixture. The layout cases read their results straight from the component,
 * without a draw. The two drawing cases filter the fixture's draw list through TextCommands, so
 * their indexes count text commands only, in drawing order.
 */
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.UI;

namespace Lumora.Engine.Tests.UI;

/// <summary>With the fixed-metrics font at size 20 a character is 10 wide, a space 20/3, a line 24 high.</summary>
public class TextTests
{
    /// <summary>
    /// The element's lower left corner is at (100, 100) on the canvas, which is where the drawing
    /// tests' positions come from.
    /// </summary>
    private static Text MakeText(UIFixture ui, string value, float width, float height, TextAnchor alignment = TextAnchor.UpperLeft, bool wrap = true)
    {
        var rt = ui.Element("Text", null, 100, 100, width, height);
        var text = rt.SceneObject.AddComponent<Text>();
        text.FontSize = 20;
        text.Alignment = alignment;
        text.WordWrap = wrap;
        text.Value = value;
        return text;
    }

    /// <summary>
    /// At width 100, "aaaa bbbb" takes 80 + 6.667 = 86.667 and a third word would reach 133.333, so
    /// it wraps. Spaces at a break add no width: "ab   cd" gives 20 and 20.
    /// </summary>
    [Theory]
    [InlineData("aaaa bbbb cccc", 100, new[] { 86.667f, 40 })]
    [InlineData("aaaa bbbb cccc", 1000, new[] { 133.333f })]
    [InlineData("abcdefghijkl", 55, new[] { 50f, 50, 20 })]
    [InlineData("Hello\nWorld!", 1000, new[] { 50f, 60 })]
    [InlineData("a\n\nb", 1000, new[] { 10f, 0, 10 })]
    [InlineData("ab   cd", 30, new[] { 20f, 20 })]
    [InlineData("", 100, new[] { 0f })]
    public void WordWrapBreaksAtSpacesAndInsideWordsTooLong(string value, float width, float[] lineWidths)
    {
        using var ui = new UIFixture();
        var text = MakeText(ui, value, width, 500);
        Assert.Equal(lineWidths.Length, text.LineCount);
        for (var i = 0; i < lineWidths.Length; i++) Assert.Equal(lineWidths[i], text.GetLineWidth(i), 3);
        // Empty lines keep their full height, and an empty text still counts as one line of 24.
        Assert.Equal(24 * lineWidths.Length, text.PreferredHeight, 3);
    }

    [Fact]
    public void PreferredWidthIgnoresWrappingAndTags()
    {
        using var ui = new UIFixture();
        var text = MakeText(ui, "<color=#FF0000>Hello</color>\nWorld!", 30, 30);
        // "World!" is the longer line at 6 × 10, though the element is only 30 wide.
        Assert.Equal(60, text.PreferredWidth, 3);
        text.Value = "a<size=40>B</size>";
        Assert.Equal(10 + 20, text.PreferredWidth, 3);
        // The largest run sets the line's height: size 40 gives 2 × 24.
        Assert.Equal(48, text.PreferredHeight, 3);
    }

    [Theory]
    // alignment → rendered bounds of "Hi" (20 × 24) in a 200 × 100 rectangle whose pivot is its lower left
    [InlineData(TextAnchor.UpperLeft, 0, 76)]
    [InlineData(TextAnchor.MiddleCenter, 90, 38)]
    [InlineData(TextAnchor.LowerRight, 180, 0)]
    public void RenderedBoundsFollowTheAlignment(TextAnchor alignment, float x, float y)
    {
        using var ui = new UIFixture();
        var text = MakeText(ui, "Hi", 200, 100, alignment);
        RectTransformTests.AssertRect(new RectF(x, y, 20, 24), text.GetRenderedBounds());
    }

    /// <summary>
    /// Ten characters at size s are 5s wide and 1.2s high, so 100 × 12 is limited by height to 10.
    /// The last case stays at MinSize although the text overflows.
    /// </summary>
    [Theory]
    [InlineData(100, 24, 20)]
    [InlineData(100, 12, 10)]
    [InlineData(1000, 1000, 40)]
    [InlineData(10, 10, 10)]
    public void BestFitTakesTheLargestSizeThatFits(float width, float height, float expected)
    {
        using var ui = new UIFixture();
        var text = MakeText(ui, "abcdefghij", width, height, wrap: false);
        text.BestFit = true;
        text.MinSize = 10;
        text.MaxSize = 40;
        Assert.Equal(expected, text.EffectiveFontSize);
    }

    [Fact]
    public void DrawsEachStyledRunAtItsPlace()
    {
        using var ui = new UIFixture();
        var text = MakeText(ui, "ab<color=#FF000080>cd</color><color=#00FF0000>ef</color><b>g</b>", 500, 50);
        text.Color = new Color(1, 1, 1, 0.5f);
        var commands = TextCommands(ui.Draw());
        // "ab" white, "cd" red at half of half opacity, "ef" invisible and skipped, "g" twice (bold).
        Assert.Equal(4, commands.Count);
        // The position is the line's upper left corner: 100 + the height of 50 gives y 150.
        Assert.Equal(new Vector2(100, 150), commands[0].Position);
        Assert.Equal(20, commands[0].Size);
        Assert.Equal("ab", commands[0].Text!.Substring(commands[0].TextStart, commands[0].TextLength));
        Assert.Equal(new Vector2(120, 150), commands[1].Position);
        // Hex 80 is 128/255, and half of that is 0.251, hence two decimals.
        Assert.Equal(0.25f, commands[1].Color.A, 2);
        Assert.Equal(1, commands[1].Color.R);
        // The skipped "ef" still takes its 20 units, so "g" starts at 160; its second copy is
        // shifted by 1.
        Assert.Equal(new Vector2(160, 150), commands[2].Position);
        Assert.Equal(new Vector2(161, 150), commands[3].Position);
    }

    [Fact]
    public void OutlineDrawsFourCopiesUnderTheText()
    {
        using var ui = new UIFixture();
        var text = MakeText(ui, "ab", 500, 50);
        var outline = text.SceneObject.AddComponent<Outline>();
        outline.EffectColor = new Color(0, 0, 0, 0.5f);
        outline.EffectDistance = new Vector2(2, -2);
        var commands = TextCommands(ui.Draw());
        Assert.Equal(5, commands.Count);
        for (var i = 0; i < 4; i++) Assert.Equal(0.5f, commands[i].Color.A, 3);
        // Copies are looked up by position, so their order among themselves is free; only the text
        // itself must come last, on top.
        Assert.Contains(commands, c => c.Position == new Vector2(102, 148));
        Assert.Contains(commands, c => c.Position == new Vector2(98, 152));
        Assert.Equal(Color.White, commands[4].Color);
    }

    private static List<DrawCommand> TextCommands(DrawList list)
    {
        var result = new List<DrawCommand>();
        foreach (var c in list.Commands)
            if (c.Kind == DrawCommandKind.Text) result.Add(c);
        return result;
    }
}
