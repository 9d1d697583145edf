using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.ParameterLists;

namespace Lumora.Game.Characters.Needs;

/// <summary>
/// The least stand-in for the need base class until the needs land: a component a level names as
/// a template in its schedules and its pool, with the few members a character uses to start a need
/// at its place and to follow its end. Its timers, results and settings come with the needs.
/// </summary>
public class Need : Component
{
    /// <summary>The mark of the places where the need can be served.</summary>
    public string PlaceMark = "";

    /// <summary>True: the character goes back to wandering once the need has ended.</summary>
    public bool walkOnFinish = true;

    /// <summary>True from <see cref="ShouldStart"/> until the need ends.</summary>
    [NonSerialized]
    public bool should_start;

    /// <summary>True while the need runs (shown and counting down).</summary>
    [NonSerialized]
    public bool started;

    /// <summary>Raised once when the need ends, with whether it was served.</summary>
    public event Action<bool>? OnFinalized;

    /// <summary>Asked by the character before it reserves <paramref name="targetPoint"/>; true in the base.</summary>
    public virtual bool CanStartNeed(PointOfInterest targetPoint) => true;

    /// <summary>Takes the settings the need's place carries; nothing in the base.</summary>
    public virtual void ApplyTargetPointParameters(IHaveParameters<Parameter>? parameters)
    {
    }

    /// <summary>Starts the need on its character.</summary>
    public void ShouldStart()
    {
        should_start = true;
        started = true;
    }

    /// <summary>Ends the need at once, served or not.</summary>
    public virtual void FinishNow(bool satisfied)
    {
        should_start = false;
        started = false;
        OnFinalized?.Invoke(satisfied);
    }
}
