using Lumora.Engine.Scenes;

namespace Lumora.Game.Characters.Navigation;

/// <summary>Marks a waypoint object made by the house-prototyping tool; nothing reads it in play.</summary>
public sealed class Waypoint : Component
{
}
