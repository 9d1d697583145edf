using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Tutorials;

namespace Lumora.Game.Tests.Tutorials.Levels;

/// <summary>
/// The lessons of house 1's levels 15 to 25 in the shipped scene, each played from a save before
/// its level by a player who does what the hints and the finger ask: each runs to its end, stores
/// what it stores, leaves nothing held, and the level goes on.
/// </summary>
public sealed class LevelLessonTests
{
    public static TheoryData<int, string?> Lessons() => new()
    {
        { 15, "SkipTutorial15" },
        { 16, "SkipTutorial16" },
        { 17, "SkipTutorial17" },
        { 19, "SkipLampTutorial" },
        { 20, null },
        { 22, "SkipTutorial22" },
        { 25, "SkipTutorial25" },
    };

    [Theory]
    [MemberData(nameof(Lessons))]
    public void EachLessonRunsToItsEndDrivenByItsHintsAndTheLevelGoesOn(int level, string? flag)
    {
        using var game = new LessonFixture(level);
        var lesson = LessonOf(game);

        Assert.True(game.PlayUntil(() => lesson.tutorialFinished && game.Signals.Contains(GameActions.GameStarted)), "the lesson did not end at step " + lesson.CurrentStep + " (dialogues over " + lesson.dialogsFinished + ", started " + lesson.gameStarted + "); the player did: " + string.Join("; ", game.Follower.Journal) + "; signals " + string.Join(",", game.Signals.Distinct()) + "; log " + string.Join(" | ", game.Log.Messages(LogLevel.Error).Concat(game.Log.Messages(LogLevel.Warning)).Take(8)));

        Assert.Contains(GameActions.GameStarted, game.Signals);
        if (flag is not null) Assert.Equal(1, game.Stored.GetInt(flag, 0));
        Assert.NotEmpty(game.Follower.Journal);
        game.AssertNothingHeld();
        var clock = LevelController.Instance.CurrentTime();
        Assert.True(game.PlayUntil(() => LevelController.Instance.CurrentTime() > clock + 5f, 30 * 20), "the level clock stands still after the lesson");
        Assert.True(game.PlayUntil(ANeedStarted, 30 * 120), "no need starts after the lesson");
        Assert.Empty(game.Log.Messages(LogLevel.Error));
    }

    internal static Lumora.Game.Tutorials.Levels.LessonTutorial LessonOf(LessonFixture game) =>
        Assert.Single(game.Host.Scene.FindAll<Lumora.Game.Tutorials.Levels.LessonTutorial>());

    private static bool ANeedStarted()
    {
        foreach (var character in CharactersManager.Instance.All())
            if (character.IsAlive() && character.GetComponent<Need>() is { started: true }) return true;
        return false;
    }
}
