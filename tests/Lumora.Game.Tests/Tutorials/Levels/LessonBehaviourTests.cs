/*
 * Drives whole lessons through `LessonFixture`, which loads the scene at a chosen level and
 * returns once its modules are initialized. Each test then lets the simulated player run frame by
 * frame with `PlayUntil`, or only steps the host when nobody should press anything, and checks
 * lesson state, permissions, stored settings and the captured log. Characters, items, places and
 * permissions are reached through static members, so they are read only while a fixture is alive;
 * its disposal resets the process state for the next test.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Boosters;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Tutorials;
using Lumora.Game.Tutorials.Levels;

namespace Lumora.Game.Tests.Tutorials.Levels;

/// <summary>
/// What the later lessons promise beyond running to their end: the level-15 repair at the sink
/// with its repair places named back, a soft reset in the middle that leaves the level clean, the
/// toolbox never piled up, the booster lessons that give a charge to a player with none and pay
/// back the taught use once, and the refusals of the start-panel lessons.
/// </summary>
public sealed class LessonBehaviourTests
{
    [Fact]
    public void TheHusbandMendsTheSinkInLevel15AndEveryRepairPlaceReadsRepairAgain()
    {
        using var game = new LessonFixture(15);
        var lesson = game.Lesson<Tutorial15>();
        var husband = CharactersManager.Instance.Get("Husband")!;
        var sink = ItemsManager.Instance.Get("Sink")!.GetComponent<Brokable>()!;
        string? repairPlace = null;
        var sinkBroke = false;

        // The condition doubles as a sampler: `PlayUntil` evaluates it before each frame, so
        // short-lived states are caught while the lesson runs. It is evaluated once more for the
        // return value, which is harmless because both records only latch.
        Assert.True(game.PlayUntil(() =>
        {
            // `??=` keeps the first place the husband repairs at, so a later repair elsewhere
            // cannot overwrite it.
            if (husband.GetComponent<Repair>() is { started: true } && husband.targetPointForNeed is { } place) repairPlace ??= place.SceneObject.Name;
            sinkBroke |= sink.isBroken;
            return lesson.tutorialFinished;
        }), "the lesson did not end: " + string.Join("; ", game.Follower.Journal));

        Assert.Equal(Tutorial15.SinkName, repairPlace);
        // Without this check the next wait could pass at once on a sink that had never been
        // broken.
        Assert.True(sinkBroke, "the sink's hose never burst");
        // The lesson may end before the repair does, so play goes on for up to 1800 more frames.
        Assert.True(game.PlayUntil(() => !sink.isBroken, 30 * 60), "the sink is still broken after the lesson");
        Assert.DoesNotContain(PointOfInterest.points, p => p.marks.Contains(Tutorial15.TempMark));
        // The house's four repair places: the sink, the lemonade maker, the TV set and the pacifier dispenser.
        Assert.Equal(4, PointOfInterest.points.Count(p => p.marks.Contains(Tutorial15.RepairMark)));
        Assert.Empty(game.Log.Messages(LogLevel.Error));
    }

    public static TheoryData<int> LessonLevels() => new() { 15, 16, 17, 19, 20, 22, 25 };

    [Theory]
    [MemberData(nameof(LessonLevels))]
    public void ASoftResetInTheMiddleLeavesTheLevelCleanAndTheLessonRunsAgainToItsEnd(int level)
    {
        using var game = new LessonFixture(level);
        // The same lesson and overlay objects are read again after the reset, so the test relies
        // on the soft reset keeping them in the scene.
        var lesson = LevelLessonTests.LessonOf(game);
        var overlay = game.Host.Scene.FindFirst<TutorialManager>()!;
        // In the middle: a hint or the finger is up, past the lesson's first step where it has one.
        Assert.True(game.PlayUntil(() => overlay.IsHintShown && lesson.CurrentStep == lesson.StepCount - 2), "the lesson never came to its middle");

        game.Bus.Signal(GameActions.Finish);
        // The fixture's constructor already waited for the first `AllModulesInitialized`, so the
        // second one marks the end of the reset.
        Assert.True(game.Host.StepUntil(() => game.Signals.Count(s => s == GameActions.AllModulesInitialized) == 2, 600), "the soft reset did not come");

        Assert.False(overlay.IsHintShown, "a hint outlived the reset");
        Assert.False(overlay.IsFingerShown(), "the finger outlived the reset");
        Assert.DoesNotContain(PointOfInterest.points, p => p.marks.Contains(Tutorial15.TempMark));
        // Forgets the signals of the first run; otherwise a `GameStarted` from before the reset
        // would count as the start of the second. It has to come after the count of two above.
        game.Signals.Clear();
        Assert.True(game.PlayUntil(() => lesson.tutorialFinished && game.Signals.Contains(GameActions.GameStarted)), "the lesson did not run again to its end: " + string.Join("; ", game.Follower.Journal.Distinct()) + " step " + lesson.CurrentStep + " allowed " + lesson.allowedItem?.SceneObject.Name + " clicks " + game.Signals.Count(s => s == GameActions.ObjectClicked) + " cast " + string.Join(", ", CharactersManager.Instance.All().Select(c => c.Name + "@" + c.Transform.Position + ":" + c.GetComponent<Lumora.Game.Characters.Needs.Need>()?.Name)) + " hands " + Lumora.Game.Characters.Player.instance?.leftHand?.Name + "/" + Lumora.Game.Characters.Player.instance?.rightHand?.Name + " log " + string.Join(" | ", game.Log.Messages(LogLevel.Warning).TakeLast(5)));
        game.AssertNothingHeld();
        Assert.Empty(game.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void LoadsOfLevel15AfterTheFirstFindOneToolboxInTheHouseAndNeverPileThemUp()
    {
        using var game = new LessonFixture(15, stored => stored.SetInt(Tutorial15.SkipKey, 1));
        Assert.Single(game.Host.Scene.FindAll<Toolbox>());

        game.Bus.Signal(GameActions.Finish);
        Assert.True(game.Host.StepUntil(() => game.Signals.Count(s => s == GameActions.AllModulesInitialized) == 2, 600), "the soft reset did not come");
        // Calls the placement directly on top of what the reset left, so it must find the existing
        // toolbox and add no second one.
        game.Lesson<Tutorial15>().PlaceToolbox();

        Assert.Single(game.Host.Scene.FindAll<Toolbox>());
    }

    // The lamp (type 3, used in play) and the start panel's speed and double happiness (types 0 and 1).
    public static TheoryData<int, int, int?, int> Charges() => new()
    {
        { 19, 3, null, BoosterCharges.DefaultCharges },
        { 19, 3, 0, 1 },
        { 19, 3, 5, 5 },
        { 22, 0, null, BoosterCharges.DefaultCharges },
        { 22, 0, 0, 1 },
        { 25, 1, 0, 1 },
        { 25, 1, 2, 2 },
    };

    /// <summary>
    /// `before` is the stored charge count and `after` the count expected at the end. With 0, one
    /// charge is given, the taught use takes it and the payback returns it, leaving 1; with 5, use
    /// and payback cancel out and 5 remain.
    /// </summary>
    [Theory]
    [MemberData(nameof(Charges))]
    public void TheTaughtBoosterCostsNothingAndAPlayerWithNoneIsGivenOneFirst(int level, int type, int? before, int after)
    {
        using var game = new LessonFixture(level, stored =>
        {
            // A null count leaves the key unwritten, which is a different case from a stored 0:
            // the final read then falls back to `DefaultCharges`.
            if (before is { } count) stored.SetInt(BoosterCharges.CountKey(type), count);
        });
        var lesson = LevelLessonTests.LessonOf(game);
        var used = 0;
        game.Bus.OnSignal(GameActions.BoosterUsed, (_, data) =>
        {
            if (data?.Get<int>("Booster") == type) used++;
        });

        Assert.True(game.PlayUntil(() => lesson.tutorialFinished && game.Signals.Contains(GameActions.GameStarted)), "the lesson did not end: " + string.Join("; ", game.Follower.Journal));
        // Thirty more frames give a second use or a repeated payback time to show up in the counts
        // below.
        for (var i = 0; i < 30; i++) game.PlayerFrame();

        Assert.Equal(1, used);
        Assert.Equal(after, game.Stored.GetInt(BoosterCharges.CountKey(type), BoosterCharges.DefaultCharges));
        Assert.Empty(game.Log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(22, 0, false)]
    [InlineData(25, 1, true)]
    public void AfterPlayOnlyTheTaughtBoosterCanBeChosenAndThePanelNeitherStartsNorClosesBeforeIt(int level, int taught, bool refusedBeforePlay)
    {
        using var game = new LessonFixture(level);
        var lesson = LevelLessonTests.LessonOf(game);
        // Only the host is stepped here, so no one presses Play and the permissions below are
        // those before it.
        Assert.True(game.Host.StepUntil(() => lesson.CurrentStep == 0, 300), "the lesson did not begin");
        game.Host.Step();
        Assert.Equal(refusedBeforePlay, !Permissions.IsActionAllowed("StartGame", new DataBox()));
        Assert.True(Permissions.IsActionAllowed("ClosePanel", new DataBox()), "closing is refused before Play");

        var overlay = game.Host.Scene.FindFirst<TutorialManager>()!;
        // The condition is checked before the player acts in each frame, so play stops with the
        // finger up and the booster not yet tapped.
        Assert.True(game.PlayUntil(() => overlay.IsFingerShown()), "the finger never showed the booster");

        // For level 25, where booster 1 is taught, the expected answers for 0, 1 and 2 are
        // refused, allowed, refused.
        for (var booster = 0; booster < 3; booster++)
            Assert.Equal(booster == taught, Permissions.IsActionAllowed("UseBooster", new DataBox("BoosterIndex", booster)));
        Assert.False(Permissions.IsActionAllowed("StartGame", new DataBox()), "the level can start before the choice");
        Assert.False(Permissions.IsActionAllowed("ClosePanel", new DataBox()), "the panel can close before the choice");
    }

    [Theory]
    [InlineData(17, CharacterLikesTutorial.SkipKey)]
    [InlineData(19, Tutorial19.SkipKey)]
    [InlineData(22, "SkipTutorial22")]
    [InlineData(25, "SkipTutorial25")]
    public void AStoredSkipFlagLeavesTheLevelWithoutTheLesson(int level, string flag)
    {
        using var game = new LessonFixture(level, stored => stored.SetInt(flag, 1));
        // The lesson object is still found in the scene when its flag is stored; skipping shows as
        // it finishing without any step for the player.
        var lesson = LevelLessonTests.LessonOf(game);

        Assert.True(game.PlayUntil(() => lesson.tutorialFinished && game.Signals.Contains(GameActions.GameStarted)), "the level did not start");

        // An empty journal means the follower was never asked to do anything, so the level started
        // by the ordinary Play and Start presses alone.
        Assert.Empty(game.Follower.Journal);
        game.AssertNothingHeld();
    }
}
