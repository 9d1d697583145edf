/*
 * Checks in the headless game that a speech bubble opened upstairs on the main menu does not run
 * into the menu's top row. The shared fixture is stepped until the menu shows, the speaker is put
 * on a named scene object and PopupDialoguesManager opens her bubble. Once it has had time to
 * appear, DrawnRects gathers what the bubble and the top row draw and lists where the two meet.
 */
using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Characters;
using Lumora.Game.Economy.Gifts;
using Lumora.Game.Story.Bubbles;
using Lumora.Game.Story.Phrases;
using Lumora.Game.Tests.Economy.Workshop;
using Lumora.Game.Tests.Levels.Screens;

namespace Lumora.Game.Tests.Story.Bubbles;

/// <summary>A phrase said upstairs on the main menu: its bubble stays under the menu's top row (the chapter-gift bar and the counters).</summary>
public sealed class MenuBubblePlaceTests
{
    [Theory]
    [InlineData("Bath")]
    [InlineData("Crib")]
    [InlineData("Bed")]
    public void APhraseSaidUpstairsKeepsItsBubbleUnderTheGiftBar(string spot)
    {
        const string speaker = "Mother";
        using var game = new WorkshopFixture();
        Assert.True(game.Host.StepUntil(() => game.Menu.IsShown, 600), "no main menu");
        var character = CharactersManager.Instance.Get(speaker)!;
        var at = game.Host.Scene.Roots.SelectMany(Below).First(o => o.Name == spot && o.ActiveInHierarchy).Transform.Position;
        // Only X and Y come from the spot; she keeps her own Z, so the move leaves her depth as it
        // was.
        character.Transform.Position = new Vector3(at.X, at.Y, character.Transform.Position.Z);
        PopupDialoguesManager.Instance.Get(speaker)!.ShowPhrase("Where did I put the spare blanket for the baby?");
        game.Host.StepSeconds(PopupDialogueSystem.ShownAfter + 0.5f);

        var window = PopupDialogueSystem.instance!.dialogueWindow!;
        Assert.True(window.SceneObject.ActiveInHierarchy, "no bubble");
        var bubble = DrawnRects.Under(window.SceneObject);
        var top = DrawnRects.Under(game.Host.Scene.FindFirst<GiftProgress>()!.SceneObject)
            .Concat(DrawnRects.Under(game.Menu.SceneObject).Where(d => d.path.Contains("Counter", StringComparison.Ordinal))).ToList();
        Assert.NotEmpty(top);
        var meeting = DrawnRects.Meeting(bubble, top, gap: 4f);
        Assert.True(meeting.Count == 0, string.Join("\n", meeting));
    }

    /// <summary>
    /// Yields the object before what lies under it, so First above takes a parent ahead of a child
    /// of the same name.
    /// </summary>
    private static IEnumerable<SceneObject> Below(SceneObject o) => o.Children.SelectMany(Below).Prepend(o);
}
