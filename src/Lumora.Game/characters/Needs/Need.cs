using Lumora.Engine.Scenes;

namespace Lumora.Game.Characters.Needs;

/// <summary>
/// The least stand-in for the need base class until the needs land: a component a level names as
/// a template in its schedules and its pool. Its timers, results and settings come with the needs.
/// </summary>
public class Need : Component
{
}
