/*
 * Exercises the matcher that pairs the mother's abilities with the interfaces on a target: order
 * by priority, fallback after a refusal, disabled parts, and the providers that redirect to other
 * interfaces. Each test arranges hands, abilities and a target, calls Interact through the
 * fixture, and compares the returned pair with the list of completions. That list matters as much
 * as the return value, because a refused request must also report false exactly once.
 */
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Abilities;

namespace Lumora.Game.Tests.Characters.Abilities;

public class AbilitiesSystemTests
{
    /// <summary>
    /// Each row gives the collect priority, the apply priority, whether the receiver accepts, and
    /// the winner. With 1 and 10 the apply ability goes first and the plate is accepted. With 0 and
    /// 10 and a refusing receiver, apply still goes first but fails, so collecting wins despite its
    /// lower priority.
    /// </summary>
    [Theory]
    [InlineData(10, 0, true, "take")]
    [InlineData(10, 1, true, "take")]
    [InlineData(1, 10, true, "apply")]
    [InlineData(0, 10, true, "apply")]
    // The higher ability refused: the lower one is tried next.
    [InlineData(0, 10, false, "take")]
    public void Between_an_item_and_a_receiver_on_one_target_the_priorities_and_the_acceptance_decide(int collectPriority, int applyPriority, bool receiverAccepts, string expected)
    {
        using var f = new AbilitiesFixture();
        f.Ability<AbilityCollect>(collectPriority);
        f.Ability<AbilityApplyItem>(applyPriority);
        var carried = f.NewItem("Plate");
        // The plate goes in the right hand because the recording mother takes an item only while
        // her left hand is empty. In the left hand it would make every "take" row fail.
        f.Mother.rightHand = carried;
        var target = f.Scene.CreateObject("Fridge");
        target.AddComponent<Lumora.Game.Characters.Items.Item>();
        target.AddComponent<InterfaceCollect>();
        var receiverObject = f.Scene.CreateObject("FridgeReceiver", target);
        var receiver = receiverObject.AddComponent<Receiver>();
        // A receiver whose accepts is null refuses every item, which is how a row makes the higher
        // ability fail.
        receiver.accepts = receiverAccepts ? carried : null;
        target.AddComponent<InterfaceApplyItem>().interfaceProvider = receiverObject;
        var results = new List<bool>();

        var (started, info) = f.Interact(target, results);

        Assert.True(started);
        // One true, even in the row where the first ability refused: the failed attempt must leave
        // no false of its own in the list.
        Assert.Equal(new[] { true }, results);
        // The comparison works both ways, so an "apply" row also proves that the fridge was not
        // picked up.
        Assert.Equal(expected == "take", f.Mother.calls.Contains("take Fridge"));
        Assert.StartsWith("Interacted ", info);
    }

    [Fact]
    public void With_full_hands_the_left_item_is_offered_first_and_the_right_only_when_the_left_is_refused()
    {
        using var f = new AbilitiesFixture();
        f.Ability<AbilityApplyItem>();
        var left = f.NewItem("Bottle");
        var right = f.NewItem("Diaper");
        f.Mother.leftHand = left;
        f.Mother.rightHand = right;
        var target = f.Scene.CreateObject("Table");
        var receiver = target.AddComponent<Receiver>();
        // With removes set, an accepted item is taken out of the mother's hand, which the recorded
        // "remove Bottle" shows.
        receiver.removes = true;
        target.AddComponent<InterfaceApplyItem>().interfaceProvider = target;

        receiver.accepts = left;
        f.Interact(target, new List<bool>());
        // The right item is not even offered once the left one has been accepted.
        Assert.Equal(new[] { left }, receiver.offered);
        Assert.Equal(new[] { "remove Bottle" }, f.Mother.calls);

        receiver.offered.Clear();
        receiver.accepts = right;
        // The first interaction emptied the left hand, so the bottle is put back to have both
        // hands full again.
        f.Mother.leftHand = left;
        f.Interact(target, new List<bool>());
        Assert.Equal(new[] { left, right }, receiver.offered);
        Assert.Null(f.Mother.rightHand);
    }

    [Fact]
    public void Missing_objects_and_targets_without_a_taker_answer_false_once()
    {
        using var f = new AbilitiesFixture();
        f.Ability<AbilityCollect>();
        var results = new List<bool>();

        // A null target and a target without a usable interface give different info texts, but
        // both count as not started. A disabled interface is treated like a missing one.
        Assert.Equal((false, "Object is null"), f.Interact(null, results));
        Assert.Equal((false, "Not found"), f.Interact(f.Scene.CreateObject("Bare"), results));
        var disabled = f.Scene.CreateObject("Hidden");
        disabled.AddComponent<InterfaceCollect>().Enabled = false;
        Assert.Equal((false, "Not found"), f.Interact(disabled, results));

        Assert.Equal(new[] { false, false, false }, results);
    }

    [Fact]
    public void Disabled_proxies_and_receivers_refuse_and_a_fake_interface_succeeds_without_effect()
    {
        using var f = new AbilitiesFixture();
        f.Ability<AbilityApplyItem>();
        var item = f.NewItem("Cup");
        f.Mother.leftHand = item;
        var sink = f.Scene.CreateObject("Sink");
        var receiver = sink.AddComponent<Receiver>();
        receiver.accepts = item;
        var apply = sink.AddComponent<InterfaceApplyItem>();
        apply.interfaceProvider = sink;
        apply.Enabled = false;
        var proxyTarget = f.Scene.CreateObject("Storage");
        var proxy = proxyTarget.AddComponent<AbilityInterfaceProvider>();
        proxy.SetInterface(apply);
        // The interface behind the proxy is enabled again before the proxy is disabled, so the
        // first refusal can come only from the proxy. The second request then goes to the sink
        // directly, with its own interface disabled.
        apply.Enabled = true;
        proxy.Enabled = false;
        var results = new List<bool>();

        Assert.False(f.Interact(proxyTarget, results).Started);
        apply.Enabled = false;
        Assert.False(f.Interact(sink, results).Started);
        Assert.Empty(receiver.offered);

        var fake = f.Scene.CreateObject("Decoration").AddComponent<FakeInterface>();
        fake.spoofedInterface = apply;
        // The spoofed interface is disabled at this point, yet the request succeeds: the fake
        // answers true by itself, and the mother's empty call list shows that nothing was done.
        Assert.True(f.Interact(fake.SceneObject, results).Started);
        Assert.Equal(new[] { false, false, true }, results);
        Assert.Empty(f.Mother.calls);
    }

    [Fact]
    public void A_target_with_an_interfaces_provider_offers_the_provider_objects_interfaces()
    {
        using var f = new AbilitiesFixture();
        f.Ability<AbilityCollect>();
        var baby = f.Scene.CreateObject("Baby");
        baby.AddComponent<Lumora.Game.Characters.Items.Item>();
        baby.AddComponent<InterfaceCollect>();
        var chair = f.Scene.CreateObject("BabyChair");
        chair.AddComponent<AbilityInterfacesProvider>().interfacesProvider = baby;
        var interacted = new List<IAbilityInterface>();
        f.System.OnInteracted += (i, _) => interacted.Add(i);

        Assert.True(f.Interact(chair, new List<bool>()).Started);
        Assert.Equal(new[] { "take Baby" }, f.Mother.calls);
        // The event carries the baby's own interface, not something on the chair, so listeners see
        // the object that was really taken.
        Assert.Same(baby.GetComponent<InterfaceCollect>(), interacted.Single());
    }

    [Fact]
    public void Serving_a_need_runs_the_sub_ability_against_the_needs_receiver_and_forgets_the_need_at_the_end()
    {
        using var f = new AbilitiesFixture();
        var serve = f.Ability<AbilitySatisfyNeed>();
        // The sub-ability sits elsewhere, so only the need can take the item.
        var sub = f.Scene.CreateObject("Serving").AddComponent<AbilityApplyItem>();
        serve.abilities.Add(sub);
        var food = f.NewItem("Food");
        f.Mother.leftHand = food;
        var son = f.Scene.CreateObject("Son");
        son.AddComponent<TestNeed>();
        var receiver = son.AddComponent<Receiver>();
        son.AddComponent<InterfaceApplyItem>().interfaceProvider = son;
        receiver.accepts = null;
        var results = new List<bool>();

        Assert.False(f.Interact(son, results).Started);
        // A refused request must clear the current need as well, or the ability would hold on to a
        // need it is not serving.
        Assert.Null(serve.currNeed);

        receiver.accepts = food;
        var (started, info) = f.Interact(son, results);
        Assert.True(started);
        // The info names the serving ability, not the sub-ability that handed over the food.
        Assert.Equal("Interacted AbilitySatisfyNeed AbilitySatisfyNeed", info);
        Assert.Equal(new[] { false, true }, results);
        Assert.Null(serve.currNeed);
    }
}
