/*
 * Follows textures from main memory to the GPU in a real window. A texture may drop its bytes some
 * frames after its upload, and reading Pixels must then bring the same bytes back. The tests watch
 * this through HoldsPixels and NativeHandle while they call Present, which moves the uploader on
 * by a frame. They cover a page at rest, a page that still grows, full pages waiting for upload,
 * and the textures of a level being loaded.
 */
using Lumora.Desktop.Rendering;
using Lumora.Desktop.Tests.Window;
using Lumora.Engine.Rendering;
using Lumora.Game.Core.Bus;

namespace Lumora.Desktop.Tests.Rendering;

[Collection(WindowTestCollection.Name)]
public sealed class TextureUploaderTests : IDisposable
{
    private readonly FrameFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void AnAtlasPageLetsGoOfItsBytesOnceUploadedAndReadsTheSameOnesBack()
    {
        TestDisplay.Require();
        var window = GameWindow.Open(new DesktopOptions { DataDirectory = folder["data"] }, out var error);
        Assert.True(window is not null, error);
        var sprites = new SpriteLibrary(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Sprites"));
        byte[] before;
        Texture page;
        using (window)
        {
            SortingFixture.Build(window.App, sprites);
            window.Step();
            window.Present(folder["held.png"]);
            page = Assert.Single(sprites.Atlas!.Pages);
            // A copy, so that the comparison below does not depend on what the page does with its
            // own array.
            before = (byte[])page.Pixels.Clone();
            // The same frame again and again, so that only the page's bytes can change the picture.
            for (var i = 0; i < TextureUploader.KeepFrames + 2; i++) window.Present();
            Assert.False(page.HoldsPixels, "the page still holds its bytes after it was uploaded");
            window.Present(folder["released.png"]);

            // Reading Pixels is itself the step that fetches the bytes back, which is why
            // HoldsPixels is true right after it. The next round of frames shows that they are let
            // go a second time.
            Assert.Equal(before, page.Pixels);
            Assert.True(page.HoldsPixels);
            for (var i = 0; i < TextureUploader.KeepFrames + 2; i++) window.Present();
            Assert.False(page.HoldsPixels);
        }
        // The closed window gave the page its bytes back.
        Assert.True(page.HoldsPixels);
        Assert.Equal(before, page.Pixels);
        // The first picture was taken while the page held its bytes and the second after it had
        // let go, so equal frames show that drawing needs only the GPU copy.
        Assert.Equal(TextureLoader.LoadFile(folder["held.png"]).Pixels, TextureLoader.LoadFile(folder["released.png"]).Pixels);
    }

    [SkippableFact]
    public void ImagesAddedToAPageOnTheGpuReachItThereAndLeaveTheRestOfItAsItWas()
    {
        TestDisplay.Require();
        var window = GameWindow.Open(new DesktopOptions { DataDirectory = folder["data"] }, out var error);
        Assert.True(window is not null, error);
        var sprites = new SpriteLibrary(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Sprites"));
        using (window)
        {
            SortingFixture.Build(window.App, sprites);
            window.Step();
            window.Present();
            var page = Assert.Single(sprites.Atlas!.Pages);
            // The page must be on the GPU before the images are added, or they would simply go up
            // with its first upload.
            Assert.NotNull(page.NativeHandle);
            // Two images of their own colours, one frame apart, each landing beside what the page held.
            for (var added = 0; added < 2; added++)
            {
                var image = new Texture("Added" + added, 7 + added, 5);
                // The byte casts wrap, so red at i = 7 is 280 - 256 = 24. Blue is the pixel's
                // number and differs for each pixel of an image, so a shifted or swapped row would
                // show.
                for (var i = 0; i < image.Width * image.Height; i++)
                    image.SetPixel(i % image.Width, i / image.Width, Color.FromBytes((byte)(40 * i), (byte)(200 - 30 * added), (byte)i, 255));
                // The images must land on the existing page; on a new one there would be no
                // partial update to test.
                Assert.Same(page, sprites.Atlas.Add(image).Texture);
                window.Present();
                // An empty area after Present means that the uploader has already taken the
                // change.
                Assert.Equal((0, 0, 0, 0), page.TakeChangedArea());
            }
            var expected = (byte[])page.Pixels.Clone();
            for (var i = 0; i < TextureUploader.KeepFrames + 2; i++) window.Present();
            Assert.False(page.HoldsPixels, "the page still holds its bytes after it was uploaded");
            // Read back from the GPU copy, the only one left.
            Assert.Equal(expected, page.Pixels);
        }
    }

    [SkippableFact]
    public void AFullAtlasPageGoesToTheGpuBeforeItIsDrawnOneAFrameAndThePageBeingFilledWaits()
    {
        TestDisplay.Require();
        var window = GameWindow.Open(new DesktopOptions { DataDirectory = folder["data"] }, out var error);
        Assert.True(window is not null, error);
        using (window)
        {
            // No scene is built here, so the pages do not go up because something draws them.
            var atlas = window.Sprites.Atlas!;
            // Four of these fill a page; the ninth starts a third one.
            for (var i = 0; i < 9; i++) atlas.Add(new Texture("Block" + i, 1000, 1000));
            Assert.Equal(3, atlas.Pages.Count);

            window.Present();
            // One full page goes up per frame, in order. The third holds a single block and can
            // still take more, so it stays off the GPU even after the third frame.
            Assert.Equal(new[] { true, false, false }, atlas.Pages.Select(p => p.NativeHandle is not null));
            window.Present();
            Assert.Equal(new[] { true, true, false }, atlas.Pages.Select(p => p.NativeHandle is not null));
            window.Present();
            Assert.Null(atlas.Pages[2].NativeHandle);
        }
    }

    [SkippableFact]
    public void TheLevelsTexturesLetGoOfTheirBytesWhileTheLoadingBarIsHeldFull()
    {
        TestDisplay.Require();
        // Play must not have begun yet, because the handler below has to be registered before the
        // signal comes.
        using var session = new FirstLevelSession(folder, untilPlay: false);
        var sprites = session.Window.Sprites;
        // The facade is looked at beside the atlas pages, to include a texture fetched by its own
        // name.
        var facade = sprites.Get("House1/Facade").Texture;
        List<string>? stillHeld = null;
        // The list is made inside the handler, at the very moment of the signal, since a later
        // look could find bytes released only after play began. It stays null until then and so
        // also tells StepUntil when to stop.
        session.Assembler.dataBus.OnSignal(GameActions.AllModulesInitialized, (_, _) =>
            stillHeld = sprites.Atlas!.Pages.Append(facade)
                .Where(t => t.NativeHandle is not null && t.HoldsPixels)
                .Select(t => t.Name).ToList());
        Assert.True(session.StepUntil(() => stillHeld is not null, 900), "the level never became playable");
        // The level is played from here on: its textures must be sitting in the GPU copy alone.
        Assert.NotEqual(0, sprites.Atlas!.Pages.Count(t => t.NativeHandle is not null));
        // The list names only uploaded textures, so the count above keeps it from being empty
        // merely because nothing was uploaded.
        Assert.Empty(stillHeld!);
    }
}
