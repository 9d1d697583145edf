using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Items;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;

namespace Lumora.Game.Characters.Needs;

public partial class Need
{
    /// <summary>
    /// One game-loop tick: counts the countdown down and raises <see cref="onBecomeRed"/> and then
    /// <see cref="onBecomeYellow"/> when the elapsed share reaches each level in this tick.
    /// </summary>
    public void OnUpdate(float deltaTime)
    {
        DeltaTime = deltaTime;
        var before = Progress;
        timer?.OnUpdate(deltaTime);
        var after = Progress;
        // A tick long enough to cross both levels raises red before yellow.
        if (before < redLevel && redLevel <= after) onBecomeRed?.Invoke();
        if (before < greenLevel && greenLevel <= after) onBecomeYellow?.Invoke();
        OnUpdate();
    }

    /// <summary>Called at the end of every tick, paused or not.</summary>
    protected virtual void OnUpdate() { }

    /// <summary>The countdown ran out: the need ends unserved.</summary>
    protected virtual void OnTimeIsUp()
    {
        Satisfy(false, false);
        FinalizeNeed(false);
    }

    /// <summary>The service succeeded; <paramref name="lollipop"/> earns the like in any phase.</summary>
    public virtual void SatisfyNeed(bool lollipop) => Satisfy(true, lollipop);

    /// <summary>The service begins.</summary>
    public virtual void StartSatisfying() => OnStartSatisfying?.Invoke();

    /// <summary>
    /// Ends the need at once with the given outcome, as the level flow does with a character's
    /// current need. A need that has already ended keeps its outcome and reward; it is only
    /// finalized, with that outcome, if it was not yet.
    /// </summary>
    public virtual void FinishNow(bool satisfied)
    {
        if (done)
        {
            if (!finalized) FinalizeNeed(this.satisfied);
            return;
        }
        Satisfy(satisfied, false);
        FinalizeNeed(satisfied);
    }

    /// <summary>
    /// Decides the outcome: the reward by the phase the countdown is in (full while green, 2 less
    /// while yellow, 4 less while red, none when not served), the like when the level counts likes
    /// and the service came while green or <paramref name="forceLike"/>, then the multiplier; hides
    /// the dial, stops the countdown and raises <see cref="OnSatisfied"/> or <see cref="OnUnsatisfied"/>.
    /// </summary>
    protected void Satisfy(bool satisfied, bool forceLike)
    {
        StopHints();
        var p = Progress;
        this.satisfied = satisfied;
        Happiness = satisfied ? ReduceHappiness(happiness, p) : 0;
        if (timerUI.IsAlive()) timerUI.Hide();
        if (timer is not null)
        {
            timer.Pause(true);
            timer.onUpdate -= UpdateTimer;
        }
        should_start = false;
        started = false;
        done = true;
        if (useLikes && satisfied) Likes = p < greenLevel || forceLike ? 1 : 0;
        Happiness *= multiplier;
        if (satisfied) OnSatisfied?.Invoke();
        else OnUnsatisfied?.Invoke();
    }

    /// <summary>Announces the end through <see cref="OnFinalized"/>.</summary>
    protected void FinalizeNeed(bool satisfied)
    {
        CustomDebug.LogWarning("[Need] Finalize " + this + " " + (satisfied ? "True" : "False"));
        finalized = true;
        OnFinalized?.Invoke(satisfied);
    }

    private int ReduceHappiness(int h, float p)
    {
        if (greenLevel < p && p < redLevel) return h - REDUCE_HAPPINESS_IF_YELLOW;
        if (p > redLevel) return h - REDUCE_HAPPINESS_IF_RED;
        return h;
    }

    /// <summary>Places the dial from a place's parameters: its "WaitTimerPosition" object (default: where it is) and its "Flip".</summary>
    public virtual void ApplyTargetPointParameters(IHaveParameters<Parameter>? parameters)
    {
        if (parameters is null || !timerUI.IsAlive()) return;
        var position = parameters.GetParameterValue<SceneObject?>(Parameter.WaitTimerPosition, timerUI.SceneObject) ?? timerUI.SceneObject;
        CustomDebug.LogError("WTP " + position.Name);
        timerUI.Transform.Position = position.Transform.Position;
        var flip = parameters.GetParameterValue(Parameter.Flip, false);
        var renderer = timerUI.GetComponent<SpriteRenderer>();
        if (renderer.IsAlive()) renderer.FlipX = flip;
    }

    /// <summary>Hands a carried item to the need: asks the character first, then <see cref="OnApply"/>.</summary>
    public bool Apply(Item item, Action<bool>? onFinish)
    {
        if (character is not null && !character.CanApplyItem(item)) return false;
        return OnApply(item, onFinish);
    }

    /// <summary>Whether the need takes <paramref name="item"/> carried from <paramref name="fromPoint"/>; none in the base.</summary>
    public virtual bool CanApplyItem(Item item, System.Numerics.Vector3 fromPoint) => false;

    /// <summary>Takes the item; the base reports success at once.</summary>
    public virtual bool OnApply(Item item, Action<bool>? onFinish)
    {
        onFinish?.Invoke(true);
        return true;
    }

    /// <summary>
    /// The wait-time upgrade sets this need's duration (its own copy of the settings: the template
    /// and other instances keep theirs; a running countdown keeps going until the next start);
    /// "ResetTimer" restarts a running countdown and freezes it for 0.99 s; "HappyFamily" doubles the reward.
    /// </summary>
    public virtual void Apply(IModifier upgrade)
    {
        if (upgrade.ID == WaitTimeUpgradeName)
        {
            if (upgrade is IHaveParameters<Parameter> parameters)
                settings.duration = parameters.GetParameterValue(Parameter.WaitTime, settings.duration);
            CustomDebug.LogError("[WaitTime] Upgrade by " + upgrade.ID + " for " + this + " to " + settings.duration);
        }
        if (upgrade.ID == "ResetTimer")
        {
            Reset();
            if (started && !done)
            {
                timer?.Pause(true);
                if (Scene is not null) Invoke(nameof(UnpauseTimer), 0.99f);
            }
        }
        if (upgrade.ID == "HappyFamily") multiplier = 2;
    }

    /// <summary>Gives a running need its full time again; nothing on a waiting or ended one.</summary>
    public virtual void Reset()
    {
        if (!started || done) return;
        timer?.Reset();
        if (timerUI.IsAlive()) timerUI.Reset();
        UpdateTimer();
    }

    /// <summary>Freezes the countdown (and cancels a pending <see cref="UnpauseTimer"/>).</summary>
    public void PauseTimer()
    {
        CancelInvoke(nameof(UnpauseTimer));
        timer?.Pause(true);
    }

    public void UnpauseTimer() => timer?.Pause(false);

    /// <summary>Moves the countdown to the red level at once; neither colour event is raised.</summary>
    public void RedTimer()
    {
        if (timer is null) return;
        var level = timerUI.IsAlive() ? timerUI.redLevel : redLevel;
        var target = (1f - level) * timer.time;
        var change = target - timer.timeLeft;
        var was = timer.timeLeft;
        timer.Add(change);
        CustomDebug.LogError("Make red " + timer.time + " " + was + " " + level + " " + target + " " + change);
        UpdateTimer();
    }
}
