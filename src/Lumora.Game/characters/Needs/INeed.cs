namespace Lumora.Game.Characters.Needs;

/// <summary>One timed request of a character, as the level flow and the counters see it.</summary>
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
}
