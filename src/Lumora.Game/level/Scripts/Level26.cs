using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Modules;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Levels.Scripts;

/// <summary>
/// The script of the level where Ember runs: on the named event "EmberRun" she runs at speed 7 with
/// her run clip. Its listener lasts from <see cref="Implement"/> to <see cref="Dispose"/>. The party's
/// cake, which the level's dialogue puts into the oven, comes out when the level goes ("CakeNotInOven").
/// </summary>
public sealed class Level26 : ImplementerBase
{
    public const string EmberRunEvent = "EmberRun";

    /// <summary>Ember's speed when she runs.</summary>
    public const float RunSpeed = 7f;

    private readonly Action<string, IDataProvider?> onRun;
    private bool listening;

    public Level26() => onRun = (_, _) => Run();

    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        onFinish?.Invoke(true);
        Listen(true);
    }

    public override void Reset(Action<bool> onFinish)
    {
        TakeCakeOut();
        Listen(false);
        Listen(true);
        onFinish?.Invoke(true);
    }

    public override void Dispose()
    {
        TakeCakeOut();
        Listen(false);
        base.Dispose();
    }

    protected override void OnDestroy() => Listen(false);

    private void Listen(bool on)
    {
        if (listening == on) return;
        listening = on;
        if (on) EventDelegate.GetEvent(EmberRunEvent).AddListener(onRun);
        else EventDelegate.GetEvent(EmberRunEvent).RemoveListener(onRun);
    }

    private static void TakeCakeOut() => EventDelegate.GetEvent(ChangeOvenAnimation.OutEvent).Trigger(null);

    private static void Run()
    {
        if (CharactersManager.Instance.Get("Ember") is not { } ember || !ember.IsAlive()) return;
        if (ember.agent.IsAlive()) ember.agent.speed = RunSpeed;
        ember.walkAnimation = "run";
        ember.AnimationsChanged();
    }
}
