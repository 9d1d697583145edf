using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Loop;
using Lumora.Game.Core.Processes;
using Lumora.Game.Core.Singletons;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The level-end handling of an appliance's work dial: a win hides the dial over the win screen, a
/// continue shows it again when it was shown, the first finish drops the listeners. The listeners
/// go on the process clock's bus in the appliance's own group as soon as the game loop exists.
/// </summary>
public sealed class ApplianceDialSignals
{
    private readonly string group;
    private readonly Func<TimerUI?> dial;
    private readonly Action<GameActions, IDataProvider?> onWin, onContinue, onFinish;
    private readonly Action<IUpdater> connect;
    private IDataBus? bus;
    private bool shownAtWin;

    public ApplianceDialSignals(string group, Func<TimerUI?> dial)
    {
        this.group = group;
        this.dial = dial;
        onWin = (_, _) => OnWin();
        onContinue = (_, _) => OnContinue();
        onFinish = (_, _) => Disconnect();
        connect = _ => Connect(ProcessUpdater.databus);
    }

    /// <summary>Listens once the game loop is there (at once when it already is).</summary>
    public void Start() => ControllerBase<IUpdater>.OnInit += connect;

    /// <summary>Listens on <paramref name="databus"/>; a second call for the same bus adds nothing.</summary>
    public void Connect(IDataBus? databus)
    {
        if (databus is null || ReferenceEquals(bus, databus)) return;
        Disconnect();
        bus = databus;
        databus.OnSignal(GameActions.Win, onWin, group);
        databus.OnSignal(GameActions.Continue, onContinue, group);
        databus.OnSignal(GameActions.Finish, onFinish, group);
    }

    public void Disconnect()
    {
        ControllerBase<IUpdater>.OnInit -= connect;
        bus?.ClearGroup(group);
        bus = null;
    }

    private void OnWin()
    {
        var widget = dial();
        shownAtWin = widget.IsAlive() && widget.IsShown;
        if (shownAtWin) widget!.Hide();
    }

    private void OnContinue()
    {
        var widget = dial();
        if (shownAtWin && widget.IsAlive()) widget.Show(null, 1f);
    }
}
