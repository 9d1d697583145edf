using Lumora.Engine.Animation;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Animation;

/// <summary>
/// Passes the animation events of an animator on its object on: an animation event naming
/// <see cref="OnEvent"/> runs the authored <see cref="onEvent"/> calls, then <see cref="onAnimationEvent"/>.
/// </summary>
public sealed class OnAnimatorEvent : Component
{
    public OnAnimationEventClass onEvent = new();

    /// <summary>A listener set in code.</summary>
    [NonSerialized]
    public Action<AnimationEvent>? onAnimationEvent;

    /// <summary>Called by an animation event.</summary>
    public void OnEvent(AnimationEvent evt)
    {
        onEvent?.Invoke(evt);
        onAnimationEvent?.Invoke(evt);
    }
}
