using Lumora.Game.Core.Bus;

namespace Lumora.Game.Levels.Goals;

/// <summary>The goal of serving a number of needs: each served need adds 1 when its coin lands.</summary>
public sealed class NumNeedsTarget : ScoreTarget
{
    protected override void OnNeedSatisfied(GameActions action, IDataProvider? data)
    {
        var need = NeedOf(data);
        if (need is null) return;
        numCalls++;
        if (HasCharacter(need)) Burst(need, 1, 2, 1);
        else AddScore(1);
    }
}
