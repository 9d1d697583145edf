using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Levels.Goals;

/// <summary>The goal of collecting likes: a need served early adds its like when its coin lands; one served without a like adds nothing.</summary>
public sealed class SmilesTarget : ScoreTarget
{
    public override void AddScore(int amount)
    {
        base.AddScore(amount);
        CustomDebug.Log("Add score " + numCalls);
    }

    protected override void OnNeedSatisfied(GameActions action, IDataProvider? data)
    {
        var need = NeedOf(data);
        if (need is null) return;
        CustomDebug.Log("Need satisfied " + numCalls);
        var liked = need.useLikes && need.Likes > 0;
        if (liked) numCalls++;
        if (HasCharacter(need)) Burst(need, need.Likes, 1, need.Likes);
        else if (liked) AddScore(need.Likes);
    }
}
