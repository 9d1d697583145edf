/*
 * Checks how layout groups, fitters and grids size and place their children. Each test builds a
 * small tree in a UIFixture, runs ui.UI.Prepare to do the layout without drawing, and compares the
 * resulting rectangles; the forced rebuild test gets its last result from LayoutRebuilder instead.
 * Positions have their origin at the lower left with y pointing up, so a child placed at the top
 * has the larger y. Changes to a tree are read after another Prepare, as layout results are not
 * current before it.
 */
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The padding leaves 280 × 90 of the 300 × 100 group. In the first case the children take
    /// their preferred 50, step by 60 and hang from the top at 100 - 5 - 40 = 55. Expanding shares
    /// out the free 280 - 150 - 20 = 110, which gives 50 + 36.667 each. Without size control,
    /// expansion widens the slots to 86.667 but the children stay 30 wide. Centred, the row of 110
    /// starts at 10 + (280 - 110) / 2 = 95.
    /// </summary>
    public static TheoryData<bool, bool, bool, TextAnchor, float[]> HorizontalCases => new()
    {
        // control sizes, force expand width, alignment → x and width of each child, then y and height (shared)
        { true, false, false, TextAnchor.UpperLeft, new[] { 10f, 50, 70, 50, 130, 50, 55, 40 } },
        { true, true, false, TextAnchor.UpperLeft, new[] { 10f, 86.667f, 106.667f, 86.667f, 203.333f, 86.667f, 55, 40 } },
        { false, false, false, TextAnchor.MiddleCenter, new[] { 95f, 30, 135, 30, 175, 30, 35, 30 } },
        { false, true, false, TextAnchor.UpperLeft, new[] { 10f, 30, 106.667f, 30, 203.333f, 30, 65, 30 } },
        { true, false, true, TextAnchor.LowerRight, new[] { 120f, 50, 180, 50, 240, 50, 5, 90 } },
    };

    [Theory]
    [MemberData(nameof(HorizontalCases))]
    public void HorizontalGroupPlacesItsChildren(bool controlSize, bool expandWidth, bool expandHeight, TextAnchor alignment, float[] expected)
    {
        using var ui = new UIFixture();
        var group = ui.Element("Row", null, 0, 0, 300, 100);
        var layout = group.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Padding = new RectOffset(10, 10, 5, 5);
        layout.Spacing = 10;
        // One flag drives both axes: when set, the LayoutElement below decides the size, otherwise
        // the child's own 30 × 30 stays.
        layout.ChildControlWidth = layout.ChildControlHeight = controlSize;
        layout.ChildForceExpandWidth = expandWidth;
        layout.ChildForceExpandHeight = expandHeight;
        layout.ChildAlignment = alignment;
        var children = new RectTransform[3];
        for (var i = 0; i < 3; i++)
        {
            children[i] = ui.Element("C" + i, group.SceneObject, 0, 0, 30, 30);
            var e = children[i].SceneObject.AddComponent<LayoutElement>();
            // The minimum never takes effect in these cases, since the row has room for the
            // preferred widths.
            e.MinWidth = 20;
            e.PreferredWidth = 50;
            e.PreferredHeight = 40;
        }
        ui.UI.Prepare();
        // The first six numbers are pairs of x and width, one per child; the last two are the y
        // and height they share.
        for (var i = 0; i < 3; i++)
            RectTransformTests.AssertRect(new RectF(expected[i * 2], expected[6], expected[i * 2 + 1], expected[7]), children[i].GetCanvasRect());
    }

    [Fact]
    public void VerticalGroupStacksFromTheTopAndCentresAcross()
    {
        using var ui = new UIFixture();
        var group = ui.Element("Column", null, 0, 0, 100, 300);
        var layout = group.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(10, 10, 5, 5);
        layout.Spacing = 10;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        var children = new RectTransform[3];
        for (var i = 0; i < 3; i++)
        {
            children[i] = ui.Element("C" + i, group.SceneObject, 0, 0, 10, 10);
            var e = children[i].SceneObject.AddComponent<LayoutElement>();
            e.PreferredWidth = 40;
            e.PreferredHeight = 50;
        }
        ui.UI.Prepare();
        // Across, a child of 40 is centred in the inner 80: 10 + 20 = 30. Down, the first one sits
        // at 300 - 5 - 50 = 245 and the next ones follow in steps of 50 + 10.
        RectTransformTests.AssertRect(new RectF(30, 245, 40, 50), children[0].GetCanvasRect());
        RectTransformTests.AssertRect(new RectF(30, 185, 40, 50), children[1].GetCanvasRect());
        RectTransformTests.AssertRect(new RectF(30, 125, 40, 50), children[2].GetCanvasRect());
    }

    /// <summary>
    /// Five children in three columns make two rows, a block of 160 × 85 that stays in the group's
    /// upper left corner whichever start corner is set. Child 4 is in the second column of the
    /// second row: from the upper left that is x 50 + 5 = 55 and y 200 - 85 = 115. From the lower
    /// right the rows run upwards, so it lands at y 160.
    /// </summary>
    [Theory]
    // corner, child index → expected lower-left corner of its cell (3 fixed columns, cells 50×40, spacing 5, group 300×200)
    [InlineData(GridLayoutGroup.Corner.UpperLeft, 0, 0, 160)]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, 4, 55, 115)]
    [InlineData(GridLayoutGroup.Corner.LowerRight, 0, 110, 115)]
    [InlineData(GridLayoutGroup.Corner.LowerRight, 4, 55, 160)]
    [InlineData(GridLayoutGroup.Corner.UpperRight, 2, 0, 160)]
    public void GridFillsRowsFromItsStartCorner(GridLayoutGroup.Corner corner, int index, float x, float y)
    {
        using var ui = new UIFixture();
        var group = ui.Element("Grid", null, 0, 0, 300, 200);
        var grid = group.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(50, 40);
        grid.Spacing = new Vector2(5, 5);
        grid.Constraint = GridLayoutGroup.GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.StartCorner = corner;
        var children = new RectTransform[5];
        for (var i = 0; i < 5; i++) children[i] = ui.Element("C" + i, group.SceneObject, 0, 0, 10, 10);
        ui.UI.Prepare();
        RectTransformTests.AssertRect(new RectF(x, y, 50, 40), children[index].GetCanvasRect());
        // Two rows of 40 and one gap of 5, whatever the start corner and the group's own height of
        // 200.
        Assert.Equal(85, grid.PreferredHeight, 3);
    }

    [Fact]
    public void FitterSizesATextToItsPreferredSize()
    {
        using var ui = new UIFixture();
        var label = ui.Element("Label", null, 0, 0, 10, 10);
        var text = label.SceneObject.AddComponent<Text>();
        text.Value = "Hello";
        text.FontSize = 20;
        var fitter = label.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        ui.UI.Prepare();
        // At font size 20 each of the five letters is 10 wide, and one line is 24 high.
        Assert.Equal(new Vector2(50, 24), label.Rect.Size);
        // A longer text is laid out again before the next pass reads it.
        text.Value = "Hello there";
        ui.UI.Prepare();
        // Ten letters make 100, and the space adds a third of the font size.
        Assert.Equal(100 + 20f / 3, label.Rect.Width, 3);
    }

    [Fact]
    public void ContentOfAListGrowsWithItsRowsAndSkipsInactiveAndIgnoredOnes()
    {
        using var ui = new UIFixture();
        var content = ui.Element("Content", null, 0, 0, 200, 10);
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10;
        layout.ChildForceExpandHeight = false;
        var fitter = content.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // Adds a row whose own height is 10 but whose preferred height is 50, so the totals below
        // show that the preferred one counts.
        RectTransform Row(string name)
        {
            var row = ui.Element(name, content.SceneObject, 0, 0, 200, 10);
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 50;
            return row;
        }
        Row("A");
        Row("B");
        Row("C");
        ui.UI.Prepare();
        // Three rows and two gaps: 3 × 50 + 2 × 10 = 170. A fourth row adds 50 and one more gap,
        // which gives 230.
        Assert.Equal(170, content.Rect.Height, 3);

        var d = Row("D");
        ui.UI.Prepare();
        Assert.Equal(230, content.Rect.Height, 3);

        // An inactive row must give up its gap as well as its height, or the content would stay at
        // 180.
        d.SceneObject.SetActive(false);
        ui.UI.Prepare();
        Assert.Equal(170, content.Rect.Height, 3);

        var badge = ui.Element("Badge", content.SceneObject, 5, 5, 20, 20);
        // An ignored child neither adds to the height nor gets moved, so it keeps the position it
        // was created with.
        badge.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        ui.UI.Prepare();
        Assert.Equal(170, content.Rect.Height, 3);
        Assert.Equal(new Vector2(5, 5), badge.AnchoredPosition);
    }

    [Fact]
    public void AspectFitterLetsTheHeightSetTheWidth()
    {
        using var ui = new UIFixture();
        var banner = ui.Element("Banner", null, 0, 0, 100, 60);
        var fitter = banner.SceneObject.AddComponent<AspectRatioFitter>();
        fitter.Mode = AspectRatioFitter.AspectMode.HeightControlsWidth;
        fitter.AspectRatio = 2.5f;
        ui.UI.Prepare();
        // The width follows from the height: 60 × 2.5 = 150, replacing the 100 it was created
        // with.
        Assert.Equal(150, banner.Rect.Width, 3);
        // Keeps the width the fitter has set and changes the height alone, so the next 250 can
        // come from nothing but 100 × 2.5.
        banner.SizeDelta = new Vector2(banner.SizeDelta.X, 100);
        ui.UI.Prepare();
        Assert.Equal(250, banner.Rect.Width, 3);
    }

    [Fact]
    public void ForcedRebuildGivesTheNewSizeAtOnce()
    {
        using var ui = new UIFixture();
        var box = ui.Element("Box", null, 0, 0, 10, 10);
        var layout = box.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildForceExpandWidth = false;
        box.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        // Laid out while still empty, the box shrinks to a width of 0, which replaces its initial
        // 10.
        ui.UI.Prepare();
        var child = ui.Element("Child", box.SceneObject, 0, 0, 10, 10);
        child.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 120;
        // Adding a child doesn't resize the box by itself; the old width stands until a layout
        // runs.
        Assert.Equal(0, box.Rect.Width, 3);
        // Lays out the box within the call, so the child's preferred 120 can be read without a
        // Prepare.
        LayoutRebuilder.ForceRebuild(box);
        Assert.Equal(120, box.Rect.Width, 3);
    }
}
