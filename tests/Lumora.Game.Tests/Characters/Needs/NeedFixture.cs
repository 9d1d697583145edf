/*
 * Sets up the owner, dial and template a need depends on, and logs the events of the needs placed.
 * The constructor prepares the template, and Place then makes an instance of it on the kid, so a
 * test that changes the template's settings must do so before calling Place. Needs placed in one
 * fixture share the dial and the event list.
 */
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Core.Modifiers;

namespace Lumora.Game.Tests.Characters.Needs;

/// <summary>A kid with a three-phase dial and a 30 s need template, with every need event recorded in order.</summary>
public sealed class NeedFixture : IDisposable
{
    public NeedFixture()
    {
        Kid = Host.Scene.CreateObject("Kid");
        Character = Kid.AddComponent<Kid>();
        var dial = Host.Scene.CreateObject("NeedTimer", Kid).AddComponent<TimerUI>();
        // Three equal phases put the green level at 0.333 and the red level at 0.666 of the
        // duration, about 10 s and 20 s of the 30.
        for (var i = 0; i < 3; i++) dial.phases.Add(new TimerUI.Phase { phasePerc = 0.333f });
        Character.dial = dial;
        Template = Host.Scene.CreateObject("Food").AddComponent<Need>();
        Template.settings.duration = 30f;
        Template.settings.character = "Kid";
    }

    public HeadlessHost Host { get; } = new();

    public SceneObject Kid { get; }

    public Kid Character { get; }

    public Need Template { get; }

    public List<string> Events { get; } = new();

    /// <summary>An instance on the kid, recording its events, started when <paramref name="start"/>.</summary>
    public Need Place(bool useLikes = true, bool start = true)
    {
        // The handlers are attached before ShouldStart, so events raised while starting are
        // recorded too. Those raised inside Init are not.
        var need = Template.Init(Kid);
        need.useLikes = useLikes;
        need.OnStartSatisfying += () => Events.Add("StartSatisfying");
        need.OnSatisfied += () => Events.Add("Satisfied");
        need.OnUnsatisfied += () => Events.Add("Unsatisfied");
        need.OnFinalized += s => Events.Add("Finalized " + s);
        need.OnDestroyNeed += () => Events.Add("Destroyed");
        need.onBecomeYellow += () => Events.Add("Yellow");
        need.onBecomeRed += () => Events.Add("Red");
        if (start) need.ShouldStart();
        return need;
    }

    /// <summary>
    /// The id becomes both the object's name and the upgrade's target. The upgrade has no elements
    /// until a test adds them.
    /// </summary>
    public Upgrade MakeUpgrade(string id)
    {
        var upgrade = Host.Scene.CreateObject(id).AddComponent<Upgrade>();
        upgrade.target = id;
        return upgrade;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>The least character a need asks for.</summary>
public sealed class Kid : Component, INeedOwner
{
    public TimerUI? dial;
    public bool acceptsItems = true;
    /// <summary>
    /// Counts the EndAnimation calls, so a test can see that removing a need ended the animation.
    /// </summary>
    public int animationsEnded;

    public TimerUI? needTimer => dial;

    public TimerUI? prepareTimer => null;

    public bool CanApplyItem(Item item) => acceptsItems;

    public void EndAnimation() => animationsEnded++;
}
