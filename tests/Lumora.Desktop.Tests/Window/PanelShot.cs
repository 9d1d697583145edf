using Lumora.Engine.Rendering;

namespace Lumora.Desktop.Tests.Window;

/// <summary>Checks on a screenshot of an open panel: its cream card fills the middle and its text ink is there.</summary>
internal static class PanelShot
{
    // The card's cream and the dark wood of its text (content/Sprites/Hud/Panel.json, the panels' labels).
    private static readonly Color Card = new(0xF3 / 255f, 0xE3 / 255f, 0xC7 / 255f);
    private static readonly Color Ink = new(0x7D / 255f, 0x4C / 255f, 0x30 / 255f);
    private static readonly Color LightInk = new(0x9C / 255f, 0x62 / 255f, 0x40 / 255f);

    public static void AssertPanelWithText(string shot)
    {
        var frame = TextureLoader.LoadFile(shot);
        int card = 0, ink = 0, samples = 0;
        // The middle half of the window's width over 80 % of its height, every fourth pixel.
        for (var x = frame.Width / 4; x < frame.Width * 3 / 4; x += 4)
            for (var y = frame.Height / 10; y < frame.Height * 9 / 10; y += 4)
            {
                var pixel = frame.GetPixel(x, y);
                samples++;
                if (Near(pixel, Card)) card++;
                else if (Near(pixel, Ink) || Near(pixel, LightInk)) ink++;
            }
        var name = Path.GetFileName(shot);
        Assert.True(card > samples / 5, $"{name}: the panel's card covers {card} of {samples} samples of the panel's area");
        Assert.True(ink > 20, $"{name}: {ink} samples of text ink in the panel's area");
    }

    private static bool Near(Color a, Color b) => Math.Abs(a.R - b.R) < 0.06f && Math.Abs(a.G - b.G) < 0.06f && Math.Abs(a.B - b.B) < 0.06f;
}
