/*
 * Checks how alpha requests sent through the global event bus fade a character's skeleton. The
 * constructor builds a character with its skeleton on a child object and a fader whose lookup
 * knows only that character. Raise sends a request, host steps advance the fade, and the fader's
 * processing list shows which fades are still running.
 */
using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Fading;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Xunit;

namespace Lumora.Game.Tests.Characters.Fading;

public sealed class CharacterAlphaTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly CharacterAlpha fader;
    private readonly SkeletonPlayer skeleton;

    public CharacterAlphaTests()
    {
        // The event registry is static, so listeners left by another test would also hear these
        // requests; it is cleared again on disposal.
        EventDelegate.Clear();
        var daughter = host.Scene.CreateObject("Daughter");
        // The skeleton sits one level below the object the lookup returns, so the fader has to
        // search the character's children to find it.
        skeleton = host.Scene.CreateObject("Figure", daughter).AddComponent<SkeletonPlayer>();
        skeleton.Alpha = 1f;
        fader = host.Scene.CreateObject("Fader").AddComponent<CharacterAlpha>();
        fader.findCharacter = name => name == "Daughter" ? daughter : null;
        var reported = false;
        fader.Implement(new DataBus(), ok => reported = ok);
        Assert.True(reported);
    }

    public void Dispose()
    {
        EventDelegate.Clear();
        host.Dispose();
    }

    /// <summary>
    /// The data is a flat run of names and values, such as "Alpha", 0.25f, so each name must be
    /// followed directly by its value.
    /// </summary>
    private static void Raise(params object?[] data) => EventDelegate.GetEvent(CharacterAlpha.EventName).Trigger(new DataBox(data));

    [Fact]
    public void FadeReachesExactlyTheTargetAndEnds()
    {
        Raise("Character", "Daughter", "Alpha", 0.25f, "Speed", 10f);
        host.Step();
        Assert.InRange(skeleton.Alpha, 0.26f, 0.99f);

        Assert.True(host.StepUntil(() => fader.processing.Count == 0, 5000));
        // Compared without tolerance: a fade that only drew ever closer to 0.25 would fail here.
        Assert.Equal(0.25f, skeleton.Alpha);
    }

    [Fact]
    public void WithoutSpeedTheFadeClosesOneFrameTimeOfTheGap()
    {
        Raise("Character", "Daughter", "Alpha", 0f);
        Assert.Equal(1f, Assert.Single(fader.processing).speed);
        host.Step();
        // With the default speed of 1 and a gap of 1, one step takes away 1 × 1 × the frame time.
        Assert.Equal(1f - host.FrameTime, skeleton.Alpha, 4);
    }

    [Fact]
    public void SecondRequestForTheSameCharacterReplacesTheFirst()
    {
        Raise("Character", "Daughter", "Alpha", 0f);
        Raise("Character", "Daughter", "Alpha", 0.5f, "Speed", 2f);

        var fade = Assert.Single(fader.processing);
        Assert.Equal(0.5f, fade.targetAlpha);
        Assert.Equal(2f, fade.speed);
    }

    [Theory]
    [InlineData("Visitor")]
    [InlineData("")]
    public void UnknownOrEmptyCharacterIsIgnored(string name)
    {
        Raise("Character", name, "Alpha", 0f);
        Assert.Empty(fader.processing);
    }

    [Fact]
    public void ResetDropsRunningFadesAndRequestsAreStillHeard()
    {
        Raise("Character", "Daughter", "Alpha", 0f);
        var reported = false;
        fader.Reset(ok => reported = ok);
        Assert.True(reported);
        Assert.Empty(fader.processing);

        Raise("Character", "Daughter", "Alpha", 0f);
        Assert.Single(fader.processing);

        // Implementing again after a reset (a scene reload) must not make one request fade twice.
        fader.Implement(new DataBus(), _ => { });
        Raise("Character", "Daughter", "Alpha", 0.5f);
        Assert.Single(fader.processing);
    }
}
