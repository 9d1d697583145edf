/*
 * Checks the numbered markers that show in which order the waiting commands will reach their
 * objects. Each fixture includes the steps UI; its Tap queues a command for an object, and Texts
 * gives the marker numbers in the order the markers were made. The first tap on an empty queue
 * starts at once and gets no marker, so most tests spend it on an object of no further interest.
 * Finishing that command starts the next one, which uses up number 1 and lowers the rest.
 */
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Core.Events;

namespace Lumora.Game.Tests.Characters.Commands;

public class ImplementCommandsStepsUITests
{
    [Fact]
    public void A_command_that_started_at_once_gets_no_marker_and_later_ones_count_from_one()
    {
        using var f = new CommandsFixture();
        var fridge = f.Scene.CreateObject("Fridge");
        var oven = f.Scene.CreateObject("Oven");

        f.Tap(fridge);
        f.Tap(oven);
        f.Tap(fridge);

        // The first fridge tap is already executing, so the oven gets 1 and the second fridge tap
        // gets 2.
        Assert.Equal(new[] { "1", "2" }, f.Texts());
        Assert.True(f.Buffer.IsObjectInQueue(oven));
    }

    [Fact]
    public void A_second_tap_on_the_same_object_joins_its_numbers_and_a_start_lowers_every_number()
    {
        using var f = new CommandsFixture();
        var sink = f.Scene.CreateObject("Sink");
        var oven = f.Scene.CreateObject("Oven");
        var head = f.Tap(f.Scene.CreateObject("Table"));
        var first = f.Tap(sink);
        f.Tap(oven);
        f.Tap(sink);
        // The table is executing; the sink was tapped first and third after it, so its one marker
        // carries both numbers.
        Assert.Equal(new[] { "1+3", "2" }, f.Texts());

        head.Finish();
        // The sink's first command starts and its 1 goes; its 3 becomes 2 and the oven's 2 becomes
        // 1.
        Assert.Equal(new[] { "2", "1" }, f.Texts());
        first.Finish();
        // Now the oven's command starts and its marker goes, leaving the sink's second tap as
        // number 1.
        Assert.Equal(new[] { "1" }, f.Texts());
        Assert.True(f.Buffer.IsObjectInQueue(sink));
        Assert.False(f.Buffer.IsObjectInQueue(oven));
    }

    [Fact]
    public void An_inserted_step_takes_its_number_and_pushes_the_others_up()
    {
        using var f = new CommandsFixture();
        f.Tap(f.Scene.CreateObject("Head"));
        var sink = f.Scene.CreateObject("Sink");
        var oven = f.Scene.CreateObject("Oven");
        f.Tap(sink);
        f.Tap(oven);

        var crib = f.Scene.CreateObject("Crib");
        f.Tap(crib, step: 1);

        // The crib takes 1, so the sink moves from 1 to 2 and the oven from 2 to 3; the crib comes
        // last because its marker was made last.
        Assert.Equal(new[] { "2", "3", "1" }, f.Texts());
    }

    [Fact]
    public void The_marker_sits_at_the_marker_place_under_its_parent()
    {
        using var f = new CommandsFixture();
        f.Tap(f.Scene.CreateObject("Head"));
        var chair = f.Scene.CreateObject("BabyChair");
        var place = f.Scene.CreateObject("Mark", chair);
        place.Transform.Position = new System.Numerics.Vector3(3, 4, 0);
        var holder = f.Scene.CreateObject("Holder");
        // The position comes from one object and the parent from another, so a mix-up of the two
        // would show.
        var marker = chair.AddComponent<MarkerPlace>();
        marker.place = place;
        marker.parent = holder;

        f.Tap(chair);

        var ui = f.Steps!.activeUIs[0];
        Assert.True(ui.ActiveSelf);
        Assert.Same(holder, ui.Parent);
        Assert.Equal(new System.Numerics.Vector3(3, 4, 0), ui.Transform.Position);
        // The marker still counts for the chair, although it hangs under the holder.
        Assert.True(f.Buffer.IsObjectInQueue(chair));
    }

    [Fact]
    public void Clearing_destroys_every_marker_and_a_later_start_finds_none()
    {
        using var f = new CommandsFixture();
        var head = f.Tap(f.Scene.CreateObject("Head"));
        var sink = f.Scene.CreateObject("Sink");
        f.Tap(sink);
        var ui = f.Steps!.activeUIs[0];

        EventDelegate.GetEvent(ImplementCommandBuffer.ClearEventName).Trigger();
        f.Host.Step();
        // The head survived the clear, so its finish comes when neither a waiting command nor a
        // marker is left.
        head.Finish();

        Assert.False(ui.IsAlive());
        Assert.Empty(f.Steps.activeUIs);
        Assert.False(f.Buffer.IsObjectInQueue(sink));
    }

    [Fact]
    public void A_start_whose_marker_went_with_its_object_still_lowers_the_other_numbers()
    {
        using var f = new CommandsFixture();
        var head = f.Tap(f.Scene.CreateObject("Head"));
        var dish = f.Scene.CreateObject("Dish");
        f.Tap(dish);
        var oven = f.Scene.CreateObject("Oven");
        f.Tap(oven);
        var dishMarker = f.Steps!.activeUIs[0];
        // Without a MarkerPlace the marker is a child of the tapped object, so destroying the dish
        // takes its marker along.
        Assert.Same(dish, dishMarker.Parent);

        f.Scene.Destroy(dish);
        f.Host.Step();
        // The dish's command is still queued and starts without a marker; the oven must
        // nevertheless drop from 2 to 1.
        head.Finish();

        Assert.False(dishMarker.IsAlive());
        Assert.Equal(new[] { "1" }, f.Texts());
        Assert.True(f.Buffer.IsObjectInQueue(oven));
    }
}
