using Lumora.Engine.Scenes;

namespace Lumora.Game.Core.Events;

/// <summary>Drives the event manager once per frame and clears it when the application quits.</summary>
internal sealed class EventManagerUpdater : Component
{
    internal EventManager? Manager;

    protected override void Update() => Manager?.Update(Time.DeltaTime);

    protected override void OnApplicationQuit() => Manager?.Clear();
}
