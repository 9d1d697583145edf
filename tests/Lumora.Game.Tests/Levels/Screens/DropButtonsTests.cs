using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Core.Bus;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tests.Levels.Flow;

namespace Lumora.Game.Tests.Levels.Screens;

/// <summary>
/// The drop buttons over the hand slots come and go with the slots: from the scene load through the
/// first levels' lessons (the first hides the slots until it has shown the baby's chair) into play,
/// a drop button never shows over a hand slot that is not there.
/// </summary>
public sealed class DropButtonsTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void ADropButtonShowsOnlyOverAShownHandSlot(int number)
    {
        // With the level's lessons: the first one hides the hand slots for a while.
        using var level = new HeadlessLevel(1, number, lessons: true);
        var host = level.Host;
        var started = false;
        level.Bus.OnSignal<GameActions>((a, _) => started |= a == GameActions.GameStarted);
        var faults = new List<string>();
        var bothShown = 0;
        for (var frame = 0; frame < 30 * 60; frame++)
        {
            host.Step();
            if (!started) AutoplayScreens.PressPlay(host.Scene, level.Tap);
            else level.Bot.Think();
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
}
