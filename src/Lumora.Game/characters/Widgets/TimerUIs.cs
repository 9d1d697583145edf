using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Loop;
using Lumora.Game.Core.Modules;
using Timer = Lumora.Game.Core.Loop.Timer;

namespace Lumora.Game.Characters.Widgets;

/// <summary>
/// A level implementer that copies the progress of the needs in <see cref="needs"/> into their
/// dials every tick once the game loop is there. Needs feed their own dials, so nothing fills
/// these maps and the implementer changes nothing on screen.
/// </summary>
public sealed class TimerUIs : ImplementerBase, IUpdatable
{
    /// <summary>A dial template; not read.</summary>
    public TimerUI? template;

    /// <summary>The dial of each need whose progress is copied.</summary>
    [NonSerialized] public Dictionary<Need, TimerUI> needs = new();

    /// <summary>The dial of each countdown; not read.</summary>
    [NonSerialized] public Dictionary<Timer, TimerUI> timers = new();

    public UpdateType UpdateType => UpdateType.Normal;

    public float DeltaTime { get; private set; }

    /// <summary>Registers with the game loop when it arrives on <paramref name="bus"/>, then reports success.</summary>
    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        Request<IUpdater>(bus, "UpdaterModule", updater =>
        {
            updater.AddUpdatable(this);
            onFinish?.Invoke(true);
        });
    }

    public void OnUpdate(float deltaTime)
    {
        DeltaTime = deltaTime;
        foreach (var entry in needs)
            if (entry.Value.IsAlive()) entry.Value.progress.Value = entry.Key.RemainingTimePercent;
    }
}
