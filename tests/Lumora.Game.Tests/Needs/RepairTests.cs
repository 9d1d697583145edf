/*
 * Checks the repair need, in which an appliance breaks, the husband runs to it and waits for
 * tools, and the appliance is whole again when his work ends. CanStartNeed picks the appliance
 * from the point's parameters and breaks it, ShouldStart lets the wait begin, Apply serves it with
 * tools, and the outcome comes through OnFinalized. Other tests break sinks and pacifier
 * dispensers directly to check their sprites and sounds. The upgrades, the command buffer and the
 * sound library are static, so the constructor sets them up, and Dispose clears the upgrades and
 * the command buffer.
 */
using Lumora.Engine.Audio;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Tests.Characters;

namespace Lumora.Game.Tests.Needs;

public sealed class RepairTests : IDisposable
{
    private const string Loop = "mechanics_broken_sink_loop", Trigger = "mechanics_broken_sink_trigger";
    private static readonly Texture texture = new("hose", 4, 4);
    private readonly CharacterFixture f = new();
    private readonly Queue queue = new();

    public RepairTests()
    {
        UpgradesSystem.Instance.Clear();
        CommandBuffer.Init(queue);
        var sounds = new SoundsPack();
        // 60000 samples at 1000 a second last 60 seconds, longer than any test here runs, so a
        // clip that no longer plays was stopped and did not simply run out.
        foreach (var name in new[] { Loop, Trigger, Repair.WorkSound })
            sounds.sounds.Add(new AudioClip(name, 1000, 1, new float[60000]));
        SFXLibrary.AddPack(sounds);
    }

    public void Dispose()
    {
        CommandBuffer.Dispose();
        UpgradesSystem.Instance.Clear();
        f.Dispose();
    }

    /// <summary>
    /// Builds a whole sink with an intact and a burst sprite and an inactive spray, and a repair
    /// point beside it. The point's TargetObject parameter is what leads the need to the sink. The
    /// step lets the new components start before they are used.
    /// </summary>
    private (Item sink, BrokableSink hose, PointOfInterest place) Sink()
    {
        var sink = f.Nav.Scene.CreateObject("Sink");
        var item = sink.AddComponent<Item>();
        var hose = sink.AddComponent<BrokableSink>();
        hose.hose = sink.AddComponent<SpriteRenderer>();
        hose.hose.Sprite = new Sprite("intact", texture);
        hose.brokenHose = new Sprite("burst", texture);
        hose.animation = f.Nav.Scene.CreateObject("Spray", sink);
        hose.animation.SetActive(false);
        var place = f.Place("RepairSink", 1f, "Repair");
        place.SceneObject.AddComponent<Parameters>().SetParameter(Parameter.TargetObject, sink);
        f.Step();
        return (item, hose, place);
    }

    /// <summary>
    /// Init makes the running need on the husband from the template, so all settings have to be on
    /// the template before it. The need is added to the loop by hand, as otherwise nothing would
    /// update it.
    /// </summary>
    private (Character husband, Repair need) Husband(bool animated, float duration = 20f)
    {
        var husband = f.Character("Husband", 0f);
        var template = f.Template<Repair>("Repair");
        template.settings.character = "Husband";
        template.settings.duration = duration;
        if (animated) template.animation = f.Sequence(husband, "fail");
        var need = (Repair)template.Init(husband.SceneObject);
        f.Nav.Loop!.AddUpdatable(need);
        return (husband, need);
    }

    /// <summary>
    /// False both when no player holds the clip and when its player has stopped, since the pattern
    /// does not match null.
    /// </summary>
    private static bool Playing(string clip) => SFXPlayer.GetPlayer(SFXLibrary.GetClip(clip), -1) is { isPlaying: true };

    [Theory]
    // working animation, served (or timed out), seconds from the end of the wait to the finalize
    [InlineData(true, true, 2.5f)]
    [InlineData(true, false, 2.5f)]
    [InlineData(false, true, 0.5f)]
    [InlineData(false, false, 0.5f)]
    public void TheHusbandRepairsTheApplianceAfterHisWorkEndsServedOrNotAndWalksAsBefore(bool animated, bool served, float after)
    {
        // The short wait of 8 seconds lets the unserved cases time out within the test.
        var (sink, hose, place) = Sink();
        var (husband, need) = Husband(animated, duration: 8f);
        var outcomes = new List<bool>();
        need.OnFinalized += outcomes.Add;

        // This is more than a question: a true answer has already broken the appliance, marked it
        // as in use and made the husband run.
        Assert.True(need.CanStartNeed(place));
        Assert.True(hose.isBroken && sink.inUse);
        Assert.Equal(6f, husband.agent!.speed);
        Assert.Equal("run", husband.walkAnimation);
        // The point's parameters are handed over before the need starts, in the order the need
        // expects them.
        need.ApplyTargetPointParameters(place.GetComponent<Parameters>());
        need.ShouldStart();
        f.StepSeconds(5f);
        Assert.True(need.started);
        // The running speed is only for the way there; once the need has started the stored speed
        // is back.
        Assert.Equal(Repair.StoredSpeed, husband.agent.speed);

        var tools = f.Nav.Scene.CreateObject("Tools").AddComponent<Tools>();
        // Without tools the need goes on waiting until its duration runs out.
        if (served) Assert.True(need.Apply(tools, null));
        var endOfWait = f.Now;
        Assert.True(f.StepUntil(() => outcomes.Count > 0, 30 * 12));

        Assert.Equal(new[] { served }, outcomes);
        // The wait of 8 seconds is counted from ShouldStart and 5 have passed, so an unserved need
        // has 3 left, which are taken off. With the animation it finalizes about 5.5 seconds from
        // here, and 5.5 - 3 = 2.5, the same as when it is served.
        var waited = f.Now - endOfWait - (served ? 0f : 3f);
        Assert.InRange(waited, after - 0.05f, after + 0.1f);
        Assert.False(hose.isBroken);
        Assert.False(sink.inUse);
        Assert.False(Playing(Loop));
        Assert.False(Playing(Repair.WorkSound));
        // The walk is checked one step after the finalize, when the husband's speed and animation
        // have settled.
        f.Step();
        Assert.Equal(Repair.StoredSpeed, husband.agent.speed);
        Assert.Equal("walk", husband.walkAnimation);
    }

    [Fact]
    public void AnApplianceTheMotherHasQueuedIsRefusedUntilTheQueueLeavesIt()
    {
        var (sink, hose, place) = Sink();
        var (_, need) = Husband(animated: false);
        // The mother is on her way to this sink, so breaking it now would spoil a command she
        // already has.
        queue.Queued.Add(sink.SceneObject);

        Assert.False(need.CanStartNeed(place));
        Assert.False(hose.isBroken);
        // A refusal must leave nothing behind, neither a broken hose nor a target, so that the
        // same need can be tried again later.
        Assert.Null(need.targetItem);

        queue.Queued.Clear();
        Assert.True(need.CanStartNeed(place));
        Assert.True(hose.isBroken);
        Assert.Same(sink, need.targetItem);
    }

    [Fact]
    public void ToolsOfferedBeforeTheHusbandArrivesOrAnotherItemAreRefused()
    {
        var (_, _, place) = Sink();
        var (_, need) = Husband(animated: false);
        // The need now has its appliance but has not started, so even the right tools must be
        // refused.
        need.CanStartNeed(place);
        var tools = f.Nav.Scene.CreateObject("Tools").AddComponent<Tools>();
        Assert.False(need.Apply(tools, null));
        need.ShouldStart();
        f.Step(3);

        // The wrong item is offered first; its refusal must not use up the need, which then still
        // accepts the tools.
        Assert.False(need.Apply(f.Nav.Scene.CreateObject("Cup").AddComponent<Item>(), null));
        Assert.True(need.Apply(tools, null));
    }

    [Fact]
    public void ABreakTwicePlaysOneTriggerOneLoopAndOneReactionAndARemovedNeedRepairsAndStopsTheLoop()
    {
        var (sink, hose, place) = Sink();
        var broke = 0;
        // Counts the reactions, so a second break that is not ignored would show as 2.
        hose.onBroke.AddListener(() => broke++);

        hose.Broke();
        var trigger = SFXPlayer.GetPlayer(SFXLibrary.GetClip(Trigger), -1)!;
        // The trigger is stopped by hand so that a second break playing it again would be noticed.
        trigger.Stop();
        hose.Broke();

        Assert.Equal(1, broke);
        Assert.False(trigger.isPlaying);
        // Compares clips by reference over all players, because a second loop would run on a
        // player of its own and looking up one player would miss it.
        Assert.Single(SFXPlayer.players, p => ReferenceEquals(p.clip, SFXLibrary.GetClip(Loop)) && p.isPlaying);
        Assert.Equal("burst", hose.hose!.Sprite!.Name);
        Assert.True(hose.animation!.ActiveSelf);

        var (_, need) = Husband(animated: false);
        // The sink is already broken, and the need still takes it on. It is then removed without
        // ever starting, and removal alone must repair the sink and release it.
        Assert.True(need.CanStartNeed(place));
        need.Remove();
        f.Step();

        Assert.False(hose.isBroken);
        Assert.False(sink.inUse);
        Assert.Equal("intact", hose.hose.Sprite!.Name);
        Assert.False(Playing(Loop));
    }

    [Fact]
    public void ABrokenApplianceThatGoesAwayStopsItsLoop()
    {
        var (_, hose, _) = Sink();
        hose.Broke();
        Assert.True(Playing(Loop));

        // The loop plays on a player outside the sink, so destroying the sink has to stop it; the
        // step lets the destruction take effect.
        f.Nav.Scene.Destroy(hose.SceneObject);
        f.Step();

        Assert.False(Playing(Loop));
    }

    [Fact]
    public void AToolboxUpgradeGivesLaterRepairsItsWaitingTimeAndReward()
    {
        // The upgrade is registered before the need is made and targets the toolbox by name. Its
        // 40 seconds must win over the 20 that the helper gives the template.
        var upgrade = new SceneObject("ToolboxUpgrade").AddComponent<Upgrade>();
        upgrade.target = "Toolbox";
        upgrade.SetParameter(Parameter.WaitTime, 40f);
        upgrade.SetParameter(Parameter.Happiness, 15);
        UpgradesSystem.Instance.ApplyUpgrade(upgrade);
        var (_, _, place) = Sink();
        var (_, need) = Husband(animated: false);

        need.CanStartNeed(place);
        need.ShouldStart();
        f.Step(3);
        Assert.Equal(40f, need.NeedDuration);
        Assert.True(need.Apply(f.Nav.Scene.CreateObject("Tools").AddComponent<Tools>(), null));

        // The reward is read after the tools were accepted, so it is the upgraded value that the
        // served need gives.
        Assert.Equal(15, need.Happiness);
    }

    [Fact]
    public void ThePacifierDispenserShowsOneOfItsFaultsAtRandomWhileBroken()
    {
        var dispenser = f.Nav.Scene.CreateObject("Pacifiers");
        var glass = dispenser.AddComponent<BrokablePacifiers>();
        glass.glass = dispenser.AddComponent<SpriteRenderer>();
        // Three inactive faults to choose from. The choice is random, so the test asks only that
        // exactly one is shown and that it is cleared by the repair, not which one it is.
        for (var i = 0; i < 3; i++)
        {
            var fault = f.Nav.Scene.CreateObject("Fault" + i, dispenser);
            fault.SetActive(false);
            glass.animations.Add(fault);
        }
        f.Step();

        glass.Broke();
        Assert.Single(glass.animations, a => a.ActiveSelf);
        Assert.True(glass.currAnim!.ActiveSelf);
        glass.Repair();
        Assert.All(glass.animations, a => Assert.False(a.ActiveSelf));
    }

    /// <summary>The mother's queue, as far as a break asks it.</summary>
    private sealed class Queue : ICommandBuffer
    {
        /// <summary>
        /// Filled by the tests directly; it is the only state of this queue.
        /// </summary>
        public readonly List<SceneObject> Queued = new();

        /// <summary>
        /// Nothing is ever raised, so the accessors drop their subscribers.
        /// </summary>
        public event Action<ICommand>? OnNewCommand { add { } remove { } }

        public bool Add(ICommand command) => false;

        public bool Insert(int ind, ICommand command) => false;

        public int NumCommands() => 0;

        public ICommand? GetNextCommand() => null;

        /// <summary>
        /// Null is never in the queue, so a missing object does not block a break.
        /// </summary>
        public bool IsObjectInQueue(SceneObject? obj) => obj is not null && Queued.Contains(obj);
    }
}
