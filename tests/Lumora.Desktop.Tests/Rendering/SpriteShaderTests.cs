/*
 * Draws one and the same scene with the window's own sprite shader and with the stock one, and
 * compares the two saved frames byte for byte. Needs a display and is skipped without one.
 */
using Lumora.Desktop.Tests.Window;
using Lumora.Engine.Rendering;

namespace Lumora.Desktop.Tests.Rendering;

[Collection(WindowTestCollection.Name)]
public sealed class SpriteShaderTests : IDisposable
{
    private readonly FrameFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void TheWindowsSpriteProgramDrawsExactlyWhatTheStockProgramDraws()
    {
        TestDisplay.Require();
        var options = new DesktopOptions { DataDirectory = folder["data"], WindowWidth = 1280, WindowHeight = 800 };
        var window = GameWindow.Open(options, out var error);
        Assert.True(window is not null, error);
        using (window)
        {
            // Tinted and faded sprites under the fixture's UI with its text.
            SortingFixture.Build(window.App, new SpriteLibrary(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Sprites")));
            var font = window.Font;
            window.UiDrawing = (_, list) => SortingFixture.DrawUi(list, font);
            // A single step before both pictures: a step in between could move the scene on, and
            // the frames would differ for reasons other than the shader.
            window.Step();
            window.Present(folder["own.png"]);
            window.UsesSpriteShader = false;
            window.Present(folder["stock.png"]);
        }
        var own = TextureLoader.LoadFile(folder["own.png"]);
        var stock = TextureLoader.LoadFile(folder["stock.png"]);
        Assert.Equal(stock.Pixels, own.Pixels);
        // Two blank or purely black-and-white frames would also be equal. A value in between shows
        // that there was shading to compare.
        Assert.Contains(own.Pixels, b => b != 0 && b != 255);
    }
}
