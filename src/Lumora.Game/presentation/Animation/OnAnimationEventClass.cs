using Lumora.Engine.Animation;
using Lumora.Engine.Events;

namespace Lumora.Game.Presentation.Animation;

/// <summary>An authored list of calls that receive an animation event.</summary>
public sealed class OnAnimationEventClass : CallList<AnimationEvent>
{
}
