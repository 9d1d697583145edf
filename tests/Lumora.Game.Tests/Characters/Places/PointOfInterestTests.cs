/*
 * Checks how places characters can occupy are chosen, held and released. The static side (Random,
 * Closest, GetOccupiedPoint and the points registry) picks among live places, while Occupy, Free
 * and Insert change who holds one place and drive its events and its queue of callbacks. Place
 * builds a place in a headless scene, and registration order follows creation order, which several
 * expectations depend on. RandomSource, points and prevReturns are static, so the tests share
 * them: Dispose puts the random source back and disposes the host, and character names are unique.
 */
using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Loop;

namespace Lumora.Game.Tests.Characters.Places;

public class PointOfInterestTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Read when the test class is constructed, before a test body can swap the source, so Dispose
    /// restores the one that was there before.
    /// </summary>
    private readonly System.Random previousRandom = PointOfInterest.RandomSource;

    public void Dispose()
    {
        PointOfInterest.RandomSource = previousRandom;
        host.Dispose();
    }

    private PointOfInterest Place(string name, float x = 0, params string[] marks)
    {
        var o = host.Scene.CreateObject(name);
        o.Transform.Position = new Vector3(x, 0, 0);
        var place = o.AddComponent<PointOfInterest>();
        // A place made without marks gets "IdlePoint", the mark most tests ask Random for.
        place.marks.AddRange(marks.Length == 0 ? new[] { "IdlePoint" } : marks);
        return place;
    }

    /// <summary>
    /// prevReturns remembers the last answer per character name and is static, so a fixed name
    /// could carry one test's answer into the next.
    /// </summary>
    private static string Character() => "Character" + Guid.NewGuid().ToString("N");

    [Theory]
    [InlineData(2, "Free")]
    [InlineData(3, "Last")]
    public void Occupied_places_are_passed_over_and_when_all_are_taken_the_last_registered_is_returned(int taken, string expected)
    {
        // With 2 taken, the third place is the only free one; with 3 taken, the same place is the
        // fallback, so its name changes with the case.
        var places = new[] { Place("First"), Place("Second"), Place(taken == 3 ? "Last" : "Free") };
        for (var i = 0; i < taken; i++) places[i].Occupy("someone" + i, "test");

        // The random source is not seeded here, so ten draws make a lucky pick unlikely to pass.
        for (var draw = 0; draw < 10; draw++)
            Assert.Equal(expected, PointOfInterest.Random("IdlePoint", null, null, null)!.Name);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_character_asking_twice_gets_the_other_free_place(int seed)
    {
        // The seed decides which of A and B comes first; the second answer has to be the other one
        // in either case.
        PointOfInterest.RandomSource = new System.Random(seed);
        Place("A");
        Place("B");
        var name = Character();

        var first = PointOfInterest.Random("IdlePoint", name, null, null);
        var second = PointOfInterest.Random("IdlePoint", name, null, null);

        Assert.NotNull(first);
        Assert.NotSame(first, second);
        // The stored answer is the latest one, so a third request would be compared with the
        // second place, not the first.
        Assert.Same(second, PointOfInterest.prevReturns[name]);
    }

    [Fact]
    public void A_desired_special_point_mark_or_object_name_is_chosen_even_when_others_are_free()
    {
        Place("Sofa", 0, "TvPoint");
        var armchair = Place("Armchair", 1, "TvPoint");
        // "Comfy" matches through the SpecialPoint on the same object, whereas "FloorSpot" further
        // down matches the object's own name.
        armchair.SceneObject.AddComponent<SpecialPoint>().mark = "Comfy";
        var floor = Place("FloorSpot", 2, "TvPoint");

        for (var draw = 0; draw < 10; draw++)
        {
            Assert.Same(armchair, PointOfInterest.Random("TvPoint", null, "Comfy", null));
            Assert.Same(floor, PointOfInterest.Random("TvPoint", null, "FloorSpot", null));
        }
    }

    [Fact]
    public void A_character_wanting_its_earlier_place_gets_it_back_although_it_was_filtered_out()
    {
        var chair = Place("Chair", 0, "Eat");
        Place("Stool", 1, "Eat");
        var name = Character();
        // With index 0 drawn each time, the first request picks Chair, the first registered.
        PointOfInterest.RandomSource = new FirstRandom();
        Assert.Same(chair, PointOfInterest.Random("Eat", name, null, null));

        // As the previous answer, Chair would normally be left out in favour of Stool; naming it
        // as the desired place overrides that.
        Assert.Same(chair, PointOfInterest.Random("Eat", name, "Chair", null));
    }

    [Fact]
    public void Undesired_places_are_dropped_while_more_than_one_remains_and_disabled_ones_are_never_candidates()
    {
        var hall = Place("Hall");
        var kitchen = Place("Kitchen");
        var cellar = Place("Cellar");
        cellar.Enabled = false;

        for (var draw = 0; draw < 10; draw++)
            Assert.Same(kitchen, PointOfInterest.Random("IdlePoint", null, null, p => p == hall));
        // The predicate rejects both enabled places: Hall is dropped first, and Kitchen stays
        // because it is then the only one left. An answer is still given rather than null.
        Assert.Same(kitchen, PointOfInterest.Random("IdlePoint", null, null, _ => true));
        // Disabling keeps a place in the registry and only bars it from being picked; destroying
        // it is what removes it.
        Assert.Contains(cellar, PointOfInterest.points);
        Assert.Null(PointOfInterest.Random("Nowhere", null, null, null));
    }

    /// <summary>
    /// One Free runs one real callback. The null entry queued first is used up on the way to A, so
    /// the length falls from 3 to 1 and B waits for the next Free.
    /// </summary>
    [Fact]
    public void Free_with_a_queue_of_none_A_and_B_runs_A_only_and_leaves_B()
    {
        var place = Place("Bench");
        var ran = new List<string>();
        Action a = () => ran.Add("A");
        Action b = () => ran.Add("B");
        place.AddOnBecomeFree(null);
        place.AddOnBecomeFree(a);
        place.AddOnBecomeFree(b);
        place.Occupy("cat", "test");

        Assert.True(place.Free("cat"));

        Assert.Equal(new[] { "A" }, ran);
        Assert.Equal(1, place.BecomeFreeQueueLength);
        // The place is already empty, yet this call still runs the next queued callback.
        place.Free(null);
        Assert.Equal(new[] { "A", "B" }, ran);
    }

    [Fact]
    public void Another_occupant_cannot_take_or_free_a_held_place_and_occupying_again_raises_the_event_again()
    {
        var place = Place("Bench");
        var occupied = new List<object?>();
        var freed = new List<object?>();
        place.OnOccupy += occupied.Add;
        place.OnFree += freed.Add;

        Assert.True(place.Occupy("cat", "first"));
        // Occupying again as the same holder succeeds, replaces occupyInfo and raises OnOccupy a
        // second time.
        Assert.True(place.Occupy("cat", "again"));
        Assert.False(place.Occupy("dog", "steal"));
        Assert.False(place.Free("dog"));

        Assert.Equal("cat", place.occupant);
        Assert.Equal("again", place.occupyInfo);
        Assert.Equal(new object?[] { "cat", "cat" }, occupied);
        Assert.Empty(freed);
        Assert.True(place.Free("cat"));
        Assert.Equal(new object?[] { "cat" }, freed);
        Assert.False(place.busy);
    }

    [Fact]
    public void Insert_hands_the_place_over_without_events_and_tells_the_first_holder_when_it_comes_free()
    {
        var place = Place("Sofa");
        var occupied = 0;
        place.OnOccupy += _ => occupied++;
        place.Occupy("daughter", "need");
        var told = 0;

        // The holder changes from daughter to baby without a second OnOccupy, so the count stays
        // at 1. The callback waits until the baby frees the place.
        place.Insert("baby", "Giveplace", () => told++);

        Assert.Equal("baby", place.occupant);
        Assert.Equal(1, occupied);
        Assert.Equal(0, told);
        place.Free("baby");
        Assert.Equal(1, told);

        // With nobody inserted into an empty place there is no release to wait for, so the
        // callback runs within the call.
        place.Insert(null, "nobody", () => told++);
        Assert.Equal(2, told);
    }

    [Fact]
    public void Closest_takes_the_nearest_in_x_and_y_and_the_first_registered_of_two_equally_near()
    {
        // Left and Right are both 2 units away in x, so only registration order separates them.
        var left = Place("Left", -2);
        Place("Right", 2);
        var far = Place("Far", 10);

        Assert.Same(left, PointOfInterest.Closest(new Vector3(0, 0, 50), onlyFree: false));
        left.Occupy("cat", "test");
        Assert.Equal("Right", PointOfInterest.Closest(Vector3.Zero, onlyFree: true)!.Name);
        Assert.Same(left, PointOfInterest.GetOccupiedPoint("cat"));
        // From x = 9, Far is 1 unit away and Right is 7.
        Assert.Same(far, PointOfInterest.Closest(new Vector3(9, 0, 0), onlyFree: true));
    }

    [Fact]
    public void A_destroyed_place_leaves_the_registry_and_a_destroyed_occupant_holds_nothing()
    {
        var place = Place("Bench");
        var gone = Place("Gone");
        var cat = host.Scene.CreateObject("Cat");
        place.Occupy(cat, "test");

        host.Scene.DestroyImmediate(cat);
        host.Scene.DestroyImmediate(gone.SceneObject);

        // No Free was called: a destroyed scene object stops counting as occupant by itself, which
        // lets the dog in.
        Assert.False(place.busy);
        Assert.True(place.Occupy("dog", "test"));
        Assert.DoesNotContain(gone, PointOfInterest.points);
    }

    [Fact]
    public void The_soft_reset_signal_frees_every_place_without_events_and_keeps_the_queue()
    {
        var bus = new DataBus();
        var loop = host.Scene.CreateObject("UpdaterModule").AddComponent<UpdaterModule>();
        loop.Connect(bus);
        var place = Place("Bench");
        place.AddOnBecomeFree(() => { });
        host.Step();
        place.Occupy("cat", "test");
        var freed = 0;
        place.OnFree += _ => freed++;

        bus.Signal(GameActions.Resetted);

        Assert.False(place.busy);
        Assert.Equal(0, freed);
        // A normal Free would have raised OnFree and taken this callback off the queue; the reset
        // clears the occupant and does neither.
        Assert.Equal(1, place.BecomeFreeQueueLength);
    }

    private sealed class FirstRandom : System.Random
    {
        /// <summary>
        /// Replaces only the Next(int) overload, so it steers code that draws through that one.
        /// </summary>
        public override int Next(int maxValue) => 0;
    }
}
