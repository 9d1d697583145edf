using System.Numerics;
using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Rendering;
using Lumora.Engine.Storage;
using Lumora.Engine.UI;
using Lumora.Game.Core.Startup;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Testing.Story;
using Lumora.Game.Testing.Tutorials;
using Lumora.Game.Tests.Core.Startup;
using Lumora.Game.Tutorials;

namespace Lumora.Game.Tests.Tutorials.Levels;

/// <summary>
/// The first levels' lessons, headless and followed through the taps they ask for: a spotlight the
/// lesson opens around a house object lies on that object's picture (the sink, the dispenser),
/// not around its foot, where the hand slots cover the screen's bottom.
/// </summary>
public sealed class LessonSpotlightTests : IDisposable
{
    private readonly MemoryStoredSettings settings = WatchedStory.Seen(new MemoryStoredSettings());
    private readonly HeadlessHost host;

    public LessonSpotlightTests()
    {
        AssemblerFixture.ResetProcessState();
        host = new HeadlessHost(new ApplicationOptions { Settings = settings });
    }

    public void Dispose()
    {
        host.Dispose();
        AssemblerFixture.ResetProcessState();
    }

    [Theory]
    [InlineData(1, "Sink")]
    [InlineData(2, "Sink")]
    public void TheSpotlightLiesOnTheObjectItShows(int number, string shown)
    {
        // The first level opens by itself on a fresh save; a later one from the menu's Play.
        if (number > 1) settings.SetInt("CurrentLevel_1", number - 1);
        ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
        host.App.Scenes.LoadNow("Scenes/Main");
        LevelTutorials.DropRepeatHints(host.App);
        var follower = new TutorialFollower(Tap, () => new InputInjector(host).Tap(new Vector2(host.App.ScreenWidth / 2f, 12f)));
        var started = false;
        host.Scene.FindFirst<Assembler>()!.dataBus.OnSignal<Lumora.Game.Core.Bus.GameActions>((a, _) => started |= a == Lumora.Game.Core.Bus.GameActions.GameStarted);
        var looked = new HashSet<string>(StringComparer.Ordinal);
        var faults = new List<string>();
        for (var frame = 0; frame < 30 * 120 && !looked.Contains(shown); frame++)
        {
            host.Step();
            // Looked at as the frame shows it, before the player taps what it points at.
            Look(looked, faults, frame);
            if (number > 1 && !started) AutoplayScreens.PressPlay(host.Scene, Tap);
            follower.Think(host.Scene);
        }
        Assert.True(looked.Contains(shown), $"level {number}'s lesson never lit the {shown}; it lit {string.Join(", ", looked)}");
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    private void Look(HashSet<string> looked, List<string> faults, int frame)
    {
        if (host.Scene.FindFirst<TutorialManager>() is not { circle: { } circle } overlay || !circle.SceneObject.ActiveInHierarchy) return;
        if (overlay.fingerTarget is not { } target || target.SceneObject.GetComponent<RectTransform>() is not null) return;
        if (target.SceneObject.GetComponent<SpriteRenderer>() is not { } picture || !picture.TryGetWorldBounds(out var drawn)) return;
        var camera = host.Scene.MainCamera!;
        var a = camera.WorldToScreenPoint(drawn.Min);
        var b = camera.WorldToScreenPoint(drawn.Max);
        var onScreen = RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        var hole = ScreenTaps.Centre(circle);
        var name = target.SceneObject.Name;
        looked.Add(name);
        // Inside the middle of the picture, not on its rim.
        var margin = onScreen.Size * 0.2f;
        if (hole.X < onScreen.X + margin.X || hole.X > onScreen.XMax - margin.X || hole.Y < onScreen.Y + margin.Y || hole.Y > onScreen.YMax - margin.Y)
            if (faults.Count < 3) faults.Add($"frame {frame}: the spotlight on the {name} is centred at {hole}, its picture is drawn over {onScreen}");
    }

    private void Tap(Vector3 world) => new InputInjector(host).Tap(host.Scene.MainCamera!.WorldToScreenPoint(new Vector2(world.X, world.Y)));
}
