using System.Numerics;
using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Engine.UI;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Startup;
using Lumora.Game.Economy.Gifts;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Testing.Story;
using Lumora.Game.Tests.Core.Startup;

namespace Lumora.Game.Tests.Levels.Screens;

/// <summary>
/// The drop buttons over the hand slots come and go with the slots: from the scene load through the
/// first levels' lessons (the first hides the slots until it has shown the baby's chair) into play,
/// a drop button never shows over a hand slot that is not there.
/// </summary>
public sealed class DropButtonsTests : IDisposable
{
    private readonly MemoryStoredSettings settings = WatchedStory.Seen(new MemoryStoredSettings());
    private readonly HeadlessHost host;

    public DropButtonsTests()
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
    [InlineData(1)]
    [InlineData(4)]
    public void ADropButtonShowsOnlyOverAShownHandSlot(int number)
    {
        settings.SetInt("CurrentLevel_1", number - 1);
        for (var index = 0; index < 4; index++) settings.SetInt(GiftProgress.ClaimedKey(index, 1), 1);
        ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
        host.App.Scenes.LoadNow("Scenes/Main");
        var started = false;
        host.Scene.FindFirst<Assembler>()!.dataBus.OnSignal<GameActions>((a, _) => started |= a == GameActions.GameStarted);
        var bot = new Autoplayer(Tap, number);
        var faults = new List<string>();
        var bothShown = 0;
        for (var frame = 0; frame < 30 * 60; frame++)
        {
            host.Step();
            if (!started) AutoplayScreens.PressPlay(host.Scene, Tap);
            else bot.Think();
            var hands = host.Scene.FindFirst<DisplayPlayerHands>();
            if (hands is null) continue;
            var slotsShown = hands.GetComponent<Canvas>()?.Enabled ?? true;
            foreach (var (button, slot) in new[] { ("DropLeft", hands.leftHand), ("DropRight", hands.rightHand) })
            {
                var drop = Named(host.Scene, button);
                if (drop is null || !drop.ActiveInHierarchy) continue;
                var slotShown = slotsShown && slot is not null && slot.SceneObject.ActiveInHierarchy;
                if (slotShown) bothShown++;
                else if (faults.Count < 5) faults.Add($"frame {frame}{(started ? " of play" : "")}: {button} shows without its hand slot");
            }
        }
        Assert.True(bothShown > 0, "the drop buttons never showed");
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    private static SceneObject? Named(Scene scene, string name)
    {
        foreach (var root in scene.Roots)
            if (Named(root, name) is { } found) return found;
        return null;
    }

    private static SceneObject? Named(SceneObject at, string name)
    {
        if (at.Name == name) return at;
        foreach (var child in at.Children)
            if (Named(child, name) is { } found) return found;
        return null;
    }

    private void Tap(Vector3 world)
    {
        var screen = host.Scene.MainCamera!.WorldToScreenPoint(new Vector2(world.X, world.Y));
        new InputInjector(host).Tap(screen);
    }
}
