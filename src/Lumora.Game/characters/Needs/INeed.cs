using Lumora.Engine.Scenes;

namespace Lumora.Game.Characters.Needs;

/// <summary>One timed request of a character, as the level flow, the counters and the abilities see it.</summary>
public interface INeed
{
    /// <summary>The name of the character the need belongs to.</summary>
    string Character { get; }

    event Action? OnSatisfied;

    event Action? OnUnsatisfied;

    /// <summary>The seconds elapsed since the countdown started (not the seconds left).</summary>
    float RemainingTime { get; }

    /// <summary>The elapsed share of the countdown: 0 when it starts, 1 when it runs out.</summary>
    float RemainingTimePercent { get; }

    /// <summary>The happiness reward, final once the need has ended.</summary>
    int Happiness { get; }

    /// <summary>The like (0 or 1), final once the need has ended.</summary>
    int Likes { get; }

    /// <summary>The countdown is shown and running.</summary>
    bool started { get; }

    /// <summary>The need's result is settled.</summary>
    bool done { get; }

    /// <summary>Pauses or resumes the countdown (the magic item holds it while it works).</summary>
    void PauseCountdown(bool pause);

    /// <summary>Satisfies the need; <paramref name="lollipop"/> forces a like.</summary>
    void SatisfyNeed(bool lollipop);

    /// <summary>The owner's countdown widget, or null.</summary>
    SceneObject? CountdownWidget { get; }
}
