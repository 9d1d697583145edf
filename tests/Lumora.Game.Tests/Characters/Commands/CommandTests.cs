using Lumora.Game.Characters.Commands;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;

namespace Lumora.Game.Tests.Characters.Commands;

public class CommandTests
{
    [Fact]
    public void A_command_runs_once_and_stays_executing_after_it_finished_so_a_late_announcement_gets_no_marker()
    {
        using var f = new CommandsFixture();
        var quick = new TestCommand("quick", finishAtOnce: true);
        var finishes = 0;
        quick.Command.OnFinish += _ => finishes++;

        Assert.True(f.Buffer.Add(quick.Command));
        Assert.Equal(0, f.Buffer.NumCommands());
        Assert.True(quick.Command.executing);

        quick.Command.Execute();
        Assert.Equal(1, quick.Starts);
        Assert.Equal(1, finishes);

        // The tap chain announces its interaction after adding it; one that has already run and
        // finished must not leave a marker that no start would ever take down.
        EventDelegate.GetEvent(ImplementCommandsStepsUI.NewCommandEventName)
            .Trigger(new DataBox("Target", f.Scene.CreateObject("Fridge").Transform, "Command", quick.Command));
        Assert.Empty(f.Steps!.activeUIs);
    }
}
