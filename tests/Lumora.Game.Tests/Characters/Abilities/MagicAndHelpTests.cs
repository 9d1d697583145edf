/*
 * Covers the magic lamp and the help ability with the recording mother, from the request through
 * the timed effect to the completion callback. The lamp tests step the host to just before and
 * just after the effect ends, and check the need, the hands, the slot sprite, the widget and the
 * sound. The help test instead drives the Helpee by hand, since its stored callback decides when
 * helping ends.
 */
using Lumora.Engine.Rendering;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Needs;
using Lumora.Game.Presentation.Audio;
using Lumora.Engine.Audio;

namespace Lumora.Game.Tests.Characters.Abilities;

public class MagicAndHelpTests
{
    private const string LampSound = "magic_lamp_booster_use";

    /// <summary>
    /// The rows are a need that has not started and one that has started but is already done. Only
    /// started without done lets the lamp work.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_need_that_has_not_started_or_is_done_refuses_the_lamp_which_stays_in_the_hand(bool started, bool done)
    {
        using var f = new AbilitiesFixture();
        f.Ability<AbilityApplyMagic>(-100);
        var lollipop = f.Scene.CreateObject("Lollipop").AddComponent<Lollipop>();
        f.Mother.leftHand = lollipop;
        var need = MagicTarget(f, started, done);
        var results = new List<bool>();

        Assert.Equal((false, "Not found"), f.Interact(need.SceneObject, results));
        // Two seconds is longer than the one and a half the effect takes, so an effect begun by
        // mistake would show up in the need's list.
        f.Host.StepSeconds(2);

        Assert.Same(lollipop, f.Mother.leftHand);
        Assert.Empty(need.satisfied);
        Assert.Equal(new[] { false }, results);
    }

    [Fact]
    public void The_lamp_plays_on_the_hand_shows_its_effect_and_satisfies_the_need_with_a_like_after_one_and_a_half_seconds()
    {
        using var f = new AbilitiesFixture();
        var magic = f.Ability<AbilityApplyMagic>(-100);
        magic.useAnimation.Add(new Sprite("lamp1", new Texture("lamp", 4, 4)));
        magic.lampedVFX = new Lumora.Engine.Scenes.SceneObject("Sparkles");
        var slot = f.Scene.CreateObject("RightSlot").AddComponent<SpriteRenderer>();
        var hands = f.Mother.SceneObject.AddComponent<TakeItemVisualizer>();
        hands.hands.Add(new TakeItemVisualizer.HandSettings { hand = TakeItemVisualizer.Hand.Right, sr = slot });
        f.Mother.takeVisualizer = hands;
        // The other hand is filled too, so the test can tell that only the lollipop is used up and
        // the bottle stays.
        f.Mother.leftHand = f.NewItem("Bottle");
        var lollipop = f.Scene.CreateObject("Lollipop").AddComponent<Lollipop>();
        f.Mother.rightHand = lollipop;
        hands.TakeItem(new Sprite("lollipop", new Texture("lollipop", 4, 4)), TakeItemVisualizer.Hand.Right);
        var need = MagicTarget(f, started: true, done: false);
        need.CountdownWidget = f.Scene.CreateObject("Countdown");
        var results = new List<bool>();
        // A lamp sound still ringing from an earlier use: the new one restarts that same source.
        var sounds = new SoundsPack();
        sounds.sounds.Add(new AudioClip(LampSound, 1000, 1, new float[8000]));
        SFXLibrary.AddPack(sounds);
        var earlier = SFXPlayer.Play(LampSound, false, true, 1f, 0);

        Assert.True(f.Interact(need.SceneObject, results).Started);
        f.Host.StepSeconds(1f);
        Assert.True(need.paused);
        Assert.Empty(results);
        // The effect object hangs under the need's countdown widget while the effect runs, and
        // must be gone again at the end.
        Assert.Single(need.CountdownWidget.Children);
        // The lamp played once on the lollipop's slot and cleared it.
        Assert.Null(slot.Sprite);
        Assert.Null(slot.SceneObject.GetComponent<Lumora.Game.Presentation.Animation.FrameAnimation>());

        // Brings the total to 1.6 seconds, just past the 1.5 at which the need is satisfied.
        f.Host.StepSeconds(0.6f);
        Assert.Equal(new[] { true }, need.satisfied);
        Assert.Equal(new[] { true }, results);
        Assert.Null(f.Mother.rightHand);
        Assert.NotNull(f.Mother.leftHand);
        var lampSources = SFXPlayer.players.Where(p => ReferenceEquals(p.clip, SFXLibrary.GetClip(LampSound))).ToList();
        Assert.Same(earlier, Assert.Single(lampSources));
        Assert.True(earlier.isPlaying);
        // After 1.6 stepped seconds, a source that had simply played on would be well past 0.5.
        // The low time together with the same source object shows a restart, not a second source.
        Assert.True(earlier.GetTime() < 0.5f);
        // The effect object leaves the widget's children only after one more step, so checking
        // right after the completion would be too early.
        f.Host.Step();
        Assert.Empty(need.CountdownWidget.Children);
    }

    [Fact]
    public void Help_completes_with_true_when_done_and_with_false_when_broken_off()
    {
        using var f = new AbilitiesFixture();
        var help = f.Ability<AbilityHelp>();
        var daughter = f.Scene.CreateObject("Daughter");
        var helpee = daughter.AddComponent<Helpee>();
        var helpInterface = daughter.AddComponent<InterfaceNeedHelp>();
        var results = new List<bool>();

        Assert.True(f.Interact(daughter, results).Started);
        Assert.Same(help, helpInterface.helper);
        // The helpee passes false, yet the request completes with true: finishing counts as
        // success whatever the helpee's argument is.
        helpee.finish!(false);
        Assert.Equal(new[] { true }, results);
        Assert.Null(helpInterface.helper);

        Assert.True(f.Interact(daughter, results).Started);
        // Breaking off from the interface's side reports false to the requester and tells the
        // helpee through Aborted.
        helpInterface.StopHelp();
        Assert.Equal(new[] { true, false }, results);
        Assert.Equal(1, helpee.aborted);

        // The helpee now declines from the start, so the third result is the matcher's refusal and
        // not an aborted help.
        helpee.accept = false;
        Assert.False(f.Interact(daughter, results).Started);
        Assert.Equal(new[] { true, false, false }, results);
    }

    /// <summary>
    /// Builds a target that offers magic alone, with the need already in the wanted state before
    /// any request is made.
    /// </summary>
    private static TestNeed MagicTarget(AbilitiesFixture f, bool started, bool done)
    {
        var son = f.Scene.CreateObject("Son");
        var need = son.AddComponent<TestNeed>();
        need.started = started;
        need.done = done;
        son.AddComponent<InterfaceApplyMagic>();
        return need;
    }
}
