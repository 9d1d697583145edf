namespace Lumora.Engine.Rendering;

/// <summary>
/// Packs many small images into a few large page textures, so that sprites drawn one after another
/// mostly share a texture and the window draws them in few calls. Each image gets a border of
/// repeated edge pixels, so filtering never reads a neighbour. Images are laid in rows; one goes
/// into the room left at the end of an earlier row before a new row, or a new page, is opened.
/// Images too large for a page's quarter keep their own texture. Load-time work; use from one thread.
/// </summary>
public sealed class TextureAtlas
{
    private readonly List<Texture> pages = new();
    private readonly List<Shelf> closed = new();
    private int cursorX;
    private int cursorY;
    private int shelfHeight;

    /// <summary>A full-width row of images on a page that no longer grows; its right end may still have room.</summary>
    private sealed class Shelf(Texture page, int top, int height, int used)
    {
        public Texture Page { get; } = page;

        public int Top { get; } = top;

        public int Height { get; } = height;

        public int Used { get; set; } = used;
    }

    /// <param name="pageSize">The side of each square page in pixels.</param>
    /// <param name="padding">The edge pixels repeated around each image.</param>
    public TextureAtlas(int pageSize = 2048, int padding = 2)
    {
        if (pageSize < 16) throw new ArgumentOutOfRangeException(nameof(pageSize));
        if (padding < 0 || padding > pageSize / 8) throw new ArgumentOutOfRangeException(nameof(padding));
        PageSize = pageSize;
        Padding = padding;
    }

    public int PageSize { get; }

    public int Padding { get; }

    /// <summary>The largest image side that is packed; larger images stay on their own.</summary>
    public int MaxPackedSide => PageSize / 2 - 2 * Padding;

    public IReadOnlyList<Texture> Pages => pages;

    /// <summary>
    /// Places a copy of <paramref name="image"/> on a page and answers that page with the image's
    /// pixel rectangle in it (lower-left origin, y up, as <see cref="Sprite.Rect"/> counts). An image
    /// too large to pack is answered itself, with its whole rectangle.
    /// </summary>
    public (Texture Texture, RectF Rect) Add(Texture image)
    {
        if (image.Width > MaxPackedSide || image.Height > MaxPackedSide) return (image, new RectF(0, 0, image.Width, image.Height));
        var w = image.Width + 2 * Padding;
        var h = image.Height + 2 * Padding;
        if (TightestShelfWithRoom(w, h) is { } shelf)
        {
            var at = shelf.Used;
            shelf.Used += w;
            return Place(image, shelf.Page, at, shelf.Top);
        }
        if (pages.Count == 0) NewPage();
        if (cursorX + w > PageSize)
        {
            CloseShelf();
            cursorY += shelfHeight;
            cursorX = 0;
            shelfHeight = 0;
        }
        if (cursorY + h > PageSize) NewPage();
        var x = cursorX;
        cursorX += w;
        shelfHeight = Math.Max(shelfHeight, h);
        return Place(image, pages[^1], x, cursorY);
    }

    /// <summary>
    /// Of the closed shelves with room at their right end for a padded image of <paramref name="w"/> × <paramref name="h"/>,
    /// the least tall (the first of those): images arrive in no order, and without this, each shelf
    /// a taller image closed keeps its right end empty and a sparse page is opened for a few images.
    /// </summary>
    private Shelf? TightestShelfWithRoom(int w, int h)
    {
        Shelf? best = null;
        foreach (var shelf in closed)
            if (shelf.Height >= h && shelf.Used + w <= PageSize && (best is null || shelf.Height < best.Height)) best = shelf;
        return best;
    }

    private (Texture Texture, RectF Rect) Place(Texture image, Texture page, int x, int y)
    {
        var left = x + Padding;
        var top = y + Padding;
        Blit(image, page, left, top);
        page.MarkChanged(x, y, image.Width + 2 * Padding, image.Height + 2 * Padding);
        return (page, new RectF(left, PageSize - top - image.Height, image.Width, image.Height));
    }

    private void CloseShelf()
    {
        if (shelfHeight > 0 && cursorX < PageSize) closed.Add(new Shelf(pages[^1], cursorY, shelfHeight, cursorX));
    }

    private void NewPage()
    {
        if (pages.Count > 0) CloseShelf();
        pages.Add(new Texture($"Atlas page {pages.Count + 1}", PageSize, PageSize));
        cursorX = 0;
        cursorY = 0;
        shelfHeight = 0;
    }

    /// <summary>Copies the image with its top-left pixel at (left, top) of the page and repeats its edges into the padding.</summary>
    private void Blit(Texture image, Texture page, int left, int top)
    {
        var source = image.Pixels;
        var target = page.Pixels;
        var rowBytes = image.Width * 4;
        for (var y = -Padding; y < image.Height + Padding; y++)
        {
            var sy = Math.Clamp(y, 0, image.Height - 1);
            var targetRow = ((top + y) * PageSize + left) * 4;
            Buffer.BlockCopy(source, sy * rowBytes, target, targetRow, rowBytes);
            for (var p = 1; p <= Padding; p++)
            {
                Buffer.BlockCopy(source, sy * rowBytes, target, targetRow - p * 4, 4);
                Buffer.BlockCopy(source, sy * rowBytes + rowBytes - 4, target, targetRow + rowBytes + (p - 1) * 4, 4);
            }
        }
    }
}
