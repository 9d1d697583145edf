/*
 * Runs the magic item and the toilet against the real mother, so that hand swaps, set-aside items
 * and animation timing are those of the game. Each test adds the matcher and one ability to a
 * PlayerFixture, makes a request, then steps to either side of the moment it should complete. The
 * magic tests follow the lollipop from Magic, which puts it in a hand, to the end of the effect,
 * when whatever it displaced has to be settled.
 */
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Items;
using Lumora.Game.Needs;

namespace Lumora.Game.Tests.Characters.Abilities;

/// <summary>The abilities that act through the mother's hands and animations, on the real mother.</summary>
public class PlayerAbilitiesTests
{
    /// <summary>
    /// With only a cup held, the right hand is free and takes the lollipop, so nothing is
    /// displaced. With cup and plate both hands are full: the lollipop takes the left, the cup is
    /// set aside and returns there afterwards, giving "Cup|Plate". The basket fills both hands by
    /// itself and must come back to both. With spoon and baby, the baby is the one that returns to
    /// the left.
    /// </summary>
    [Theory]
    // What the hands hold before the magic item comes; where the lollipop goes; the hands after the magic.
    [InlineData("cup", "R", "Cup|")]
    [InlineData("cup+plate", "L", "Cup|Plate")]
    [InlineData("basket", "L", "Basket|Basket")]
    [InlineData("spoon+baby", "L", "Baby|Spoon")]
    public void The_magic_item_satisfies_the_need_with_a_like_after_a_second_and_a_half_and_what_it_displaced_comes_back(string held, string lollipopHand, string after)
    {
        using var f = new PlayerFixture();
        var system = f.Scene.CreateObject("Abilities").AddComponent<AbilitiesSystem>();
        f.Player.SceneObject.AddComponent<AbilityApplyMagic>();
        Hold(f, held);
        var template = new SceneObject("Lollipop").AddComponent<Lollipop>();
        var need = Need(f);
        var results = new List<bool>();

        f.Player.Magic(template);
        var lollipop = lollipopHand == "L" ? f.Player.leftHand : f.Player.rightHand;
        Assert.IsType<Lollipop>(lollipop);
        // The hand holds a copy made from the template, so using it up leaves the template ready
        // for the next call.
        Assert.NotSame(template, lollipop);
        // Asking again while a lollipop is already held must not add a second one.
        f.Player.Magic(template);
        Assert.Single(f.Player.GetItemsInHands<Lollipop>());

        var info = "";
        Assert.True(system.Interact(f.Player.SceneObject, need.SceneObject, results.Add, ref info));
        // 1.4 seconds is just short of the effect's 1.5 and the next 0.2 carries it past, so the
        // two checks enclose the moment of completion.
        f.Host.StepSeconds(1.4f);
        Assert.True(need.paused);
        Assert.Empty(results);

        f.Host.StepSeconds(0.2f);
        Assert.Equal(new[] { true }, need.satisfied);
        Assert.Equal(new[] { true }, results);
        Assert.Empty(f.Player.GetItemsInHands<Lollipop>());
        // An empty hand contributes an empty string, so "Cup|" means a cup on the left and nothing
        // on the right.
        Assert.Equal(after, f.Player.leftHand?.Name + "|" + f.Player.rightHand?.Name);
        Assert.Null(f.Player.storedLeftHand);
    }

    /// <summary>
    /// The three ways to break off are losing the lollipop, the need being done by other means, and
    /// the need's object being destroyed.
    /// </summary>
    [Theory]
    [InlineData("dropped")]
    [InlineData("done")]
    [InlineData("removed")]
    public void A_magic_effect_broken_off_runs_the_countdown_again_and_reports_false(string how)
    {
        using var f = new PlayerFixture();
        var system = f.Scene.CreateObject("Abilities").AddComponent<AbilitiesSystem>();
        f.Player.SceneObject.AddComponent<AbilityApplyMagic>();
        var cup = f.Item("Cup");
        var plate = f.Item("Plate");
        f.Hold(cup);
        f.Hold(plate);
        // Both hands are full, so the lollipop goes to the left and the cup is set aside. The
        // cup's fate is what the end of this test checks.
        f.Player.Magic(new SceneObject("Lollipop").AddComponent<Lollipop>());
        var need = Need(f);
        var results = new List<bool>();
        var info = "";
        Assert.True(system.Interact(f.Player.SceneObject, need.SceneObject, results.Add, ref info));
        f.Host.StepSeconds(0.5f);

        switch (how)
        {
            case "dropped":
                f.Player.DropLeft(false);
                break;
            case "done":
                need.done = true;
                break;
            default:
                f.Scene.Destroy(need.SceneObject);
                break;
        }
        // Two seconds in total, past the 1.5 of the full effect, so an effect that was not really
        // broken off would have satisfied the need by now.
        f.Host.StepSeconds(1.5f);

        Assert.Equal(new[] { false }, results);
        Assert.Empty(need.satisfied);
        // A need whose object was destroyed has no countdown left to run again, so the flag is
        // checked only for the other two cases.
        if (how != "removed") Assert.False(need.paused);
        Assert.Same(plate, f.Player.rightHand);
        if (how == "dropped")
        {
            // The set-aside cup takes the hand the lollipop left.
            Assert.Same(cup, f.Player.leftHand);
            return;
        }
        // The unused lollipop keeps its hand, so the cup is put down where the mother stands.
        Assert.IsType<Lollipop>(f.Player.leftHand);
        Assert.True(cup.SceneObject.ActiveSelf);
        Assert.Equal(f.Player.Transform.Position, cup.Transform.Position);
        Assert.Null(f.Player.storedLeftHand);
    }

    [Fact]
    public void Without_a_magic_item_in_hand_the_magic_is_refused()
    {
        using var f = new PlayerFixture();
        var system = f.Scene.CreateObject("Abilities").AddComponent<AbilitiesSystem>();
        f.Player.SceneObject.AddComponent<AbilityApplyMagic>();
        var need = Need(f);
        var results = new List<bool>();
        var info = "";

        Assert.False(system.Interact(f.Player.SceneObject, need.SceneObject, results.Add, ref info));
        // A refusal must leave the countdown running, since no effect follows that would resume
        // it.
        Assert.False(need.paused);
    }

    [Fact]
    public void The_toilet_reports_when_its_half_second_exit_has_played_after_two_seconds_of_use()
    {
        using var f = new PlayerFixture();
        var system = f.Scene.CreateObject("Abilities").AddComponent<AbilitiesSystem>();
        var toilet = f.Player.SceneObject.AddComponent<AbilityToilet>();
        toilet.anim = f.Sequence(true, "use", "stand");
        var target = f.Scene.CreateObject("Toilet").AddComponent<InterfaceUseItem>();
        target.itemName = "Toilet";
        var results = new List<bool>();
        var info = "";

        Assert.True(system.Interact(f.Player.SceneObject, target.SceneObject, results.Add, ref info));
        // Two seconds of use and a half-second exit make 2.5. At 2.4 the exit is still playing and
        // nothing is reported; 0.2 later both the animation and the request are finished.
        f.Host.StepSeconds(2.4f);
        Assert.Empty(results);
        Assert.NotNull(f.Player.currentAnimation);

        f.Host.StepSeconds(0.2f);
        Assert.Equal(new[] { true }, results);
        Assert.Null(f.Player.currentAnimation);
    }

    /// <summary>
    /// Puts the items named in a string such as "cup+plate" into the mother's hands, one after
    /// another from left to right. The order matters, because what is held first affects which hand
    /// the next item gets. Names other than "basket" and "baby" become plain items with a capital
    /// first letter, so "cup" is named "Cup".
    /// </summary>
    private static void Hold(PlayerFixture f, string held)
    {
        foreach (var name in held.Split('+'))
        {
            var item = name switch
            {
                "basket" => f.Item("Basket", twohand: true),
                "baby" => f.Baby(),
                _ => f.Item(char.ToUpperInvariant(name[0]) + name[1..]),
            };
            f.Hold(item);
        }
    }

    private static TestNeed Need(PlayerFixture f)
    {
        var son = f.Scene.CreateObject("Son");
        var need = son.AddComponent<TestNeed>();
        // A need that has not started refuses the magic, so the state is set here; done keeps its
        // default of false.
        need.started = true;
        son.AddComponent<InterfaceApplyMagic>();
        return need;
    }
}
