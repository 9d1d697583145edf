using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Animation;

/// <summary>A marker some figure documents carry; it does nothing and takes no part in depth sorting.</summary>
public sealed class SkeletalOrderSetter : Component
{
}
