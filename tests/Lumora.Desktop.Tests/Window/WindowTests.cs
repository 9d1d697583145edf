using System.Numerics;
using System.Text;
using Lumora.Engine.Rendering;

using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

[Collection(WindowTestCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private readonly FrameFolder folder = new();


    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void FixtureSceneIsDrawnInSortingOrderWithItsColoursUnderTheUi()
    {
        TestDisplay.Require();
        var shot = folder["frame.png"];
        // Taller than 16:9, so the screen is letterboxed with bars above and below.
        var options = new DesktopOptions { Frames = 3, ScreenshotPath = shot, DataDirectory = folder["data"], WindowWidth = 1280, WindowHeight = 800 };
        SortingFixture.QuitSeen = false;
        var window = GameWindow.Open(options, out var error);
        Assert.True(window is not null, error);
        float captionWidth, questionMarks;
        using (window)
        {
            SortingFixture.Build(window.App, new SpriteLibrary(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Sprites")));
            var font = window.Font;
            window.UiDrawing = (_, list) => SortingFixture.DrawUi(list, font);
            window.Run();
            Assert.Equal(3, window.FramesDrawn);
            Assert.Equal(14, window.World.DrawnCount);
            captionWidth = font.MeasureWidth(SortingFixture.Caption, SortingFixture.CaptionSize);
            questionMarks = font.MeasureWidth(new string('?', SortingFixture.Caption.Length), SortingFixture.CaptionSize);
        }
        Assert.True(SortingFixture.QuitSeen, "The quit callbacks did not run when the window closed.");

        var frame = TextureLoader.LoadFile(shot);
        Assert.Equal((1280, 800), (frame.Width, frame.Height));
        var mapping = ScreenMapping.Fit(ScreenMapping.ReferenceResolution, new Vector2(1280, 800));
        var view = new WorldView(Vector2.Zero, 5.4f, ScreenMapping.ReferenceResolution);
        var faults = new StringBuilder();
        foreach (var probe in SortingFixture.Probes)
        {
            var screen = probe.InWorld ? view.WorldToScreen(probe.Point) : probe.Point;
            var at = mapping.ScreenToWindow(screen);
            var seen = frame.GetPixel((int)at.X, (int)at.Y);
            if (!Near(probe.Expected, seen)) faults.AppendLine(System.Globalization.CultureInfo.InvariantCulture, $"{probe.What}: at {at} expected {probe.Expected.ToHex()}, saw {seen.ToHex()}");
        }
        Assert.True(faults.Length == 0, faults.ToString());
        Assert.Equal(Color.Black, frame.GetPixel(640, 20)); // the bar above the screen

        // The caption's ink ends where the font's measurement says (its last letter's right side
        // bearing aside), so text wrapped with the measurement fits; and the Cyrillic letters are
        // real glyphs, not the '?' of a font without them.
        Assert.NotEqual(questionMarks, captionWidth);
        var left = mapping.ScreenToWindow(SortingFixture.CaptionTopLeft);
        var right = left.X + captionWidth * mapping.Scale;
        var inkRight = RightmostInk(frame, (int)left.X, (int)left.Y, (int)(SortingFixture.CaptionSize * mapping.Scale), (int)right + 40);
        Assert.InRange(inkRight, right - SortingFixture.CaptionSize * mapping.Scale * 0.2f, right + 1);
    }

    /// <summary>The rightmost column, left of <paramref name="limit"/>, that has a bright pixel in the band of rows.</summary>
    private static int RightmostInk(Texture frame, int from, int top, int height, int limit)
    {
        for (var x = Math.Min(limit, frame.Width - 1); x >= from; x--)
        for (var y = top; y < top + height && y < frame.Height; y++)
            if (frame.GetPixel(x, y).R8 > 128) return x;
        return -1;
    }
}
