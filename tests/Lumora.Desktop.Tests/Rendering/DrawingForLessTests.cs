using Lumora.Desktop.Tests.Window;
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Effects;
using Lumora.Game.Story.Cutscenes;

namespace Lumora.Desktop.Tests.Rendering;

/// <summary>
/// The first level's frame drawn the cheap way (opaque quads unblended, white quads untextured, the
/// house's settled picture copied, the last frame kept and drawn again only where it changed)
/// against every quad textured and blended: the same picture. The kept pictures are blended in
/// images of another pixel format than the window's, where software OpenGL rounds a few
/// anti-aliased edge pixels the other way; never by more than a level.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class DrawingForLessTests : IDisposable
{
    private readonly FrameFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void TheFirstLevelDrawnForLessHasThePixelsOfDrawingEveryQuadBlended()
    {
        TestDisplay.Require();
        // The figures walk and idle meanwhile, so their quads change while the house's stay.
        using (var session = new FirstLevelSession(folder, seed: 7))
        {
            var window = session.Window;
            // Each frame drawn whole, the settled picture under the kept frame.
            window.KeepsFrames = false;
            for (var i = 0; i < 30; i++) session.Step();

            window.Present(folder["kept.png"]);
            Assert.True(window.SettledVertices > 0, "the house's settled picture was not used");
            window.DrawsForLess = false;
            window.Present(folder["plain.png"]);
            Assert.Equal(0, window.SettledVertices);
            // Made afresh from the same lists, then copied.
            window.DrawsForLess = true;
            window.Present(folder["remade.png"]);
            Assert.True(window.SettledVertices > 0, "the settled picture was not made again");
        }
        var plain = TextureLoader.LoadFile(folder["plain.png"]);
        AssertSamePicture(plain, TextureLoader.LoadFile(folder["kept.png"]));
        AssertSamePicture(plain, TextureLoader.LoadFile(folder["remade.png"]));
    }

    [SkippableFact]
    public void ACloudDriftingBehindTheRoofIsDrawnInPlaceOverTheKeptPicture()
    {
        TestDisplay.Require();
        using (var session = new FirstLevelSession(folder, seed: 7))
        {
            var window = session.Window;
            window.KeepsFrames = false;
            var camera = session.Scene.MainCamera!;
            // Near the top right of the view, where the roof's slope is drawn over the sky and the cloud.
            var cloud = session.Scene.FindAll<Clouds>()[0].Transform;
            var top = camera.Transform.Position2D + new Vector2(10f, camera.OrthographicSize - 2f);
            cloud.Position = new Vector3(top, cloud.Position.Z);
            for (var i = 0; i < 30; i++) session.Step();
            var before = cloud.Position;

            session.Step(folder["moving.png"]);
            Assert.NotEqual(before, cloud.Position);
            Assert.True(window.SettledVertices > 0, "the house's settled picture was not used while the cloud moved");
            Assert.True(window.SettledMoving > 0, "the cloud was not left out of the kept picture");
            window.DrawsForLess = false;
            window.Present(folder["moving-plain.png"]);
        }
        AssertSamePicture(TextureLoader.LoadFile(folder["moving-plain.png"]), TextureLoader.LoadFile(folder["moving.png"]));
    }

    [SkippableFact]
    public void TheIntroDrawnAgainOnlyWhereItChangedHasThePixelsOfDrawingItWhole()
    {
        TestDisplay.Require();
        using (var session = new FirstLevelSession(folder, untilPlay: false, story: true))
        {
            var window = session.Window;
            // The taxi drives over the road's picture, the caption types, the figures walk in the house under it.
            Assert.True(session.StepUntil(() => session.Scene.FindFirst<CutsceneCanvas>() is { typing: true, panel.Alpha: >= 1 }, 900), "the first caption never typed");
            var redrawn = RedrawnFrames(session, 20);
            session.Step(folder["intro-kept.png"]);
            Assert.True(window.FrameRegions > 0, "the frame was not drawn again where it changed");
            Assert.InRange(redrawn, 15, 20);
            window.DrawsForLess = false;
            window.Present(folder["intro-plain.png"]);
        }
        AssertSamePicture(TextureLoader.LoadFile(folder["intro-plain.png"]), TextureLoader.LoadFile(folder["intro-kept.png"]));
    }

    [SkippableFact]
    public void TheLevelDrawnAgainOnlyWhereItChangedHasThePixelsOfDrawingItWhole()
    {
        TestDisplay.Require();
        using (var session = new FirstLevelSession(folder, seed: 7))
        {
            var window = session.Window;
            // A facade fading out leaves a tint too faint to show for a long while: no change to draw.
            foreach (var facade in session.Scene.FindAll<HideForeground>()) facade.alpha = 1e-4f;
            var redrawn = RedrawnFrames(session, 30);
            session.Step(folder["level-kept.png"]);
            Assert.True(window.FrameRegions > 0, "the frame was not drawn again where it changed");
            Assert.InRange(redrawn, 25, 30);
            // Nothing changed since: the kept frame is shown as it is.
            window.Present(folder["level-again.png"]);
            Assert.Equal(0, window.FrameRegions);
            window.DrawsForLess = false;
            window.Present(folder["level-plain.png"]);
        }
        var plain = TextureLoader.LoadFile(folder["level-plain.png"]);
        AssertSamePicture(plain, TextureLoader.LoadFile(folder["level-kept.png"]));
        AssertSamePicture(plain, TextureLoader.LoadFile(folder["level-again.png"]));
    }

    [SkippableFact]
    public void TheSettledPictureLetsGoOfItsImageWhileTheKeptFrameServesAndIsMadeAgainForTheNextWholeFrame()
    {
        TestDisplay.Require();
        using (var session = new FirstLevelSession(folder, seed: 7))
        {
            var window = session.Window;
            foreach (var facade in session.Scene.FindAll<HideForeground>()) facade.alpha = 1e-4f;
            window.KeepsFrames = false;
            for (var i = 0; i < 30; i++) session.Step();
            Assert.True(window.SettledVertices > 0, "the house's settled picture was not used");

            window.KeepsFrames = true;
            var frames = 0;
            while (window.SettledVertices > 0 && frames < 120)
            {
                session.Step();
                frames++;
                if (window.SettledVertices > 0) continue;
                Assert.True(window.FrameRegions >= 0, "the settled picture went while frames were drawn whole");
            }
            Assert.True(window.SettledVertices == 0, "the settled picture kept its image while the kept frame was drawn over");
            Assert.InRange(frames, 30, 120);

            window.KeepsFrames = false;
            session.Step(folder["settled-remade.png"]);
            Assert.True(window.SettledVertices > 0, "the settled picture was not made again");
            window.DrawsForLess = false;
            window.Present(folder["settled-plain.png"]);
        }
        AssertSamePicture(TextureLoader.LoadFile(folder["settled-plain.png"]), TextureLoader.LoadFile(folder["settled-remade.png"]));
    }

    /// <summary>Steps <paramref name="frames"/> frames, answering how many were drawn again only where they changed.</summary>
    private static int RedrawnFrames(FirstLevelSession session, int frames)
    {
        var redrawn = 0;
        for (var i = 0; i < frames; i++)
        {
            session.Step();
            if (session.Window.FrameRegions > 0) redrawn++;
        }
        return redrawn;
    }

    private static void AssertSamePicture(Texture expected, Texture actual)
    {
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        var differing = 0;
        for (var i = 0; i < expected.Pixels.Length; i += 4)
        {
            var worst = 0;
            for (var c = 0; c < 3; c++) worst = Math.Max(worst, Math.Abs(expected.Pixels[i + c] - actual.Pixels[i + c]));
            if (worst == 0) continue;
            var pixel = i / 4;
            Assert.True(worst <= 1, $"pixel ({pixel % expected.Width}, {pixel / expected.Width}) differs by {worst} levels");
            differing++;
        }
        // A handful of edge pixels, not a shifted or missing shape.
        Assert.InRange(differing, 0, expected.Width * expected.Height / 10_000);
    }
}
