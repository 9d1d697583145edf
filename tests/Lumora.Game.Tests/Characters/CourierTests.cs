/*
 * Exercises a courier through its round: waiting at its spawn place, being called up by a need,
 * taking taps and deliveries, then walking off and hiding. Each test gets its courier from
 * Spawned, built on the CharacterFixture that holds the scene and the clock and is disposed after
 * the test. Events and scheduled needs then drive the courier, and frames are stepped until the
 * expected state shows or a step limit runs out.
 */
using System.Numerics;
using Lumora.Engine.Physics;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Events;
using Lumora.Game.Tests.Characters.Visitors;

namespace Lumora.Game.Tests.Characters;

public class CourierTests : IDisposable
{
    private const float Frame = CharacterFixture.Frame;
    private static readonly Vector3 Spawn = new(-8f, 0f, 0f);

    private readonly CharacterFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Makes a courier at x with a tap collider and a delivery interface. The spawn mark is created
    /// and stepped before the courier exists. Since x is 3 and the mark lies at -8, the final
    /// position tells whether the mark was used.
    /// </summary>
    private Courier Spawned(bool spawnPlace, float x = 3f)
    {
        if (spawnPlace) ScooterFixture.Point(f.Nav.Scene, Courier.SpawnMark, Spawn.X);
        f.Step();
        return f.Prepared<Courier>("Courier", x, c =>
        {
            var tap = f.Nav.Scene.CreateObject("Clickable", c.SceneObject);
            tap.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            c.clickable = tap.AddComponent<BoxCollider2D>();
            // Starts disabled, so finding it enabled later proves that the running need switched
            // it on.
            c.clickable.Enabled = false;
            c.interf = c.SceneObject.AddComponent<InterfaceApplyItem>();
        });
    }

    private static bool Shown(Courier courier) => courier.animator!.SceneObject.ActiveSelf;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void It_waits_hidden_at_its_spawn_place_or_visible_where_it_was_made_without_one(bool spawnPlace)
    {
        var courier = Spawned(spawnPlace);

        Assert.Equal(spawnPlace ? Spawn : new Vector3(3f, 0f, 0f), courier.Transform.Position);
        Assert.Equal(!spawnPlace, Shown(courier));
        Assert.True(courier.GetComponent<RandomWalk>()!.onlyScheduledPoints);
        Assert.Equal(new Vector3(0f, 1f, 0f), courier.clickablePos);

        EventDelegate.GetEvent(Courier.OnEvent).Trigger();
        Assert.True(Shown(courier));
        EventDelegate.GetEvent(Courier.OffEvent).Trigger();
        Assert.False(Shown(courier));
    }

    [Fact]
    public void Its_need_shows_it_on_the_way_and_takes_taps_and_deliveries_until_it_ends()
    {
        var courier = Spawned(spawnPlace: true);
        var door = f.Place("Door", 4f, "Parcel");
        var need = f.Need(courier, "Parcel");

        CharacterFixture.Schedule(courier, need, 3f);
        Assert.True(f.StepUntil(() => Shown(courier), 60));
        Assert.True(courier.agent!.IsMoving());
        Assert.True(f.StepUntil(() => need.started, 600));

        // The clickable is held in a local because it leaves the courier's hierarchy when the need
        // starts. With no parent its position is a world position, so the recorded offset (0, 1,
        // 0) has to be added to the courier's own.
        var tap = courier.clickable!;
        Assert.True(tap.Enabled);
        Assert.Null(tap.SceneObject.Parent);
        Assert.Equal(courier.Transform.Position + new Vector3(0f, 1f, 0f), tap.Transform.Position);
        Assert.Same(courier.SceneObject, courier.interf!.interfaceProvider);

        // Ending the need hands deliveries back from the courier to the door, the place the need
        // was served at.
        need.FinishNow(true);

        Assert.False(tap.Enabled);
        Assert.Same(door.SceneObject, courier.interf.interfaceProvider);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Going_out_waits_at_most_two_seconds_for_its_animator_then_walks_back_and_hides(bool busy, bool spawnPlace)
    {
        var courier = Spawned(spawnPlace);
        EventDelegate.GetEvent(Courier.OnEvent).Trigger();
        courier.agent!.SetPosition(new Vector3(6f, 0f, 0f));
        if (busy) courier.animator!.Play(f.Sequence(courier, "fail"), null);
        var start = f.Now;
        float? freed = null;

        courier.GoOut();
        Assert.True(f.StepUntil(() =>
        {
            // Keeps only the first moment the animator is free; without ??= each later free frame
            // would overwrite it and the pause checked below would shrink to nothing.
            if (!courier.IsAnimatorBusy) freed ??= f.Now;
            return courier.agent.IsMoving();
        }, 120));

        var wait = busy ? Courier.BusyWaitLimit : 0f;
        // Summed frame times may fall a hair short of the limit, which costs one frame more.
        Assert.InRange(freed!.Value - start, wait - Frame, wait + 2 * Frame);
        // A further 0.1 seconds lies between the animator being free and the first step of the
        // walk, whether or not there was a wait before it.
        Assert.InRange(f.Now - (freed ?? 0f), 0.1f - Frame, 0.1f + 2 * Frame);
        var exit = spawnPlace ? Spawn : Courier.FallbackExit;
        Assert.Equal(exit, courier.agent.targetPoint);
        Assert.True(Shown(courier));
        Assert.True(f.StepUntil(() => !courier.agent.IsMoving(), 600));
        // The fallback lies off this floor; the walk ends where the floor does.
        if (spawnPlace) Assert.Equal(exit, courier.Transform.Position);
        Assert.False(Shown(courier));
    }
}
