/*
 * Runs the goals banner and a goal result picture through simulated frames and checks what they
 * show and when. Two tests use the whole game in RoadInFixture and wait until its modules are
 * initialized, then either listen to the bus or fill the banner directly. The picture test builds
 * its own small scene in a HeadlessHost. Time moves only by stepping the host, so bus handlers are
 * registered before the steps that send their signals.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Levels.Goals;
using Lumora.Game.Levels.Screens;

namespace Lumora.Game.Tests.Levels.Screens;

/// <summary>The goals banner on the shipped scene, its layout for the number of extra goals, and the goal result pictures.</summary>
public sealed class GoalsBannerTests
{
    [Fact]
    public void StartGameIsAnsweredWithStartingGameAtOnceThenTheBannerSendsItsIconsFlyingAndHides()
    {
        using var game = new RoadInFixture();
        Assert.True(game.Host.StepUntil(() => game.Count(GameActions.AllModulesInitialized) == 1, 600));
        var banner = game.Find<LevelGoalsCanvas>();
        var shownAtStarting = true;
        IDataProvider? flight = null;
        // Samples the banner at the moment of the signal, not after the frame. The flag starts as
        // true, so a StartingGame that is never heard fails the check below as well.
        game.Bus.OnSignal(GameActions.StartingGame, (_, _) => shownAtStarting = banner.IsShown);
        game.Bus.OnSignal(TargetsFly.FlySignal, (_, data) => flight = data);

        Assert.True(game.Host.StepUntil(() => game.Count(GameActions.StartGame) == 1, 600));
        Assert.Equal(game.FrameOf(GameActions.StartGame), game.FrameOf(GameActions.StartingGame));
        Assert.False(shownAtStarting);
        Assert.True(banner.IsShown);

        Assert.True(game.Host.StepUntil(() => flight is not null, 120), "the icons never flew");
        // The icons leave about 1.35 to 1.5 seconds after StartGame, so the goals stay readable
        // until then.
        Assert.InRange(game.Host.App.Time.Time - game.At(GameActions.StartGame), 1.35f, 1.5f);
        Assert.Equal(0, flight!.Get<int>("NumExtraTargets"));
        Assert.True(game.Host.StepUntil(() => !banner.IsShown, 30), "the banner stayed");
        Assert.Empty(game.Log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(5, 3)]
    public void TheBannerFitsItsRowToTheExtraGoalsAndFillsNoMoreSlotsThanItHas(int extraGoals, int slotsShown)
    {
        using var game = new RoadInFixture();
        Assert.True(game.Host.StepUntil(() => game.Count(GameActions.AllModulesInitialized) == 1, 600));
        var banner = game.Find<LevelGoalsCanvas>();
        var level = LevelController.Instance.loadedLevel!;
        // Replaces the loaded level's own extra goals, so the row depends only on the theory's
        // number; 2 gives Extra0 and Extra1.
        level.additionalTargets = Enumerable.Range(0, extraGoals)
            .Select(i => (LevelTarget?)game.Host.Scene.CreateObject("Extra" + i).AddComponent<NoTarget>()).ToList();

        banner.Fill(level);

        // A slot counts as shown when the parent of its picture is active. Five goals still give
        // 3, as further goals have no slot to go to.
        Assert.Equal(slotsShown, banner.additionalTargets.Count(slot => slot!.SceneObject.Parent!.ActiveSelf));
        Assert.Equal(extraGoals > 0, banner.separator!.SceneObject.ActiveSelf);
        Assert.Equal(extraGoals > 0, banner.hlgAddTargets!.SceneObject.ActiveSelf);
        Assert.Equal(extraGoals > 0 ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter, banner.hlgTargets!.ChildAlignment);
        if (extraGoals > 0)
        {
            Assert.Equal(70, banner.hlgTargets.Padding.left);
            Assert.Equal(30, banner.hlgTargets.Spacing);
        }
    }

    [Fact]
    public void AResultPictureGrowsSettlesAndThenCountsUpToItsNumberInASecond()
    {
        using var host = new HeadlessHost();
        var picture = host.Scene.CreateObject("Result");
        // The object stays inactive until both texts are assigned, so the control first becomes
        // active with its references in place.
        picture.SetActive(false);
        var text = picture.AddComponent<Text>();
        var image = picture.AddComponent<MainGoalImageControl>();
        var count = host.Scene.CreateObject("Count").AddComponent<Text>();
        image.happyText = text;
        image.countText = count;
        picture.SetActive(true);
        host.Step();
        Assert.Equal(0f, picture.Transform.LocalScale.X);
        Assert.Equal("0", count.Value);

        // The first number goes to happyText and the second to countText. After 1 second the
        // picture is larger than full size and still reads 0, after 2.1 seconds it is at scale 1
        // and counting, and after 3.1 seconds both numbers are reached.
        image.OpenImage(new[] { 250, 12 });
        host.StepSeconds(1f);
        Assert.InRange(picture.Transform.LocalScale.X, 1.05f, 1.1f);
        Assert.Equal("0", text.Value);
        host.StepSeconds(1.1f);
        Assert.Equal(1f, picture.Transform.LocalScale.X, 3);
        Assert.True(image._resultScale);
        Assert.NotEqual("250", text.Value);
        host.StepSeconds(1f);

        Assert.Equal("250", text.Value);
        Assert.Equal("12", count.Value);
    }
}
