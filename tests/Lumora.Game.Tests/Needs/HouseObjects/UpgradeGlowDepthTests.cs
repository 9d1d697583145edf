using System.Numerics;
using Lumora.Engine.Input;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Economy.Workshop;
using Lumora.Game.Presentation.Sorting;
using Lumora.Game.Presentation.Transitions;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tests.Economy.Workshop;

namespace Lumora.Game.Tests.Needs.HouseObjects;

/// <summary>
/// The apples of the tree and the high chair hang high above their feet: bought in the workshop by
/// taps and claimed, their change glows with its depth shifted as much as their picture hangs, so
/// the glow stays in front of or behind the family as the object does. The apples' effect object
/// itself is shifted too, the chair's is not.
/// </summary>
public sealed class UpgradeGlowDepthTests
{
    [Theory]
    [InlineData("item_apples", 5, 0f, -1.8f, true)]
    [InlineData("workshop_baby_chair", 13, 0f, -1.15f, false)]
    public void TheGlowOfTheBoughtUpgradeIsRankedAsHighAsThePictureHangs(string item, int level, float x, float y, bool effectShifted)
    {
        using var game = new WorkshopFixture(levelNumber: level);
        var journal = game.Journal;
        var index = journal.items.FindIndex(i => i.NameKey == item);
        Assert.True(index >= 0, item + " is not in the workshop");
        WorkshopFixture.SetBalance(game.Happiness, 1000);
        WorkshopFixture.SetBalance(game.Crystals, 100);

        Press(game, game.Menu, "Journal");
        Assert.True(game.Host.StepUntil(() => journal.IsOpen, 120), "the journal did not open");
        game.Host.Step(10);
        var card = journal.itemCards.Single(c => c.item?.NameKey == item);
        Tap(game, card.btnSelect!);
        game.Host.Step(3);
        Press(game, journal, "UpgradeItemButtonClick");
        Assert.True(game.Host.StepUntil(() => journal.orders.Count > 0, 60), "nothing was ordered");
        game.Calendar.Advance(TimeSpan.FromHours(6));
        game.Host.Step(30);
        Press(game, journal, "UpgradeItemButtonClick");
        Assert.True(game.Host.StepUntil(() => game.Popup.IsShown, 120), "the delivery did not open");

        var shifts = new List<(Vector3 Source, Vector3 Result, Vector3? Effect)>();
        Assert.True(game.Host.StepUntil(() =>
        {
            if (ScreenTaps.Wired(game.Host.Scene, game.Popup, "Claim") is { } claim && ScreenTaps.Covered(game.Host.Scene, claim) is null) Tap(game, claim);
            else if (ScreenTaps.Wired(game.Host.Scene, game.Popup, "Close") is { } close && ScreenTaps.Covered(game.Host.Scene, close) is null) Tap(game, close);
            else if (!game.Popup.IsShown && journal.IsOpen && ScreenTaps.Wired(game.Host.Scene, journal, "ClosePanel") is { } shut && ScreenTaps.Covered(game.Host.Scene, shut) is null) Tap(game, shut);
            foreach (var glow in game.Host.Scene.FindAll<Transition>())
                if (glow.SourceConclearer?.GetComponent<SortingOrder>() is { } source && glow.ResultConclearer?.GetComponent<SortingOrder>() is { } result)
                    shifts.Add((source.shift, result.shift, glow.GetComponent<SortingOrder>()?.shift));
            return shifts.Count > 0;
        }, 30 * 30), "no glow of " + item + " showed; under way: popup " + game.Popup.IsShown + ", journal " + journal.IsOpen);

        var expected = new Vector3(x, y, 0f);
        Assert.Contains(shifts, s => s.Source == expected && s.Result == expected && (s.Effect == expected) == effectShifted);
    }

    private static void Press(WorkshopFixture game, Component target, string operation)
    {
        var button = ScreenTaps.Wired(game.Host.Scene, target, operation);
        Assert.True(button is not null, "no button runs " + operation);
        Tap(game, button!);
    }

    // Where it is drawn, through the UI raycast, as the player's finger does.
    private static void Tap(WorkshopFixture game, Component button)
    {
        Assert.Null(ScreenTaps.Covered(game.Host.Scene, button));
        new InputInjector(game.Host).Tap(ScreenTaps.Centre(RectTransform.Of(button.SceneObject)));
        game.Host.Step();
    }
}
