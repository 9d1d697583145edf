/*
 * Checks a door that opens and closes as passers enter and leave its zone, and a bell that appears
 * as a timed copy after an event. Both run in a HeadlessHost scene, where the tests advance time
 * by stepping frames. The bell is rung through a static named event, so the events are cleared
 * before and after each test.
 */
using Lumora.Engine.Animation;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Levels;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tests.Needs.HouseObjects;

public sealed class HouseDoorAndBellTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public HouseDoorAndBellTests() => EventDelegate.Clear();

    public void Dispose()
    {
        EventDelegate.Clear();
        host.Dispose();
    }

    private HouseDoor Door()
    {
        var door = host.Scene.CreateObject("Door").AddComponent<HouseDoor>();
        door.closedDoor = host.Scene.CreateObject("Closed", door.SceneObject).AddComponent<SpriteRenderer>();
        door.openedDoor = host.Scene.CreateObject("Opened", door.SceneObject).AddComponent<SpriteRenderer>();
        // One frame lets the door set itself up, after which the tests expect it closed.
        host.Step();
        return door;
    }

    /// <summary>
    /// With a closed door, it is open after the entries, still open when the first passer leaves
    /// because the second is inside, and closed after the last exits. A door opened beforehand must
    /// stay open.
    /// </summary>
    [Theory]
    [InlineData(false, "open open closed")]
    [InlineData(true, "open open open")]
    public void TheDoorOpensForTheFirstOfTwoPassersAndClosesBehindTheSecondUnlessItWasOpenBefore(bool openBefore, string states)
    {
        var door = Door();
        Assert.False(door.state);
        Assert.True(door.closedDoor!.Enabled);
        if (openBefore) door.SetState(true);
        var opener = host.Scene.CreateObject("DoorZone").AddComponent<DoorOpener>();
        opener.door = door;
        var first = host.Scene.CreateObject("Husband");
        var second = host.Scene.CreateObject("Helen");
        var seen = new List<string>();
        // Both renderers must agree for "open"; any other mix reads as "closed".
        string State() => door.openedDoor!.Enabled && !door.closedDoor.Enabled ? "open" : "closed";

        opener.Enter(first);
        opener.Enter(second);
        // First enters twice and leaves once, while second enters once and leaves twice, so three
        // entries meet three exits.
        opener.Enter(first);
        seen.Add(State());
        opener.Exit(first);
        seen.Add(State());
        opener.Exit(second);
        opener.Exit(second);
        seen.Add(State());

        Assert.Equal(states, string.Join(" ", seen));
    }

    [Fact]
    public void EachRingShowsACopyOfTheBellHalfASecondLaterAndRemovesItTwoSecondsAfterTheEvent()
    {
        // Created outside the host's scene, so FindAll finds only the copies made by a ring.
        var bell = new SceneObject("Bell");
        var animator = bell.AddComponent<Animator>();
        animator.Enabled = false;
        var dingDong = host.Scene.CreateObject("DingDong").AddComponent<DingDong>();
        dingDong.dingDong = bell;
        dingDong.Implement(new DataBus(), _ => { });

        for (var ring = 0; ring < 2; ring++)
        {
            EventDelegate.GetEvent(DingDong.EventName).Trigger(null);
            host.Step();
            var copy = host.Scene.FindAll<Animator>().Single();
            Assert.False(copy.Enabled);
            host.StepSeconds(0.5f);
            Assert.True(copy.Enabled);
            // 0.5 plus 1.6 seconds is 2.1 seconds after the event, just past the moment the copy
            // is due to go.
            host.StepSeconds(1.6f);
            Assert.Empty(host.Scene.FindAll<Animator>());
        }
        // The template's animator is still off, so the ring switched on only the copy's.
        Assert.False(animator.Enabled);
    }
}
