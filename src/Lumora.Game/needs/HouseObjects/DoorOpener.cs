using Lumora.Engine.Physics;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The trigger zone at the door: the door opens when the first walker enters and closes behind the
/// last one, unless it was open already when the first one came (a cutscene opened it).
/// </summary>
public sealed class DoorOpener : Component, ITriggerReceiver2D
{
    public HouseDoor? door;

    /// <summary>The bodies inside the zone now, by their objects.</summary>
    public readonly List<SceneObject> obstacles = new();

    /// <summary>Whether the door showed open when the first of them entered.</summary>
    public bool lastState { get; private set; }

    public void OnTriggerEnter2D(Collider2D other) => Enter(other.IsAlive() ? other.SceneObject : null);

    public void OnTriggerExit2D(Collider2D other) => Exit(other.IsAlive() ? other.SceneObject : null);

    /// <summary>A body came into the zone.</summary>
    public void Enter(SceneObject? body)
    {
        if (body is null || obstacles.Contains(body)) return;
        CustomDebug.LogError("[Door] Enter " + body.Name);
        var open = door.IsAlive() && door.ShowsOpen;
        if (obstacles.Count == 0) lastState = open;
        obstacles.Add(body);
        if (!open && door.IsAlive()) door.SetState(true);
    }

    /// <summary>A body left the zone.</summary>
    public void Exit(SceneObject? body)
    {
        if (body is null || !obstacles.Remove(body)) return;
        CustomDebug.LogError("[Door] Exit " + body.Name);
        if (obstacles.Count == 0 && door.IsAlive() && door.ShowsOpen && !lastState) door.SetState(false);
    }
}
