using System.Collections;
using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Characters.Places;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Presentation.Rewards;

namespace Lumora.Game.Characters;

public partial class Character
{
    /// <summary>How far above the burst the coins set off, in world units.</summary>
    public const float CoinsRise = 0.1f;

    /// <summary>Level won: wandering stops and the win sequence plays; <see cref="onFinished"/> runs at its end (at once without one).</summary>
    public void Win() => PlayLevelEnd(winAnimation);

    /// <summary>Level lost: as <see cref="Win"/> with the fail sequence, and the fail sound in every case.</summary>
    public void Fail()
    {
        SFXPlayer.Play(failSFX, false, true, 1f, 0);
        PlayLevelEnd(failAnimation);
    }

    /// <summary>Second chance taken: the character wanders again once its level-end sequence is over, unless it still carries a need.</summary>
    public void Continue()
    {
        if (finishAnimation is null) ContinueWalk();
        else onFinished += ContinueWalk;
    }

    /// <summary>
    /// Shows the need-done burst over the need dial and, for a success, flies
    /// <paramref name="numCoins"/> coins from it once it is over; <paramref name="onTargetReached"/>
    /// runs when the first coin arrives. Each call keeps its own coins and callback, so bursts asked
    /// for one after another each reward their caller.
    /// </summary>
    public void WishDone(bool success, bool like, int numCoins, int animType, Action? onTargetReached)
    {
        this.numCoins = numCoins;
        onCoinsReachedTarget = onTargetReached;
        Action? onFinish = null;
        if (success)
        {
            var coins = numCoins;
            var callback = onTargetReached;
            onFinish = () => StartRoutine(CoinsAfterBurst(coins, callback));
        }
        if (!wishDoneAnim.IsAlive())
        {
            // No burst to wait for: the reward is not withheld for it.
            onFinish?.Invoke();
            return;
        }
        var dial = BurstAnchor();
        if (dial is not null) wishDoneAnim.Transform.Position = dial.Transform.Position;
        wishDoneAnim.Done(success, like, animType, onFinish);
    }

    /// <summary>Flies <paramref name="count"/> coins from just above the burst; <paramref name="onReachTarget"/> gets each arriving coin's index. Nothing for a count of 0 or less.</summary>
    public void RunCoins(int count, Action<int>? onReachTarget)
    {
        if (count <= 0) return;
        var from = wishDoneAnim.IsAlive() ? wishDoneAnim.Transform.Position : Transform.Position;
        FlyingCoins.Instance.Run(count, from + new Vector3(0, CoinsRise, 0), onReachTarget, true);
    }

    private IEnumerator CoinsAfterBurst(int coins, Action? onTargetReached)
    {
        RunCoins(coins, index =>
        {
            if (index == 0) onTargetReached?.Invoke();
        });
        yield break;
    }

    // The burst shows where the need's dial is.
    private SceneObject? BurstAnchor() => needTimer.IsAlive() ? needTimer.SceneObject : null;

    private void PlayLevelEnd(Presentation.Animation.SkeletalSequenceSettings? sequence)
    {
        GetComponent<RandomWalk>()?.Stop();
        onFinished = null;
        if (sequence is null || !animator.IsAlive()) return;
        Presentation.Animation.SkeletalSequence? handle = null;
        handle = animator.Play(sequence, () =>
        {
            // A sequence over at once returns no handle; a replaced one is not ours to report.
            if (handle is not null && !ReferenceEquals(finishAnimation, handle)) return;
            finishAnimation = null;
            var then = onFinished;
            onFinished = null;
            then?.Invoke();
        });
        finishAnimation = handle;
    }

    private void ContinueWalk()
    {
        if (GetComponent<Need>() is not null) return;
        if (GetComponent<RandomWalk>() is { IsActiveAndEnabled: true } walk) walk.Walk(1);
    }
}
