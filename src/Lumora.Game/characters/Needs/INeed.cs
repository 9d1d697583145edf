using Lumora.Engine.Scenes;

namespace Lumora.Game.Characters.Needs;

/// <summary>
/// The least a need must offer to the interaction (a stand-in until the need base class lands; it
/// implements it): whether it runs, its countdown and its serving.
/// </summary>
public interface INeed
{
    /// <summary>The countdown is shown and running.</summary>
    bool started { get; }

    /// <summary>The need's result is settled.</summary>
    bool done { get; }

    /// <summary>Pauses or resumes the countdown.</summary>
    void PauseCountdown(bool pause);

    /// <summary>Satisfies the need; <paramref name="lollipop"/> forces a like.</summary>
    void SatisfyNeed(bool lollipop);

    /// <summary>The owner's countdown widget, or null.</summary>
    SceneObject? CountdownWidget { get; }
}
