using Lumora.Engine.Scenes;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The least stand-in for a house object until the house objects land: a component a house names
/// as a template in its object list. Its per-level appearance comes with the house objects.
/// </summary>
public class HouseObject : Component
{
}
