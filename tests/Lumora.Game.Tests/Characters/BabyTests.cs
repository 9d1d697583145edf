/*
 * Checks a baby among its furniture: which items its need takes in each place, how its dial,
 * marker, sorting shift and components change as it is seated, held or put down, and where it may
 * crawl. Every test builds its own BabyFixture, and the baby starts out seated on the chair. From
 * there a test changes the state either by calling the furniture methods directly or through Take
 * and Drop, which raise the item's events; Put combines both ways for the acceptance table. Drop
 * is called only after Take, and the baby lands where the mother stands.
 */
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Characters.Places;
using Lumora.Game.Needs;
using Lumora.Game.Tests.Characters.Abilities;

namespace Lumora.Game.Tests.Characters;

public class BabyTests
{
    public enum Where { Chair, Table, Sofa, Crib, Walking, Hands }

    public enum Kind { Diaper, Sleep, Other }

    public enum Offered { Plain, Magic, None }

    /// <summary>
    /// Crosses six places with three offers and three kinds of need, 54 rows in all. The last value
    /// of a row is the expected answer, worked out here from the rule for that kind.
    /// </summary>
    public static TheoryData<Kind, Where, Offered, bool> Acceptance()
    {
        var data = new TheoryData<Kind, Where, Offered, bool>();
        foreach (Where where in Enum.GetValues<Where>())
        {
            foreach (Offered offered in Enum.GetValues<Offered>())
            {
                var magic = offered == Offered.Magic;
                // On the table a diaper need agrees to any offer, even none; elsewhere only a
                // magic item passes. So Table with None expects true and Crib with Plain expects
                // false.
                data.Add(Kind.Diaper, where, offered, where == Where.Table || magic);
                // For sleep the place does not count, not even the crib: only the magic item
                // passes.
                data.Add(Kind.Sleep, where, offered, magic);
                // Other needs look at the chair alone. A magic item does not help off it: Sofa
                // with Magic expects false, while Chair with None expects true.
                data.Add(Kind.Other, where, offered, where == Where.Chair);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Acceptance))]
    public void Where_the_baby_is_decides_which_items_its_need_takes(Kind kind, Where where, Offered offered, bool accepted)
    {
        using var f = new BabyFixture();
        // Need also sets the baby's currentNeed. Without one the gate refuses whatever is offered,
        // and the rows expecting true would fail.
        Need need = kind switch
        {
            Kind.Diaper => f.Need<GateDiaperNeed>("Diaper"),
            Kind.Sleep => f.Need<GateSleepNeed>("Sleep"),
            _ => f.Need<Need>("Milk"),
        };
        Put(f, where);
        Item? item = offered switch
        {
            Offered.Plain => f.Scene.CreateObject("Bottle").AddComponent<Item>(),
            Offered.Magic => f.Scene.CreateObject("Lollipop").AddComponent<Lollipop>(),
            _ => null,
        };

        Assert.Equal(accepted, f.Baby.CanApplyItem(item));
        // Asks again along the path through the need itself, so a need that bypassed the baby's
        // gate would show up here. Rows without an item stop at CanApplyItem, as there is nothing
        // to apply.
        if (item is not null) Assert.Equal(accepted, need.Apply(item, null));
    }

    // The kinds' own checks (a diaper only, no item for sleep) are their tests'; here the need takes
    // whatever the baby lets through, so that only the baby's gate decides.
    private sealed class GateDiaperNeed : DiaperNeed
    {
        public override bool OnApply(Item item, Action<bool>? onFinish) => true;
    }

    private sealed class GateSleepNeed : BabySleepNeed
    {
        public override bool OnApply(Item item, Action<bool>? onFinish) => true;
    }

    [Fact]
    public void Without_a_current_need_no_item_is_taken()
    {
        using var f = new BabyFixture();
        var magic = f.Scene.CreateObject("Lollipop").AddComponent<Lollipop>();
        // The chair is where an ordinary need accepts any offer, so the two refusals below come
        // from the missing need and not from the place.
        Assert.Equal(Baby.State.OnChair, f.Baby.state);
        Assert.False(f.Baby.CanApplyItem(magic));
        Assert.False(f.Baby.CanApplyItem(f.Scene.CreateObject("Bottle").AddComponent<Item>()));
    }

    [Fact]
    public void A_held_baby_cannot_be_tapped_and_its_dial_follows_the_mother()
    {
        using var f = new BabyFixture();
        var baby = f.Baby;
        Assert.True(baby.isActive);

        f.Take();

        Assert.Equal(Baby.State.OnHands, baby.state);
        Assert.False(baby.isActive);
        var dial = baby.needTimer!;
        // Two different objects are involved: the dial hangs under the child that carries the
        // mother's animator, while baseParent is her root object.
        Assert.Same(f.MotherFigure, dial.SceneObject.Parent);
        Assert.Equal(baby.timerPos2, dial.Transform.LocalPosition);
        Assert.Same(f.Mother.SceneObject, dial.baseParent);
        Assert.Same(f.Mother, baby.player);
        // In her hands the applier and the wandering are off and the collector is on. Putting the
        // baby down changes only the wandering of these three.
        Assert.False(baby.applier!.Enabled);
        Assert.True(baby.collector!.Enabled);
        Assert.False(baby.randomWalk!.Enabled);
        Assert.Same(baby.SceneObject, baby.markerPlace!.parent);
        Assert.Null(baby.markerPlace.place);

        // The dial keeps to her while she walks.
        f.Mother.Transform.Position = new Vector3(5, 0, 0);
        // The figure sits at local zero under the mother, so the dial's world position is hers
        // plus timerPos2. No frame is stepped in between: the parenting alone must carry it.
        Assert.Equal(new Vector3(5, 0, 0) + baby.timerPos2, dial.Transform.Position);
    }

    [Fact]
    public void Put_down_it_crawls_from_where_the_mother_stands_with_its_dial_back_home()
    {
        using var f = new BabyFixture();
        var baby = f.Baby;
        f.Take();

        f.Drop();

        Assert.Equal(Baby.State.Walking, baby.state);
        // The mother stands at x −2 and the chair is at x 3, so the positions match only if
        // putting down moves the baby to her.
        Assert.Equal(f.Mother.Transform.Position, baby.Transform.Position);
        Assert.Equal(Baby.SitIdle, baby.idleAnimation);
        // The shift was wired as StartShift; away from the chair it is cleared, and only a reset
        // brings it back.
        Assert.Equal(Vector3.Zero, baby.sorter!.shift);
        Assert.False(baby.applier!.Enabled);
        Assert.True(baby.collector!.Enabled);
        Assert.True(baby.randomWalk!.Enabled);
        Assert.NotNull(baby.randomWalk.pointsChecker);
        Assert.True(baby.randomWalk.IsWandering);
        var dial = baby.needTimer!;
        Assert.Same(baby.SceneObject, dial.SceneObject.Parent);
        Assert.Equal(BabyFixture.TimerHome, dial.Transform.LocalPosition);
        Assert.Same(baby.SceneObject, dial.baseParent);
        Assert.True(baby.isActive);
    }

    /// <summary>
    /// A true result means the place is to be avoided. A height difference of 0.15 still passes as
    /// level and 0.25 does not, upwards or downwards, so the limit lies between them. The point at
    /// x 25 lies on the landing itself.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, false)]
    [InlineData(5f, 0.15f, false)]
    [InlineData(5f, 0.25f, true)]
    [InlineData(5f, -0.25f, true)]
    [InlineData(25f, 3f, true)]
    [InlineData(32f, 0f, true)] // level with the baby, but only over the landing
    public void The_crawling_baby_keeps_to_places_of_its_own_floor(float x, float y, bool undesired)
    {
        using var f = new BabyFixture();
        f.Take();
        f.Drop();
        var place = f.Characters.Place("Spot", x, RandomWalk.IdlePointMark);
        // Place always creates its point at height 0, so the height under test is set afterwards.
        place.Transform.Position = new Vector3(x, y, 0);

        Assert.Equal(undesired, f.Baby.PointsChecker(place));
        // No place at all counts as undesired too.
        Assert.True(f.Baby.PointsChecker(null));
    }

    [Fact]
    public void Crawling_never_takes_it_over_the_landing()
    {
        using var f = new BabyFixture();
        var near = f.Characters.Place("Near", -6f, RandomWalk.IdlePointMark);
        f.Characters.Place("Far", 32f, RandomWalk.IdlePointMark);
        f.Characters.Place("Landing", 25f, RandomWalk.IdlePointMark).Transform.Position = new Vector3(25, 3, 0);
        f.Take();
        f.Drop();

        var highest = 0f;
        var reachedNear = false;
        // 900 frames of 1/30 s make 30 s of crawling. The height is sampled after each frame, so a
        // short climb that ends back on the floor is caught as well.
        for (var i = 0; i < 30 * 30; i++)
        {
            f.Characters.Step();
            var at = f.Baby.Transform.Position;
            highest = MathF.Max(highest, at.Y);
            reachedNear |= Vector3.Distance(at, near.Transform.Position) < 0.05f;
        }

        // Guards the two checks below, which a baby that never moved would also pass.
        Assert.True(reachedNear);
        Assert.True(highest < 0.01f, $"climbed to {highest}");
        // The near floor ends at x 20; half a unit is left as margin, far short of the place at x
        // 32.
        Assert.True(f.Baby.Transform.Position.X < 20.5f);
    }

    [Fact]
    public void Hiding_and_showing_keeps_renderers_that_were_off_off()
    {
        using var f = new BabyFixture();
        var body = f.Baby.animator!.SceneObject;
        var on = f.Scene.CreateObject("On", body).AddComponent<SpriteRenderer>();
        var off = f.Scene.CreateObject("Off", body).AddComponent<SpriteRenderer>();
        off.Enabled = false;
        var sleeping = f.Scene.CreateObject("Sleeping", body);
        var hidden = sleeping.AddComponent<SpriteRenderer>();
        sleeping.SetActive(false);
        // The order matters: visualState is compared by position, with the figure's own renderer
        // first and the added ones in order of creation.
        var renderers = new Renderer[] { f.Baby.animator.skeletonAnimation!, on, off, hidden };

        f.Baby.HideVisual();
        Assert.All(renderers, r => Assert.False(r.Enabled));
        // The flags are those from before the hiding. The renderer under the inactive object is
        // covered too and counts as true, because its own Enabled was on although its object was
        // not active.
        Assert.Equal(new[] { true, true, false, true }, f.Baby.visualState);

        f.Baby.ShowVisual();
        Assert.Equal(new[] { true, true, false, true }, renderers.Select(r => r.Enabled));
    }

    [Fact]
    public void Showing_without_hiding_first_changes_nothing()
    {
        using var f = new BabyFixture();
        var off = f.Scene.CreateObject("Off", f.Baby.animator!.SceneObject).AddComponent<SpriteRenderer>();
        off.Enabled = false;

        // Nothing has been recorded yet, so there is nothing to restore; a ShowVisual that simply
        // switched everything on would fail below.
        f.Baby.ShowVisual();

        Assert.False(off.Enabled);
    }

    [Fact]
    public void Taking_and_putting_down_hide_and_restore_the_figure()
    {
        using var f = new BabyFixture();
        var figure = f.Baby.animator!.skeletonAnimation!;

        f.Take();
        Assert.False(figure.Enabled);
        // The dial is under the mother by then: hiding the baby does not hide it.
        Assert.True(f.Baby.needTimer!.Enabled);

        f.Drop();
        Assert.True(figure.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_need_it_crawls_again_at_once_only_while_crawling(bool crawling)
    {
        using var f = new BabyFixture();
        if (crawling)
        {
            f.Take();
            f.Drop();
            // Ends the wandering that Drop began, so that IsWandering can be true below only
            // through InvokeRandomWlak.
            f.Baby.randomWalk!.Stop();
        }
        f.Baby.wasBusy = false;

        f.Baby.InvokeRandomWlak();

        Assert.Equal(crawling, f.Baby.randomWalk!.IsWandering);
        // Off the floor the call starts no walk and sets wasBusy instead; while crawling the flag
        // stays false.
        Assert.Equal(!crawling, f.Baby.wasBusy);
    }

    [Fact]
    public void A_level_reset_seats_it_on_the_chair_again()
    {
        using var f = new BabyFixture();
        f.Take();
        f.Drop();
        // One second of crawling, so the reset starts from a baby that is under way and not one
        // just put down.
        f.Characters.Step(30);
        // Switched on by hand so that the reset has something to clear.
        f.Item.hideOnTake = true;

        f.Baby.Reset();

        Assert.Equal(Baby.State.OnChair, f.Baby.state);
        Assert.Equal(f.Chair.sitPoint!.Transform.Position, f.Baby.Transform.Position);
        Assert.Equal(BabyFixture.StartShift, f.Baby.sorter!.shift);
        Assert.False(f.Baby.randomWalk!.Enabled);
        Assert.False(f.Item.hideOnTake);
        Assert.True(f.Baby.playAnimOnSuccessNeed);
    }

    [Fact]
    public void Furniture_states_set_the_idle_clip_and_the_marker()
    {
        using var f = new BabyFixture();
        var baby = f.Baby;
        Assert.Equal(Baby.SitIdle, baby.idleAnimation);
        Assert.Same(f.ChairMarkerSpot, baby.markerPlace!.place);
        Assert.Same(f.Chair.SceneObject, baby.markerPlace.parent);

        baby.OnTable(f.Table);
        Assert.Equal(Baby.LieIdle, baby.idleAnimation);
        // The table's marker place names no place: its own object is the place.
        Assert.Same(f.TableMarker.SceneObject, baby.markerPlace.place);
        Assert.Same(f.Table.SceneObject, baby.markerPlace.parent);

        // A crib without a marker place leaves the marker where it was.
        baby.OnCrib(f.Crib);
        Assert.Equal(Baby.State.OnCrib, baby.state);
        // The clip changes even though the marker does not: the table had left LieIdle behind.
        Assert.Equal(Baby.SitIdle, baby.idleAnimation);
        Assert.Same(f.TableMarker.SceneObject, baby.markerPlace.place);

        // A sofa seat without one puts the marker back on the baby.
        var seat = f.Scene.CreateObject("Seat");
        // OnSofa takes the point found on the seat as the target for the baby's need.
        var point = seat.AddComponent<PointOfInterest>();
        baby.OnSofa(seat);
        Assert.Equal(Baby.State.OnSofa, baby.state);
        Assert.Same(point, baby.targetPointForNeed);
        Assert.Same(baby.SceneObject, baby.markerPlace.parent);
        Assert.Null(baby.markerPlace.place);
        Assert.Equal(Vector3.Zero, baby.sorter!.shift);
    }

    /// <summary>
    /// Brings the baby to the given place. Furniture is set by a direct call, while Walking and
    /// Hands go through the mother, so the item's events run as well.
    /// </summary>
    private static void Put(BabyFixture f, Where where)
    {
        switch (where)
        {
            case Where.Chair:
                f.Baby.OnChair(f.Chair.SceneObject);
                break;
            case Where.Table:
                f.Baby.OnTable(f.Table);
                break;
            case Where.Sofa:
                // The baby must cope with having no seat object; for the acceptance rows only the
                // resulting state counts.
                f.Baby.OnSofa(null);
                break;
            case Where.Crib:
                f.Baby.OnCrib(f.Crib);
                break;
            case Where.Walking:
                f.Take();
                f.Drop();
                break;
            case Where.Hands:
                f.Take();
                break;
        }
    }
}
