using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;

namespace Lumora.Game.Levels.Goals;

/// <summary>
/// A goal that counts a score from served needs: each <see cref="GameActions.NeedSatisfied"/>
/// plays the reward burst on the need's character, and the amount is added when the burst's first
/// coin lands; until then the reward counts as on its way (<see cref="waiting"/>).
/// </summary>
public abstract class ScoreTarget : LevelTarget
{
    /// <summary>Rewards on their way to the goal.</summary>
    public int numCalls { get; protected set; }

    public override bool waiting => numCalls > 0;

    public override void Initialize(IDataBus bus)
    {
        base.Initialize(bus);
        numCalls = 0;
        bus.OnSignal(GameActions.NeedSatisfied, OnNeedSatisfied, Group);
    }

    public override bool IsAccomplished() => score >= targetScore;

    public override void Reset()
    {
        ClearListeners();
        score = 0;
        RequestCurrentLevel();
    }

    /// <summary>One reward has landed: one fewer on its way, and the score grows by <paramref name="amount"/>.</summary>
    public virtual void AddScore(int amount)
    {
        numCalls--;
        score += amount;
    }

    /// <summary>The kind's answer to a served need.</summary>
    protected abstract void OnNeedSatisfied(GameActions action, IDataProvider? data);

    /// <summary>Plays the reward burst of <paramref name="need"/>; the amount is added when its first coin lands (no coins, no callback).</summary>
    protected void Burst(Need need, int coins, int animType, int amount)
    {
        var like = need.useLikes && need.Likes > 0;
        need.GetComponent<Character>()!.WishDone(need.satisfied, like, coins, animType, () => AddScore(amount));
    }

    /// <summary>Whether the need sits on a character that can play its burst.</summary>
    protected static bool HasCharacter(Need? need) => need.IsAlive() && need.GetComponent<Character>() is not null;
}
