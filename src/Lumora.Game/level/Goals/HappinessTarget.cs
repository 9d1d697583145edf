using Lumora.Engine.Diagnostics;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Levels.Goals;

/// <summary>The main goal of reaching the level's target in happiness: each served need adds its happiness (times <see cref="multiplier"/>) when its five coins land.</summary>
public sealed class HappinessTarget : ScoreTarget
{
    /// <summary>Set to 1 at construction and at every initialisation; boosters may raise it for the level.</summary>
    public float multiplier = 1f;

    public override void Initialize(IDataBus bus)
    {
        multiplier = 1f;
        base.Initialize(bus);
    }

    public override void AddScore(int amount)
    {
        Log.Info("[HappinessTarget] Add score " + amount + " Num calls " + numCalls);
        base.AddScore(amount);
    }

    protected override void OnNeedSatisfied(GameActions action, IDataProvider? data)
    {
        var need = NeedOf(data);
        var happiness = need is null ? 0 : (int)(need.Happiness * multiplier);
        CustomDebug.Log("[Target] Add " + happiness + " x" + multiplier + " " + (need is not null));
        numCalls++;
        if (!HasCharacter(need))
        {
            AddScore(happiness);
            return;
        }
        Burst(need!, 5, 0, happiness);
    }
}
