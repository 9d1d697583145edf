using Lumora.Engine.Scenes;

namespace Lumora.Game.Levels.Goals;

/// <summary>
/// The least stand-in for a level goal until the goals land: a component a level names as its
/// main goal or among its extra goals. Counting, icons and results come with the level flow.
/// <para>The level flow's namespace is <c>Lumora.Game.Levels</c>: a namespace <c>Lumora.Game.Level</c>
/// would hide the <c>Level</c> asset type from all game code.</para>
/// </summary>
public class LevelTarget : Component
{
}
