/*
 * Tests MonoSingleton with a SoundPlayer component that counts its initialisations. Instance
 * returns the component of the current application's scene, or creates one on an object named
 * after the type when there is none. Each test runs in its own headless host, and those that
 * destroy something step a frame before they look at the result.
 */
using Lumora.Engine.Hosting;
using Lumora.Game.Core.Singletons;

namespace Lumora.Game.Tests.Core.Singletons;

public class MonoSingletonTests
{
    public sealed class SoundPlayer : MonoSingleton<SoundPlayer>
    {
        public int inits;

        protected override void Init()
        {
            // Counted per component, so a value of 1 proves that repeated reads of Instance do not
            // initialise it again.
            inits++;
            base.Init();
        }
    }

    [Fact]
    public void WithNoneInTheSceneOneIsCreatedNamedAfterTheTypeAndInitialisedOnce()
    {
        using var host = new HeadlessHost();
        var first = SoundPlayer.Instance;
        var second = SoundPlayer.Instance;

        Assert.Same(first, second);
        Assert.Equal(1, first.inits);
        Assert.Equal(typeof(SoundPlayer).FullName, first.SceneObject.Name);
        Assert.Single(host.Scene.FindAll<SoundPlayer>());
    }

    [Fact]
    public void ASecondComponentDestroysItselfAndLeavesItsObject()
    {
        using var host = new HeadlessHost();
        var kept = host.Scene.CreateObject("Audio").AddComponent<SoundPlayer>();
        var extraObject = host.Scene.CreateObject("MoreAudio");
        var extra = extraObject.AddComponent<SoundPlayer>();
        // The extra component is checked only after a frame has run; the one added first stays the
        // instance.
        host.Step();

        Assert.Same(kept, SoundPlayer.Instance);
        Assert.True(extra.IsDestroyed);
        Assert.False(extraObject.IsDestroyed);
        Assert.Equal(1, kept.inits);
    }

    [Fact]
    public void ADestroyedInstanceIsFoundOrCreatedAgain()
    {
        using var host = new HeadlessHost();
        var first = SoundPlayer.Instance;
        host.Scene.Destroy(first.SceneObject);
        host.Step();

        var second = SoundPlayer.Instance;
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void AnInstanceOfAnotherApplicationDoesNotCount()
    {
        SoundPlayer old;
        // This host is disposed at the end of the statement, so old outlives its application and
        // the static reference must not be handed to the next one.
        using (new HeadlessHost()) old = SoundPlayer.Instance;
        using var host = new HeadlessHost();
        Assert.NotSame(old, SoundPlayer.Instance);
        Assert.Same(host.App, SoundPlayer.Instance.Application);
    }
}
