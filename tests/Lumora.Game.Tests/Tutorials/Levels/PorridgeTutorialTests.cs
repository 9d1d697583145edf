using Lumora.Game.Characters;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tutorials;
using Lumora.Game.Tutorials.Levels;

namespace Lumora.Game.Tests.Tutorials.Levels;

/// <summary>The porridge level's tutorial in the shipped game: the start panel's lesson once, the cooking lesson on every run.</summary>
public sealed class PorridgeTutorialTests
{
    [Fact]
    public void AFreshPlayerIsShownTheGoalsOnceThenCooksThePorridgeAndWinsTheLevel()
    {
        using var game = new LessonFixture(5);
        var hints = new List<string>();
        var tutorial = game.Find<PorridgeTutorial>();

        // Before Play only starting and boosters are refused; from the press on the panel stays.
        Assert.True(game.Host.StepUntil(() => tutorial.Forbids("StartGame"), 300), "the popup never took hold");
        Assert.False(tutorial.Forbids("ClosePanel"));
        Assert.False(Permissions.IsActionAllowed("UseBooster"));
        Assert.True(game.PlayUntil(() => tutorial.Forbids("ClosePanel"), 300), "Play did not lock the start panel");
        Assert.False(Permissions.IsActionAllowed("StartGame"));
        var panel = game.Scene.FindAll<StartPanelBase>().First(p => p.IsOpen);
        Assert.True(game.PlayUntil(() => game.Find<TutorialManager>().IsHintShown, 90), "no popup hint");
        Assert.True(game.Find<TutorialManager>().IsHighlighting, "the goals are not highlighted");

        game.PlayTutorial<PorridgeTutorial>();

        Assert.Equal(1, game.Stored.GetInt(PorridgeTutorial.SkipKey, 0));
        Assert.Equal(4, game.Follower.Journal.Count(j => j == "close the hint"));
        Assert.Contains("tap Fridge", game.Follower.Journal);
        Assert.Contains("tap Result", game.Follower.Journal);
        Assert.Contains("tap Porridge", game.Follower.Journal);
        Assert.Contains("tap Oven", game.Follower.Journal);
        Assert.True(Frige.instance!.closeOnClick, "the fridge stays open on taps elsewhere");
        game.AssertNothingHeld();
        Assert.True(game.PlayToTheEnd(5), "the level was not won after the lesson");
        Assert.Equal(1, game.Count(TutorialBase.FinishedSignal));
        Assert.False(panel.IsOpen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnceSeenOrOnARestartThePopupStaysAwayButTheCookingLessonRunsAgain(bool restarting)
    {
        using var game = new LessonFixture(5, stored =>
        {
            if (restarting) Lumora.Game.Core.Startup.GameState.restart = true;
            else stored.SetInt(PorridgeTutorial.SkipKey, 1);
        });
        var tutorial = game.Find<PorridgeTutorial>();

        Assert.True(game.PlayUntil(() => game.Started, 600), "the level did not start");
        Assert.False(tutorial.Forbids("StartGame") || tutorial.Forbids("ClosePanel"));
        game.PlayTutorial<PorridgeTutorial>();

        Assert.Equal(1, game.Follower.Journal.Count(j => j == "close the hint"));
        Assert.Contains("tap Oven", game.Follower.Journal);
        Assert.Equal(restarting ? 0 : 1, game.Stored.GetInt(PorridgeTutorial.SkipKey, 0));
        game.AssertNothingHeld();
    }

    // A person looks a while before each tap, taps the finger's tip where it is drawn, now and then
    // beside it first, twice, or on a character in front first; the lesson must show each target in
    // sight and take the tap on the tip. Before, the menu opened under the hint that asked for its
    // porridge and the tips stood above the buttons: the tap on the tip met the lesson's blocker.
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(23)]
    public void APersonWhoTapsTheFingersTipAtTheirOwnPaceCooksThePorridge(int seed)
    {
        using var game = new LessonFixture(5);
        game.Follower.Pace = new PersonPace(seed);
        var tutorial = game.Lesson<PorridgeTutorial>();

        Assert.True(game.PlayUntil(() => tutorial.tutorialFinished, 30 * 600), "the lesson did not end (" + string.Join("; ", game.Follower.Faults) + "): step " + tutorial.CurrentStep + ", taps: " + game.Journal + "; " + game.Describe());

        Assert.True(game.Follower.Faults.Count == 0, "a person could not follow the lesson: " + string.Join("; ", game.Follower.Faults) + "; taps: " + game.Journal);
        Assert.True(tutorial.tutorialFinished);
        Assert.Contains("tap Porridge", game.Follower.Journal);
        Assert.True(Frige.instance!.closeOnClick, "the fridge stays open on taps elsewhere");
        game.AssertNothingHeld();
    }
}
