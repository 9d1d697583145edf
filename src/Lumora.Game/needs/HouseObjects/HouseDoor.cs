using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>The house's front door: it shows its open or its closed picture. It starts closed.</summary>
public sealed class HouseDoor : Component
{
    /// <summary>The two pictures; exactly one shows.</summary>
    public SpriteRenderer? closedDoor, openedDoor;

    /// <summary>True while the door shows open.</summary>
    public bool state;

    /// <summary>Shows the open (true) or the closed door.</summary>
    public void SetState(bool opened)
    {
        CustomDebug.LogWarning("Set state " + (opened ? "True" : "False"));
        if (closedDoor.IsAlive()) closedDoor.Enabled = !opened;
        if (openedDoor.IsAlive()) openedDoor.Enabled = opened;
        state = opened;
    }

    /// <summary>Opens a closed door, closes an open one.</summary>
    public void Switch() => SetState(!state);

    /// <summary>Whether the open picture shows.</summary>
    public bool ShowsOpen => openedDoor.IsAlive() ? openedDoor.Enabled : state;

    protected override void Start() => SetState(false);
}
