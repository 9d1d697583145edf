using Lumora.Engine.Rendering;

namespace Lumora.Engine.Tests.Rendering;

public class TextureAtlasTests
{
    private static Texture Solid(int w, int h, Color c)
    {
        var t = new Texture("solid", w, h);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++) t.SetPixel(x, y, c);
        return t;
    }

    /// <summary>The page pixel at (x, y) counted from the page's bottom left, as sprite rectangles count.</summary>
    private static Color At(Texture page, float x, float y) => page.GetPixel((int)x, page.Height - 1 - (int)y);

    [Fact]
    public void PackedImagesDoNotOverlapAndKeepTheirPixelsAndOrientation()
    {
        var atlas = new TextureAtlas(pageSize: 64, padding: 2);
        var twoRows = new Texture("rows", 3, 2);
        for (var x = 0; x < 3; x++)
        {
            twoRows.SetPixel(x, 0, Color.Red);   // top row
            twoRows.SetPixel(x, 1, Color.Blue);  // bottom row
        }
        var placed = new List<RectF>();
        for (var i = 0; i < 12; i++)
        {
            var (page, rect) = atlas.Add(i == 5 ? twoRows : Solid(10, 7, Color.Green));
            Assert.Same(atlas.Pages[0], page);
            foreach (var other in placed)
                Assert.False(rect.X < other.XMax && other.X < rect.XMax && rect.Y < other.YMax && other.Y < rect.YMax, $"{rect} overlaps {other}");
            placed.Add(rect);
            if (i == 5)
            {
                Assert.Equal(Color.Blue, At(page, rect.X, rect.Y));
                Assert.Equal(Color.Red, At(page, rect.XMax - 1, rect.YMax - 1));
                // The padding repeats the edges, so filtering across the border reads the same colours.
                Assert.Equal(Color.Blue, At(page, rect.X - 2, rect.Y - 2));
                Assert.Equal(Color.Red, At(page, rect.XMax + 1, rect.YMax + 1));
            }
        }
        Assert.Single(atlas.Pages);
    }

    [Fact]
    public void EachImageMarksOnlyItsPaddedRectangleOfThePageChanged()
    {
        var atlas = new TextureAtlas(pageSize: 64, padding: 2);
        var (page, _) = atlas.Add(Solid(10, 7, Color.Green));
        Assert.Equal((0, 0, 64, 64), page.TakeChangedArea());
        var version = page.Version;

        var (_, first) = atlas.Add(Solid(5, 3, Color.Red));
        Assert.True(page.Version > version);
        // Rows from the top, as the bytes lie; the rectangle counts from the bottom.
        var firstArea = ((int)first.X - 2, 64 - (int)first.YMax - 2, 5 + 4, 3 + 4);
        Assert.Equal(firstArea, page.TakeChangedArea());
        Assert.Equal((0, 0, 0, 0), page.TakeChangedArea());

        var (_, second) = atlas.Add(Solid(4, 9, Color.Blue));
        var (_, third) = atlas.Add(Solid(3, 2, Color.Blue));
        var left = (int)Math.Min(second.X, third.X) - 2;
        var right = (int)Math.Max(second.XMax, third.XMax) + 2;
        var top = 64 - (int)Math.Max(second.YMax, third.YMax) - 2;
        var bottom = 64 - (int)Math.Min(second.Y, third.Y) + 2;
        Assert.Equal((left, top, right - left, bottom - top), page.TakeChangedArea());
    }

    [Fact]
    public void AFullPageOpensANewOne()
    {
        var atlas = new TextureAtlas(pageSize: 32, padding: 1);
        for (var i = 0; i < 5; i++) atlas.Add(Solid(14, 14, Color.White));
        Assert.Equal(2, atlas.Pages.Count);
    }

    [Fact]
    public void ImagesFillTheRoomLeftAtTheEndOfEarlierRowsBeforeUsingALaterPage()
    {
        var atlas = new TextureAtlas(pageSize: 64, padding: 1);
        var placed = new List<(Texture Texture, RectF Rect)>();
        // Four 30-pixel squares (padded) fill two rows of the first page up to column 60, a fifth opens a second page.
        for (var i = 0; i < 5; i++) placed.Add(atlas.Add(Solid(28, 28, Color.Green)));
        Assert.Equal(2, atlas.Pages.Count);
        // Too tall for the first page's rows: the second page's open row takes it.
        var tall = atlas.Add(Solid(2, 29, Color.Blue));
        Assert.Same(atlas.Pages[1], tall.Texture);
        placed.Add(tall);
        // Narrow enough for the 4 columns left at the end of a first-page row; the lower one is the first row.
        var strip = Solid(2, 20, Color.Red);
        strip.SetPixel(0, 0, Color.White);
        var (page, rect) = atlas.Add(strip);
        Assert.Same(atlas.Pages[0], page);
        Assert.Equal(new RectF(61, 64 - 1 - 20, 2, 20), rect);
        Assert.Equal(Color.White, At(page, rect.X, rect.YMax - 1));
        Assert.Equal(Color.Red, At(page, rect.XMax - 1, rect.Y));
        foreach (var other in placed.Where(p => ReferenceEquals(p.Texture, page)))
            Assert.False(rect.X - 1 < other.Rect.XMax + 1 && other.Rect.X - 1 < rect.XMax + 1 && rect.Y - 1 < other.Rect.YMax + 1 && other.Rect.Y - 1 < rect.YMax + 1, $"{rect} overlaps {other.Rect} with their padding");
        // That row is full now: the next strip takes the second row's end.
        Assert.Equal(new RectF(61, 64 - 31 - 20, 2, 20), atlas.Add(Solid(2, 20, Color.Red)).Rect);
        Assert.Equal(2, atlas.Pages.Count);
    }

    [Fact]
    public void LargeImagesKeepTheirOwnTexture()
    {
        var atlas = new TextureAtlas(pageSize: 64, padding: 2);
        var big = Solid(40, 10, Color.White);
        var (texture, rect) = atlas.Add(big);
        Assert.Same(big, texture);
        Assert.Equal(new RectF(0, 0, 40, 10), rect);
        Assert.Empty(atlas.Pages);
    }
}
