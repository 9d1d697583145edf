/*
 * Checks how a lollipop gives the player the ability to apply magic and takes it away again.
 * Player.Magic puts a copy of a lollipop template into a free hand, and the ability lives on the
 * player only as long as that lollipop is held. One test spends it on a need through the abilities
 * system, another drops it, and the last follows the appear animation in the hand's slot.
 */
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Needs;
using Lumora.Game.Tests.Characters;

namespace Lumora.Game.Tests.Needs;

public class LollipopTests
{
    private static readonly Texture texture = new("lamp", 4, 4);

    /// <summary>
    /// Builds a need on a new "Son" object that has already waited the given time. The settings
    /// come first, then Init, then ShouldStart, and a single update moves the clock: with 8 of a
    /// duration of 10, 2 seconds are left. The magic interface must be on the same object for the
    /// ability to find it.
    /// </summary>
    private static Need RunningNeed(PlayerFixture f, float elapsed)
    {
        var son = f.Scene.CreateObject("Son");
        son.AddComponent<InterfaceApplyMagic>();
        var need = son.AddComponent<Need>();
        need.settings.duration = 10f;
        need.happiness = 10;
        need.useLikes = true;
        need.Init();
        need.ShouldStart();
        need.OnUpdate(elapsed);
        return need;
    }

    [Fact]
    public void TheMagicAbilityComesWithTheLollipopAndGoesWhenItServesARedNeedForTheRedRewardAndALike()
    {
        using var f = new PlayerFixture();
        var system = f.Scene.CreateObject("Abilities").AddComponent<AbilitiesSystem>();
        var template = new SceneObject("Lollipop").AddComponent<Lollipop>();
        Assert.Null(f.Player.GetComponent<AbilityApplyMagic>());

        f.Player.Magic(template);
        // The ability is looked for only after a step has passed since the lollipop was given.
        f.Host.Step();
        var lollipop = Assert.IsType<Lollipop>(f.Player.leftHand);
        var ability = Assert.Single(f.Player.SceneObject.GetComponents<AbilityApplyMagic>());
        Assert.Same(ability, lollipop.magicAbility);
        Assert.Equal(Lollipop.MagicPriority, ability.priority);
        Assert.Same(f.Player, ability.player);

        // 8 of 10 seconds gone: red.
        var need = RunningNeed(f, 8f);
        var info = "";
        var results = new List<bool>();
        // Interact returns true when the action is accepted; its outcome arrives later through the
        // callback, so the results are read only after the clock has moved on.
        Assert.True(system.Interact(f.Player.SceneObject, need.SceneObject, results.Add, ref info));
        f.Host.StepSeconds(1.6f);

        Assert.Equal(new[] { true }, results);
        Assert.True(need.satisfied);
        // The starting reward of 10 is lowered by the red reduction, taken from the constant so
        // that a change of balance does not break the test.
        Assert.Equal(10 - Need.REDUCE_HAPPINESS_IF_RED, need.Happiness);
        Assert.Equal(1, need.Likes);
        Assert.Null(f.Player.leftHand);
        Assert.Empty(f.Player.SceneObject.GetComponents<AbilityApplyMagic>());
        Assert.Null(lollipop.magicAbility);
    }

    [Fact]
    public void ADroppedLollipopTakesTheAbilityWithItAndASecondMagicIsRefusedWhileOneIsHeld()
    {
        using var f = new PlayerFixture();
        var template = new SceneObject("Lollipop").AddComponent<Lollipop>();
        f.Player.Magic(template);
        // The second call comes while the first lollipop is still in hand; if it were accepted,
        // the player would end up with two abilities.
        f.Player.Magic(template);
        f.Host.Step();
        Assert.Single(f.Player.SceneObject.GetComponents<AbilityApplyMagic>());

        f.Player.RemoveItem(f.Player.leftHand!);
        f.Host.Step();

        Assert.Empty(f.Player.SceneObject.GetComponents<AbilityApplyMagic>());
    }

    [Fact]
    public void InTheRightHandTheAppearFramesPlayOnTheRightSlotAndEndOnTheInHandIcon()
    {
        using var f = new PlayerFixture();
        // The cup occupies one hand first, so the lollipop has to go to the right one.
        f.Hold(f.Item("Cup"));
        var template = new SceneObject("Lollipop").AddComponent<Lollipop>();
        var first = new Sprite("appear1", texture);
        template.appearAnimation.Add(first);
        template.appearAnimation.Add(new Sprite("appear2", texture));
        template.inHandIcon = new Sprite("lollipop", texture);

        f.Player.Magic(template);
        Assert.IsType<Lollipop>(f.Player.rightHand);
        // The first frame must show at once, before the host has made a step.
        Assert.Same(first, f.Slot(TakeItemVisualizer.Hand.Right));
        f.Host.StepSeconds(0.5f);

        Assert.Same(template.inHandIcon, f.Slot(TakeItemVisualizer.Hand.Right));
        // When the frames are over the animation component is gone from the slot, so it cannot
        // overwrite the icon that stays there.
        Assert.Null(f.Renderer(TakeItemVisualizer.Hand.Right).SceneObject.GetComponent<Lumora.Game.Presentation.Animation.FrameAnimation>());
    }
}
