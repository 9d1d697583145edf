using Lumora.Engine.Rendering;
using Lumora.Engine.Timing;
using Lumora.Game.Core.Startup;

using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>The game's scene in the window over content whose house is broken: the loading screen says that the game could not start.</summary>
[Collection(WindowTestCollection.Name)]
public sealed class StartFailureWindowTests : IDisposable
{
    private readonly FrameFolder folder = new();

    public StartFailureWindowTests() => ResetGameProcessState();

    public void Dispose()
    {
        ResetGameProcessState();
        folder.Dispose();
    }

    [SkippableFact]
    public void ABrokenHouseShowsTheFailureInPlaceOfTheBars()
    {
        TestDisplay.Require();
        var content = folder["content"];
        var shipped = Lumora.Engine.Content.ContentRoot.FindInRepository()!;
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        var house = Path.Combine(content, "House1", "House.prefab.json");
        File.WriteAllText(house, File.ReadAllText(house)[..2000]);
        var clock = new ManualClock();
        var options = new DesktopOptions { DataDirectory = folder["data"], ContentFolder = content, Clock = clock, WindowWidth = 1280, WindowHeight = 720 };
        var window = GameWindow.Open(options, out var error);
        Assert.True(window is not null, error);
        var shot = folder["start-failure.png"];
        using (window)
        {
            SceneSetup.Load(window);
            var assembler = window.App.Scene.FindFirst<Assembler>()!;
            // The manual clock sets the pace; the game's 30 frames a second would only make the wait real.
            window.App.TargetFrameRate = 0;
            for (var i = 0; i < 30 * (Assembler.ReportNotReadyAfter + 2) && !assembler.StartFailed; i++)
            {
                clock.Advance(1f / 30f);
                window.Step();
            }
            Assert.True(assembler.StartFailed, "the loading screen never said that the game could not start");
            clock.Advance(1f / 30f);
            window.Step(shot);
        }

        var frame = TextureLoader.LoadFile(shot);
        var ink = Color.FromBytes(0xFF, 0xE9, 0xC7);
        var barFill = Color.FromBytes(0xF2, 0xB4, 0x5A);
        int inked = 0, inkedFarLeft = 0, filled = 0;
        // The message's block (1600 × 420 canvas pixels below the middle, two thirds of that in a 1280 × 720 window).
        for (var y = 340; y < 640; y++)
        for (var x = 100; x < 1180; x++)
        {
            var seen = frame.GetPixel(x, y);
            if (Near(ink, seen))
            {
                inked++;
                // Left of where the bars and the percentage are: only lines of the message reach so far.
                if (x < 320) inkedFarLeft++;
            }
            if (Near(barFill, seen)) filled++;
        }
        Assert.True(inked > 150 && inkedFarLeft > 10, $"the message is not drawn ({inked} pixels of its colour, {inkedFarLeft} of them far left)");
        Assert.Equal(0, filled);
        // The title is still there above it.
        Assert.Contains(Enumerable.Range(400, 480).Select(x => frame.GetPixel(x, 250)), c => Near(ink, c));
    }
}
