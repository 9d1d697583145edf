/*
 * Checks the visitor's scooter rides: an arrival from the start mark to the stand mark, and a
 * departure from there to the exit mark. A test lays out the marks with Points, creates her with
 * Visitor, gives the order with Raise and steps the fixture until the ride begins or ends. Two
 * listeners added in the constructor count the announcements, since a ride must be announced once
 * however it ends. While riding she is a hidden child of the scooter, and the tests follow her
 * parent, her visibility and her position through normal, impossible and interrupted rides.
 */
using System.Numerics;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Places;
using Lumora.Game.Characters.Visitors;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Tests.Characters.Visitors;
using static Lumora.Game.Tests.Characters.Visitors.ScooterFixture;

namespace Lumora.Game.Tests.Characters;

public class SindyTests : IDisposable
{
    private readonly CharacterFixture f = new();
    private readonly Dictionary<string, int> heard = new();
    /// <summary>
    /// Held in a field because Dispose has to remove the very delegate that the constructor added.
    /// </summary>
    private readonly Action<string, IDataProvider?> count;

    public SindyTests()
    {
        count = (name, data) =>
        {
            // Checked inside the listener, so an announcement raised without data fails whichever
            // test caused it.
            Assert.NotNull(data);
            heard[name] = Heard(name) + 1;
        };
        EventDelegate.GetEvent(Sindy.ArrivedEvent).AddListener(count);
        EventDelegate.GetEvent(Sindy.DepartedEvent).AddListener(count);
        RegisterSounds();
    }

    /// <summary>
    /// The event registry is static and outlives the test, so the listeners must go. They go before
    /// the fixture, so that an announcement made during its teardown is no longer counted.
    /// </summary>
    public void Dispose()
    {
        EventDelegate.GetEvent(Sindy.ArrivedEvent).RemoveListener(count);
        EventDelegate.GetEvent(Sindy.DepartedEvent).RemoveListener(count);
        f.Dispose();
    }

    private int Heard(string name) => heard.TryGetValue(name, out var n) ? n : 0;

    private Sindy Visitor(float x = 5f) => f.Prepared<Sindy>("Sindy", x, s => s.vespaTemplate = Template());

    private void Points(params string[] marks)
    {
        foreach (var mark in marks)
        {
            // The marks lie on one line at −9, 0 and 15, so the x of a final position tells which
            // place a ride ended at.
            var x = mark switch { Sindy.StartMark => -9f, Sindy.StandMark => 0f, _ => 15f };
            Point(f.Nav.Scene, mark, x);
        }
        f.Step();
    }

    /// <summary>
    /// Reads the figure's own switch and not whether its parents are active, so it tells if she was
    /// hidden herself even while the scooter is off.
    /// </summary>
    private static bool Shown(Sindy sindy) => sindy.animator!.skeletonAnimation!.SceneObject.ActiveSelf;

    private static void Raise(string name) => EventDelegate.GetEvent(name).Trigger(new DataBox());

    [Fact]
    public void A_stand_point_made_after_her_gets_the_parked_scooter_on_its_first_frame()
    {
        var sindy = Visitor();
        // Without a stand point the scooter has nowhere to park, and it must go on waiting for one
        // instead of giving up after the first frame.
        f.Step(3);
        var vespa = sindy.vespa!;
        Assert.NotEqual(Park, Clip(vespa));

        var stand = Point(f.Nav.Scene, Sindy.StandMark, 7f);
        f.Step();

        Assert.Equal(stand.Transform.Position, vespa.Transform.Position);
        Assert.Equal(Park, Clip(vespa));
        Assert.Single(f.Nav.Scene.FindAll<Vespa>());
    }

    /// <summary>
    /// The arrival runs from −9 to 0 and lets her off raised by ArrivalRaise; the departure runs
    /// from 0 to 15 with no raise. The first clip differs too, as she arrives already riding but
    /// has to start the scooter to leave.
    /// </summary>
    [Theory]
    [InlineData(Sindy.ArriveEvent, Sindy.ArrivedEvent, Riding, Sindy.ArrivalRaise, 0f)]
    [InlineData(Sindy.DepartEvent, Sindy.DepartedEvent, Starting, 0f, 15f)]
    public void A_ride_carries_her_hidden_and_sets_her_free_at_the_scooters_stand_point(string order, string announced, string firstClip, float raise, float end)
    {
        Points(Sindy.StartMark, Sindy.StandMark, Sindy.ExitMark);
        var sindy = Visitor();
        var vespa = sindy.vespa!;

        Raise(order);
        // A departure first walks her to the parked scooter.
        Assert.True(f.StepUntil(() => sindy.IsRiding, 300));

        Assert.Same(vespa.SceneObject, sindy.SceneObject.Parent);
        Assert.Equal(Vector3.Zero, sindy.Transform.LocalPosition);
        Assert.False(Shown(sindy));
        Assert.Equal(firstClip, Clip(vespa));
        Assert.True(f.StepUntil(() => Heard(announced) > 0, 600));

        Assert.Null(sindy.SceneObject.Parent);
        Assert.True(Shown(sindy));
        Assert.Equal(new Vector3(end, 0f, 0f), vespa.Transform.Position);
        Assert.Equal(new Vector3(end, raise, 0f) + StandOffset, sindy.Transform.Position);
        Assert.Equal(Park, Clip(vespa));
        // Five more seconds show that the finished ride is not announced again, and that the other
        // kind of ride is not announced at all.
        f.StepSeconds(5f);
        Assert.Equal(1, Heard(announced));
        Assert.Equal(0, Heard(announced == Sindy.ArrivedEvent ? Sindy.DepartedEvent : Sindy.ArrivedEvent));
    }

    [Theory]
    [InlineData(Sindy.DepartEvent, Sindy.ExitMark)]
    [InlineData(Sindy.DepartEvent, Sindy.StandMark)]
    [InlineData(Sindy.ArriveEvent, Sindy.StartMark)]
    [InlineData(Sindy.ArriveEvent, Sindy.StandMark)]
    public void Without_one_of_its_places_a_ride_is_not_begun_and_she_keeps_wandering(string order, string missing)
    {
        Points(new[] { Sindy.StartMark, Sindy.StandMark, Sindy.ExitMark }.Where(m => m != missing).ToArray());
        // Two idle points give her somewhere to wander, so that a refused order can be told from
        // one that merely stopped her walk.
        f.Place("Idle1", -5f, RandomWalk.IdlePointMark);
        f.Place("Idle2", 10f, RandomWalk.IdlePointMark);
        var sindy = Visitor();
        var walk = sindy.GetComponent<RandomWalk>()!;
        walk.Walk();
        f.Step();

        Raise(order);
        f.StepSeconds(8f);

        // The places have to be checked before anything is changed: had the walk been stopped or
        // she been hidden first, a refused order would leave her stuck.
        Assert.True(walk.IsWandering);
        Assert.False(sindy.IsRiding);
        Assert.Null(sindy.SceneObject.Parent);
        Assert.True(Shown(sindy));
        Assert.Empty(heard);
        if (missing != Sindy.StandMark) return;
        // The scooter still waits to be parked.
        var stand = Point(f.Nav.Scene, Sindy.StandMark, 2f);
        f.Step();
        Assert.Equal(stand.Transform.Position, sindy.vespa!.Transform.Position);
    }

    public static TheoryData<string> Interruptions => new() { "new ride", "disabled", "departure" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void An_arrival_cut_short_still_sets_her_free_shown_and_is_announced_once(string interruption)
    {
        Points(Sindy.StartMark, Sindy.StandMark, Sindy.ExitMark);
        var sindy = Visitor();
        var vespa = sindy.vespa!;
        Raise(Sindy.ArriveEvent);
        f.StepSeconds(0.5f);
        Assert.True(sindy.IsRiding);

        switch (interruption)
        {
            case "new ride":
                // Moves the scooter directly, without a new order to her, so she has to learn from
                // the scooter that her own ride was cut short.
                vespa.Move(SpecialPoint.Get(Sindy.ExitMark)!.Transform, SpecialPoint.Get(Sindy.StartMark)!.Transform, true, null);
                break;
            case "disabled":
                sindy.Enabled = false;
                break;
            default:
                Raise(Sindy.DepartEvent);
                break;
        }

        // No frame has passed since the interruption, so the announcement and the release must
        // happen inside the interrupting call.
        Assert.Equal(1, Heard(Sindy.ArrivedEvent));
        Assert.Null(sindy.SceneObject.Parent);
        Assert.True(Shown(sindy));
        // A departure first sends her on foot to the scooter, so she is walking by now; the other
        // two interruptions leave her standing.
        Assert.Equal(interruption == "departure", sindy.agent!.IsMoving());
        // Disabled, she no longer hears the story's orders.
        if (interruption == "disabled") Raise(Sindy.ArriveEvent);
        f.StepSeconds(12f);
        Assert.Equal(1, Heard(Sindy.ArrivedEvent));
        Assert.Equal(interruption == "departure" ? 1 : 0, Heard(Sindy.DepartedEvent));
        Assert.False(sindy.IsRiding);
        Assert.Null(sindy.SceneObject.Parent);
    }

    [Fact]
    public void A_scooter_switched_off_mid_ride_ends_the_ride_and_lets_her_off_once_it_is_back()
    {
        Points(Sindy.StartMark, Sindy.StandMark, Sindy.ExitMark);
        var sindy = Visitor();
        var vespa = sindy.vespa!;
        Raise(Sindy.ArriveEvent);
        f.StepSeconds(0.5f);

        vespa.SceneObject.SetActive(false);

        Assert.Equal(1, Heard(Sindy.ArrivedEvent));
        Assert.False(sindy.IsRiding);
        // The ride is over but she stays attached while the scooter is inactive, and is let go on
        // the first frame after it is switched on again.
        Assert.Same(vespa.SceneObject, sindy.SceneObject.Parent);
        var place = vespa.standPoint!.Transform.Position + new Vector3(0f, Sindy.ArrivalRaise, 0f);
        // Her world position is already the final one while she is still attached, so letting her
        // go later must not move her.
        Assert.Equal(place, sindy.Transform.Position);
        vespa.SceneObject.SetActive(true);
        f.Step();
        Assert.Null(sindy.SceneObject.Parent);
        Assert.Equal(place, sindy.Transform.Position);
        Assert.True(sindy.animator!.skeletonAnimation!.SceneObject.ActiveInHierarchy);
        f.StepSeconds(5f);
        Assert.Equal(1, Heard(Sindy.ArrivedEvent));
    }

    [Fact]
    public void A_second_arrival_during_a_departure_ends_the_departure_first()
    {
        Points(Sindy.StartMark, Sindy.StandMark, Sindy.ExitMark);
        // She starts half a unit from the stand mark, so the walk to the scooter is short and 120
        // frames are enough.
        var sindy = Visitor(0.5f);
        Raise(Sindy.DepartEvent);
        Assert.True(f.StepUntil(() => sindy.IsRiding, 120));

        Raise(Sindy.ArriveEvent);

        // The order of steps is what counts: the departure is announced as ended, and the arrival
        // begins within the same call, so she is riding again without a frame between.
        Assert.Equal(1, Heard(Sindy.DepartedEvent));
        Assert.True(sindy.IsRiding);
        Assert.Same(sindy.vespa!.SceneObject, sindy.SceneObject.Parent);
        Assert.True(f.StepUntil(() => Heard(Sindy.ArrivedEvent) > 0, 600));
        Assert.Equal(new Vector3(0f, Sindy.ArrivalRaise, 0f) + StandOffset, sindy.Transform.Position);
        // Still one, so the departure that was cut off does not announce itself again when the
        // later ride ends.
        Assert.Equal(1, Heard(Sindy.DepartedEvent));
    }
}
