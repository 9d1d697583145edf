using Lumora.Engine.Scenes;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The least stand-in for the house door until the house objects land: it only remembers whether
/// it shows open. Its sprites come with the house objects.
/// </summary>
public sealed class HouseDoor : Component
{
    /// <summary>True while the door shows open.</summary>
    public bool state;

    /// <summary>Shows the open (true) or the closed door.</summary>
    public void SetState(bool opened) => state = opened;
}
