using Lumora.Engine.Content;
using Lumora.Engine.Rendering;

namespace Lumora.Game.Tests.Story.Dialogues;

/// <summary>
/// Each speaker's dialogue portrait wears what the same person wears in the house: the colour at
/// the portrait's shoulders is the main colour of the figure's clothes.
/// </summary>
public sealed class PortraitLooksTests
{
    private static readonly SpriteLibrary sprites = new(Path.Combine(ContentRoot.FindInRepository()!, "Sprites"), useAtlas: false);

    [Theory]
    [InlineData("Story/PortraitMother", "Figure/Body")]
    [InlineData("Story/PortraitHusband", "Figure/BodyMan")]
    [InlineData("Story/PortraitDaughter", "Figure/BodyDaughter")]
    [InlineData("Story/PortraitHelen", "Figure/BodyHelen")]
    [InlineData("Story/PortraitSindy", "Figure/BodySindy")]
    [InlineData("Story/PortraitEmber", "Figure/BodyEmber")]
    public void ThePortraitWearsTheColourOfTheFigureInTheHouse(string portrait, string body)
    {
        var face = sprites.Get(portrait);
        var figure = sprites.Get(body);
        Assert.False(SpriteLibrary.IsPlaceholder(face), portrait);
        Assert.False(SpriteLibrary.IsPlaceholder(figure), body);
        // The shoulders: the middle of the portrait's foot.
        var shoulders = PixelOf(face, (int)face.Rect.Width / 2, 20);
        var clothes = MainColour(figure);
        var apart = Math.Max(Math.Abs(shoulders.R8 - clothes.R8), Math.Max(Math.Abs(shoulders.G8 - clothes.G8), Math.Abs(shoulders.B8 - clothes.B8)));
        Assert.True(apart <= 64, $"{portrait} wears {shoulders.ToHex()} at the shoulders, the figure {clothes.ToHex()} ({apart} apart)");
    }

    private static Color PixelOf(Sprite sprite, int x, int y) =>
        sprite.Texture.GetPixel((int)sprite.Rect.X + x, sprite.Texture.Height - 1 - ((int)sprite.Rect.Y + y));

    // The most painted opaque colour of the sprite.
    private static Color MainColour(Sprite sprite)
    {
        var counts = new Dictionary<Color, int>();
        for (var x = 0; x < (int)sprite.Rect.Width; x++)
            for (var y = 0; y < (int)sprite.Rect.Height; y++)
            {
                var c = PixelOf(sprite, x, y);
                if (c.A8 < 250) continue;
                counts[c] = counts.GetValueOrDefault(c) + 1;
            }
        return counts.MaxBy(p => p.Value).Key;
    }
}
