using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Presentation.Animation;

namespace Lumora.Game.Tests.Characters.Abilities;

/// <summary>A headless scene with the matcher and a recording mother in the global slot (unless <c>startMother</c> is false: then she is disabled and not started).</summary>
internal sealed class AbilitiesFixture : IDisposable
{
    public AbilitiesFixture(bool startMother = true)
    {
        Host = new HeadlessHost();
        System = Scene.CreateObject("Abilities").AddComponent<AbilitiesSystem>();
        Mother = Scene.CreateObject("Mother").AddComponent<TestPlayer>();
        Mother.Enabled = startMother;
        if (startMother) Host.Step();
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public AbilitiesSystem System { get; }

    public TestPlayer Mother { get; }

    public T Ability<T>(int priority = 0) where T : Ability, new()
    {
        var ability = Mother.SceneObject.AddComponent<T>();
        ability._priority = priority;
        return ability;
    }

    public Item NewItem(string name) => Scene.CreateObject(name).AddComponent<Item>();

    /// <summary>Runs the matcher from the mother to <paramref name="target"/>, recording every completion.</summary>
    public (bool Started, string Info) Interact(SceneObject? target, List<bool> results, SceneObject? actor = null)
    {
        var info = "Not inited";
        var started = System.Interact(actor ?? Mother.SceneObject, target, results.Add, ref info);
        return (started, info);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>A mother whose takes, removals, shrugs and animations are recorded and answered at once.</summary>
internal sealed class TestPlayer : Player
{
    public readonly List<string> calls = new();

    public override bool TakeItem(Item? item, Action<bool>? onFinish = null, bool immediate = false, int hand = 0)
    {
        calls.Add("take " + item?.Name);
        if (item is null || leftHand is not null) return false;
        leftHand = item;
        onFinish?.Invoke(true);
        return true;
    }

    public override void RemoveItem(Item? item)
    {
        calls.Add("remove " + item?.Name);
        if (ReferenceEquals(leftHand, item)) leftHand = null;
        else if (ReferenceEquals(rightHand, item)) rightHand = null;
    }

    public Action? pendingQuandary;

    public override void Quandary(Action? onFinish)
    {
        calls.Add("quandary");
        pendingQuandary = onFinish;
    }

    public override void PlayAnimation(SkeletalSequenceSettings? settings, Action<SkeletalSequence>? onStart = null, Action? onFinish = null)
    {
        calls.Add("play");
        onFinish?.Invoke();
    }
}

/// <summary>A receiver that takes only the item it is told to.</summary>
internal sealed class Receiver : Component, IApplyItem
{
    public Item? accepts;
    public bool removes;
    public readonly List<Item?> offered = new();

    public bool Apply(Item? item, Action<bool> onFinish)
    {
        offered.Add(item);
        if (item is null || !ReferenceEquals(item, accepts)) return false;
        onFinish(true);
        return true;
    }

    public bool CanApplyItem(Item? item, Vector3 fromPoint) => item is not null && ReferenceEquals(item, accepts);

    public bool RemoveItem() => removes;
}

/// <summary>A need whose state a test sets directly; the interaction comes from the need base class.</summary>
internal sealed class TestNeed : Need, INeed
{
    // Settable and recording, so a test can put the need in any state and see what was done to it.
    public new bool started { get; set; }

    public new bool done { get; set; }

    public bool paused;

    public new readonly List<bool> satisfied = new();

    public new SceneObject? CountdownWidget { get; set; }

    public new void PauseCountdown(bool pause) => paused = pause;

    public override void SatisfyNeed(bool lollipop) => satisfied.Add(lollipop);

}

internal sealed class Helpee : Component, INeedHelp
{
    public bool accept = true;
    public Action<bool>? finish;
    public int aborted;

    public bool NeedHelp() => accept;

    public bool StartHelp(AbilityHelp helper, Action<bool> onFinish)
    {
        if (!accept) return false;
        finish = onFinish;
        return true;
    }

    public void Aborted() => aborted++;
}
