/*
 * Checks character voices in two ways: the sound fields are read straight from each shipped
 * prefab, and then level 6 is played through while the bus reports how each wish ended. The
 * reported endings are matched afterwards against the "[SFX] Started" lines in the game's log, so
 * a sound counts as played only if the log says so.
 */
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Tests.Tutorials.Levels;

namespace Lumora.Game.Tests.Characters;

/// <summary>
/// The voices of the shipped characters that have wishes: each has its idle, pleased and let-down
/// sounds, and in a level played by taps each served wish is answered by its character's own
/// pleased sound, each missed one by its let-down sound.
/// </summary>
public sealed class CharacterVoicesTests
{
    [Theory]
    [InlineData("House1/Characters/Baby.prefab")]
    [InlineData("House1/Characters/Daughter.prefab")]
    [InlineData("House1/Characters/Husband.prefab")]
    [InlineData("House1/Characters/Helen.prefab")]
    [InlineData("House1/Characters/Greenland.prefab")]
    [InlineData("House1/Characters/Courier.prefab")]
    [InlineData("House1/Characters/Sindy.prefab")]
    [InlineData("House1/Characters/Ember.prefab")]
    [InlineData("House2/Characters/Baby.prefab")]
    [InlineData("House2/Characters/Daughter.prefab")]
    [InlineData("House2/Characters/Husband.prefab")]
    public void EveryCharacterWithWishesHasItsThreeSounds(string path)
    {
        var database = new ContentDatabase(ContentRoot.FindInRepository()!);
        database.BeginSceneLoad();
        var character = database.Load<SceneObject>(path)!.GetComponent<Character>()!;

        Assert.NotEmpty(character.idleSFXs);
        Assert.All(character.idleSFXs, name => Assert.False(string.IsNullOrEmpty(name)));
        Assert.False(string.IsNullOrEmpty(character.winSFX));
        Assert.False(string.IsNullOrEmpty(character.failSFX));
        // The two must differ, or the log check of the played level could not tell a served wish
        // from a missed one.
        Assert.NotEqual(character.winSFX, character.failSFX);
    }

    [Fact]
    public void InAPlayedLevelEachEndedWishIsAnsweredByItsCharactersOwnSound()
    {
        using var game = new LessonFixture(6, stored => stored.SetInt("SkipTutorial6", 1));
        var ended = new List<(string Character, bool Served)>();
        // Both handlers are registered before the level starts, so no early wish goes unrecorded.
        game.Bus.OnSignal(GameActions.NeedSatisfied, (_, data) => Note(data, true));
        game.Bus.OnSignal(GameActions.NeedUnsatisfied, (_, data) => Note(data, false));
        void Note(IDataProvider? data, bool served)
        {
            // A signal whose data holds no Need under "Need" is skipped.
            if (data?.Get<Need>("Need") is { } need) ended.Add((need.Character, served));
        }
        Assert.True(game.PlayUntil(() => game.Started), "the level did not start");

        game.PlayToTheEnd(6);

        // Guards against an empty pass: with nothing recorded the loop below would check nothing.
        // A missed wish is not demanded.
        Assert.Contains(ended, e => e.Served);
        var started = game.Log.Messages(LogLevel.Log).Where(m => m.StartsWith("[SFX] Started '", StringComparison.Ordinal)).ToList();
        // Repeated endings collapse to one pair, so two served wishes of one character need only
        // one matching log line.
        foreach (var (name, served) in ended.Distinct())
        {
            var character = CharactersManager.Instance.Get(name)!;
            var sound = served ? character.winSFX : character.failSFX;
            // The closing quote makes the name match whole: a sound "win1" is not satisfied by a
            // line for "win10".
            Assert.Contains(started, m => m.StartsWith("[SFX] Started '" + sound + "'", StringComparison.Ordinal));
        }
    }
}
