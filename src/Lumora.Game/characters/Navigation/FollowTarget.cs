using Lumora.Engine.Scenes;

namespace Lumora.Game.Characters.Navigation;

/// <summary>Marks an object that the mother keeps following while she walks to it and it moves.</summary>
public sealed class FollowTarget : Component
{
}
