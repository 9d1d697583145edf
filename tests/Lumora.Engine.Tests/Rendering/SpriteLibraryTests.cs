/*
 * Checks how SpriteLibrary turns a name into a sprite: from a JSON recipe that it paints or from a
 * PNG that it loads, either packed into shared atlas pages or on a texture of its own. Tests write
 * small files into a temporary sprite folder, ask a new library for them and compare pixels
 * through PixelOf, which works wherever the texture keeps the sprite. Names that are missing,
 * broken or lead outside the folder must give a placeholder and a logged warning instead of an
 * exception. The last test loads the recipes of the real content folder.
 */
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;

namespace Lumora.Engine.Tests.Rendering;

public sealed class SpriteLibraryTests : IDisposable
{
    /// <summary>
    /// The random part gives each test a folder of its own. The sprites live one level down, so a
    /// test can put a file beside them that is inside this folder but outside the library's.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "lumora-sprites-" + Guid.NewGuid().ToString("N"));

    public SpriteLibraryTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "Sprites", "Rooms"));
    }

    private string Sprites => Path.Combine(folder, "Sprites");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A pixel of a sprite, counted from its own lower-left corner, wherever its texture keeps it.</summary>
    private static Color PixelOf(Sprite sprite, int x, int y) =>
        sprite.Texture.GetPixel((int)sprite.Rect.X + x, sprite.Texture.Height - 1 - ((int)sprite.Rect.Y + y));

    [Fact]
    public void SpritesShareAtlasPagesUnlessAskedNotTo()
    {
        File.WriteAllText(Path.Combine(Sprites, "A.json"), """{ "size": [8, 8], "shapes": [ { "shape": "rect", "at": [0, 0], "size": [8, 8], "fill": "#FF0000" } ] }""");
        File.WriteAllText(Path.Combine(Sprites, "B.json"), """{ "size": [4, 6], "shapes": [ { "shape": "rect", "at": [0, 0], "size": [4, 6], "fill": "#00FF00" } ] }""");
        var shared = new SpriteLibrary(Sprites);
        var a = shared.Get("A");
        var b = shared.Get("B");
        Assert.Same(a.Texture, b.Texture);
        // The pixels checked are corners, (3, 5) at the top right of B and (7, 0) at the bottom
        // right of A, where a rectangle misplaced on the shared page would show first.
        Assert.Equal(Color.Green, PixelOf(b, 3, 5));
        Assert.Equal(Color.Red, PixelOf(a, 7, 0));
        var own = new SpriteLibrary(Sprites, useAtlas: false);
        Assert.NotSame(own.Get("A").Texture, own.Get("B").Texture);
        Assert.Equal(new RectF(0, 0, 4, 6), own.Get("B").Rect);
    }

    [Fact]
    public void RecipeIsPaintedOnFirstUseAndKept()
    {
        File.WriteAllText(Path.Combine(Sprites, "Rooms", "Wall.json"),
            """{ "size": [20, 10], "pixelsPerUnit": 10, "pivot": [0.5, 0], "border": [2, 2, 2, 2], "shapes": [ { "shape": "rect", "at": [0, 0], "size": [20, 10], "fill": "#336699" } ] }""");
        var library = new SpriteLibrary(Sprites);
        var sprite = library.Get("Rooms/Wall");
        Assert.False(SpriteLibrary.IsPlaceholder(sprite));
        Assert.Equal("Rooms/Wall", sprite.Name);
        // 20 by 10 pixels at 10 pixels per unit come to 2 by 1 world units.
        Assert.Equal(new Vector2(2, 1), sprite.WorldSize);
        Assert.Equal(new Vector2(0.5f, 0), sprite.Pivot);
        Assert.Equal(new Vector4(2, 2, 2, 2), sprite.Border);
        Assert.Equal(Color.FromBytes(0x33, 0x66, 0x99), PixelOf(sprite, 5, 5));
        // With the recipe deleted, only a sprite held in memory can be returned; reading the
        // folder again would find nothing.
        File.Delete(Path.Combine(Sprites, "Rooms", "Wall.json"));
        Assert.Same(sprite, library.Get("Rooms/Wall"));
    }

    [Fact]
    public void PngIsLoadedWithItsTopRowFirst()
    {
        // Four bytes per pixel and two pixels per row make a row 8 bytes long, so the second row
        // starts at index 8. Pixels not set stay zero and are therefore transparent.
        var rgba = new byte[2 * 2 * 4];
        rgba[0] = 255; rgba[3] = 255;          // top left red
        rgba[8 + 2] = 255; rgba[8 + 3] = 255;  // bottom left blue
        File.WriteAllBytes(Path.Combine(Sprites, "Dot.png"), TestPng.Encode(2, 2, rgba));
        var sprite = new SpriteLibrary(Sprites).Get("Dot");
        Assert.False(SpriteLibrary.IsPlaceholder(sprite));
        Assert.Equal(new Vector2(2, 2), sprite.Rect.Size);
        // PixelOf counts y upwards, so the file's top row is y 1 here and its bottom row y 0.
        Assert.Equal(Color.Red, PixelOf(sprite, 0, 1));
        Assert.Equal(Color.Blue, PixelOf(sprite, 0, 0));
        Assert.Equal(0, PixelOf(sprite, 1, 1).A8);
    }

    [Theory]
    [InlineData("Missing", null, "not found")]
    [InlineData("Broken", """{ "size": [10, 10], "shapes": [ { "shape": "blob" } ] }""", "is broken: shape 1: unknown kind 'blob'")]
    [InlineData("Garbage", "{ nope", "is broken: not valid JSON")]
    public void MissingOrBrokenSpritesLogOnceAndShowThePlaceholder(string name, string? content, string expected)
    {
        // Null content writes no file at all, which is the missing case; the other two write a
        // recipe that can't be used.
        if (content is not null) File.WriteAllText(Path.Combine(Sprites, name + ".json"), content);
        var library = new SpriteLibrary(Sprites);
        using var capture = new LogCapture();
        var first = library.Get(name);
        var second = library.Get(name);
        Assert.True(SpriteLibrary.IsPlaceholder(first));
        // The placeholder is kept under the name that was asked for, so the second look-up returns
        // the same object and adds no warning. TryGet still answers false for it.
        Assert.Same(first, second);
        Assert.Equal(name, first.Name);
        var line = Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.Contains(expected, line);
        Assert.False(library.TryGet(name, out _));
    }

    [Fact]
    public void CorruptPngShowsThePlaceholder()
    {
        // The bytes open like a PNG signature and then stop making sense, so the file is found but
        // its decoding fails.
        File.WriteAllBytes(Path.Combine(Sprites, "Bad.png"), new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 });
        using var capture = new LogCapture();
        Assert.True(SpriteLibrary.IsPlaceholder(new SpriteLibrary(Sprites).Get("Bad")));
        Assert.Contains("could not be read", Assert.Single(capture.Messages(LogLevel.Warning)));
    }

    [Theory]
    [InlineData("../Secret")]
    [InlineData("Rooms/../../Secret")]
    [InlineData("/tmp/Secret")]
    [InlineData("Rooms\\..\\..\\Secret")]
    [InlineData("")]
    [InlineData("Rooms//Wall")]
    public void NamesThatLeaveTheFolderAreRefused(string name)
    {
        // A readable recipe really lies one level above the sprite folder, so names such as
        // "../Secret" point at an existing file. The expected message therefore has to come from
        // the check of the name, not from a failed search. The empty name and the empty part in
        // "Rooms//Wall" are refused in the same way.
        File.WriteAllText(Path.Combine(folder, "Secret.json"), """{ "size": [4, 4] }""");
        using var capture = new LogCapture();
        Assert.True(SpriteLibrary.IsPlaceholder(new SpriteLibrary(Sprites).Get(name)));
        Assert.Contains("is not a sprite name", Assert.Single(capture.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void RecipeImageOutsideTheFolderIsRefused()
    {
        // The image itself is a valid PNG of one pixel, so its place outside the folder is the
        // only reason left to refuse it.
        File.WriteAllBytes(Path.Combine(folder, "Outside.png"), TestPng.Encode(1, 1, new byte[] { 1, 2, 3, 255 }));
        File.WriteAllText(Path.Combine(Sprites, "Sneaky.json"), """{ "image": "../Outside.png" }""");
        using var capture = new LogCapture();
        Assert.True(SpriteLibrary.IsPlaceholder(new SpriteLibrary(Sprites).Get("Sneaky")));
        Assert.Contains("outside the sprite folder", Assert.Single(capture.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void EveryRecipeOfTheGameLoads()
    {
        var sprites = Path.Combine(ContentFolder.Find(), "Sprites");
        var library = new SpriteLibrary(sprites);
        // Turns paths back into sprite names: cutting the five characters of ".json" and using '/'
        // makes "Rooms/Wall" of Rooms/Wall.json on any platform.
        var names = Directory.GetFiles(sprites, "*.json", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(sprites, p)[..^5].Replace(Path.DirectorySeparatorChar, '/')).ToArray();
        // Without this check an empty folder would let the loop below pass without testing
        // anything.
        Assert.NotEmpty(names);
        using var capture = new LogCapture();
        foreach (var name in names) Assert.False(SpriteLibrary.IsPlaceholder(library.Get(name)), name);
        Assert.Empty(capture.AllMessages);
    }
}
