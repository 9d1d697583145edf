using Lumora.Engine.Scenes;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>A marker editor data may put on the husband's repair places; nothing reads it.</summary>
public sealed class RepairPoint : Component
{
}
