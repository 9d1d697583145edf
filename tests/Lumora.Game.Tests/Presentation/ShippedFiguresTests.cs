/*
 * Loads shipped skeletons and prefabs from the repository's content folder and checks that they
 * play on a headless host. Content() supplies a database with a scene load already begun, and a
 * test takes a template from it, instantiates it in the host's scene and steps one frame before
 * looking at components. The first test differs: it hands a skeleton definition straight to a bare
 * player and steps no frame. The assertions lean on names written in the assets (clips, skins,
 * child objects), so renaming one there fails here.
 */
using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Effects;

namespace Lumora.Game.Tests.Presentation;

/// <summary>The skeletons, clips and burst the game ships play as authored.</summary>
public class ShippedFiguresTests
{
    /// <summary>
    /// The content folder is searched for in the repository, so the tests need a checkout and fail
    /// with a message when there is none. BeginSceneLoad has to come before the callers' first
    /// Load, which is why it is done here. A call builds a new database, so tests share no loaded
    /// assets.
    /// </summary>
    private static ContentDatabase Content()
    {
        var root = ContentRoot.FindInRepository();
        Assert.True(root is not null, "No content/ folder beside Lumora.sln");
        var database = new ContentDatabase(root!);
        database.BeginSceneLoad();
        return database;
    }

    /// <summary>
    /// The clip names are the ones expected of the asset. One missing from it fails at HasAnimation
    /// with the clip's name as the message, before its definition is read.
    /// </summary>
    [Theory]
    [InlineData("Skeletons/Figure.asset", new[] { "idle", "walk", "run", "sit_idle", "idle_lie" })]
    [InlineData("Skeletons/Poof.asset", new[] { WishDoneAnimation.PoofClip })]
    public void EverySkeletonClipAnimatesPartsTheSkeletonHas(string path, string[] clips)
    {
        var skeleton = Content().Load<SkeletonDefinition>(path);
        using var host = new HeadlessHost();
        // Opened before the skeleton is assigned, so that warnings logged while the player takes
        // it in are caught for the last assertion.
        using var log = new LogCapture();
        var player = host.Scene.CreateObject("Figure").AddComponent<SkeletonPlayer>();
        player.skeleton = skeleton;

        foreach (var clip in clips)
        {
            Assert.True(player.HasAnimation(clip), clip);
            var definition = player.FindAnimation(clip)!;
            Assert.True(definition.duration > 0, clip);
            // FindPart answers an index, and a negative one means the skeleton lacks the part that
            // the timeline names.
            Assert.All(definition.timelines, t => Assert.True(player.FindPart(t.part) >= 0, $"{clip} animates '{t.part}'"));
        }
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.Contains("unknown") || m.Contains("own ancestor") || m.Contains("twice"));
    }

    /// <summary>
    /// The second value is the skin the prefab should start in; the empty string is what the player
    /// reports for the mother.
    /// </summary>
    [Theory]
    [InlineData("Samples/Mother.prefab", "")]
    [InlineData("Samples/Child.prefab", "Child")]
    public void TheSampleFiguresIdleInTheirLook(string path, string skin)
    {
        var template = Content().Load<SceneObject>(path);
        using var host = new HeadlessHost();
        var figure = host.Scene.Instantiate(template);
        host.Step();

        var player = figure.GetComponent<SkeletonPlayer>()!;
        Assert.Equal("idle", player.GetCurrent(0)!.Name);
        Assert.Equal(skin, player.Skin);
        var animator = figure.GetComponent<SkeletalAnimator>()!;
        Assert.Same(player, animator.skeletonAnimation);
        // No frame is stepped after Play, so track 0 must already hold the new clip when the call
        // returns.
        Assert.True(animator.Play("walk", true));
        Assert.Equal("walk", player.GetCurrent(0)!.Name);
    }

    [Fact]
    public void TheShippedBurstPopsAndCallsBack()
    {
        var template = Content().Load<SceneObject>("Effects/WishDone.prefab");
        using var host = new HeadlessHost();
        var burst = host.Scene.Instantiate(template);
        host.Step();
        var wish = burst.GetComponent<WishDoneAnimation>()!;
        // With the children inactive at the start, an active "Like" further down can only come
        // from Done.
        Assert.All(burst.Children, c => Assert.False(c.ActiveSelf));
        var calls = 0;

        wish.Done(true, true, 1, () => calls++);

        var like = burst.Find("Like")!;
        Assert.True(like.ActiveSelf);
        Assert.Equal("Like", like.GetComponent<SkeletonPlayer>()!.Skin);
        // The wait is bounded, so a burst that never calls back fails the test instead of hanging
        // it. By the time the callback has run, "Like" must be hidden again, and the callback must
        // have run once.
        Assert.True(host.StepUntil(() => calls > 0, 60));
        Assert.False(like.ActiveSelf);
        Assert.Equal(1, calls);
    }

    // A wish that ends without its burst goes unseen, and its coins fly from nowhere.
    [Theory]
    [InlineData("House1/Characters/Daughter.prefab")]
    [InlineData("House1/Characters/Baby.prefab")]
    [InlineData("House1/Characters/Husband.prefab")]
    [InlineData("House1/Characters/Helen.prefab")]
    [InlineData("House1/Characters/Courier.prefab")]
    [InlineData("House1/Characters/Ember.prefab")]
    [InlineData("House1/Characters/Greenland.prefab")]
    [InlineData("House1/Characters/Sindy.prefab")]
    [InlineData("House2/Characters/Daughter.prefab")]
    [InlineData("House2/Characters/Baby.prefab")]
    [InlineData("House2/Characters/Husband.prefab")]
    public void EveryCharacterWithWishesShowsTheBurstOverItsDial(string path)
    {
        var template = Content().Load<SceneObject>(path);
        using var host = new HeadlessHost();
        var figure = host.Scene.Instantiate(template);
        host.Step();
        var character = figure.GetComponent<Lumora.Game.Characters.Character>()!;

        Assert.True(character.wishDoneAnim.IsAlive(), "no burst");
        // The burst hangs two levels below "Dial", with one holder object between them, so the
        // check climbs two parents.
        Assert.Same(figure.Find("Dial"), character.wishDoneAnim!.SceneObject.Parent!.Parent);
        // Two false flags choose the failed outcome and null stands for no callback. "Fail" must
        // be active as soon as the call returns, since no frame follows.
        character.WishDone(false, false, 0, 0, null);
        Assert.True(character.wishDoneAnim.SceneObject.Find("Fail")!.ActiveSelf, "the cloud of a failed wish did not show");
    }

    // Hidden in the bath or the crib, the baby's wish still ends there: its burst must play on.
    [Fact]
    public void TheBabyHiddenKeepsItsBurstShowing()
    {
        using var host = new HeadlessHost();
        var baby = host.Scene.Instantiate(Content().Load<SceneObject>("House1/Characters/Baby.prefab")).GetComponent<Lumora.Game.Characters.Baby>()!;
        host.Step();

        baby.HideVisual();

        // The baby's own player being off proves that HideVisual did something. Without this line
        // the next check would also pass if the call had no effect.
        Assert.False(baby.GetComponent<SkeletonPlayer>()!.Enabled);
        Assert.All(baby.wishDoneAnim!.SceneObject.GetComponentsInChildren<SkeletonPlayer>(true), p => Assert.True(p.Enabled, p.SceneObject.Name + " was hidden with the baby"));
    }
}
