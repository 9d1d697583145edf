using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Core.Bus;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tests.Tutorials.Levels;

namespace Lumora.Game.Tests.Needs.HouseObjects;

/// <summary>
/// The mother's work clouds in the shipped game: a level played by taps, and whenever she works
/// (the oven, the sink, a change, a help: the work clip on her skeleton) the clouds over her show
/// and her hands' items hide; as soon as she does anything else they go and her items come back.
/// </summary>
public sealed class WorkCloudsShippedTests
{
    [Fact]
    public void WhileTheMotherWorksInALevelHerCloudsShowAndHerHandsItemsHide()
    {
        using var game = new LessonFixture(6, stored => stored.SetInt("SkipTutorial6", 1));
        var mother = CharactersManager.Instance.Get("Mother")!;
        var enabler = mother.GetComponent<WorkCloudsEnabler>();
        Assert.NotNull(enabler);
        var clouds = enabler!.clouds!;
        Assert.NotNull(clouds.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.False(clouds.ActiveSelf, "the clouds show before any work");
        var skeleton = mother.GetComponent<SkeletonPlayer>()!;
        var left = Slot(mother, "LeftHandSlot");
        var right = Slot(mother, "RightHandSlot");
        Assert.True(game.PlayUntil(() => game.Started), "the level did not start");

        var bot = new Autoplayer(game.Tap, 6) { Guide = game.Follower };
        int workFrames = 0, idleFrames = 0;
        var wasWorking = false;
        for (var frame = 0; frame < 30 * 150 && !game.Signals.Contains(GameActions.Win) && !game.Signals.Contains(GameActions.Fail); frame++)
        {
            bot.Think();
            game.Host.Step();
            var working = skeleton.GetCurrent(0) is { IsEmpty: false } track && track.Name == "work";
            // The clouds follow the clip from the frame after it changed.
            if (working && wasWorking)
            {
                workFrames++;
                Assert.True(clouds.ActiveSelf, "the mother works without her clouds at frame " + frame);
                Assert.False(left.Enabled || right.Enabled, "her hands' items show while she works");
            }
            else if (!working && !wasWorking)
            {
                idleFrames++;
                Assert.False(clouds.ActiveSelf, "the clouds show while the mother does not work, at frame " + frame + " (" + skeleton.GetCurrent(0)?.Name + ")");
                Assert.True(left.Enabled && right.Enabled, "her hands' items stay hidden after the work");
            }
            wasWorking = working;
        }

        Assert.True(workFrames > 30, "the mother never worked for a second in the level: " + workFrames + " frames");
        Assert.True(idleFrames > 30);
    }

    private static SpriteRenderer Slot(Character mother, string slot) =>
        mother.SceneObject.Children.Single(c => c.Name == slot).Children.Single().GetComponent<SpriteRenderer>()!;
}
