namespace Lumora.Engine.Physics;

/// <summary>
/// Implemented by a component that wants to hear when a collider of its object starts or stops
/// overlapping another collider, where at least one of the two is a trigger. Called after the
/// fixed step in which the change was seen, on components that are enabled on an active object.
/// In one step every exit is called before any enter. <c>other</c> may already be destroyed or
/// disabled (that is why it left): test it with <c>IsAlive()</c> before using its object.
/// </summary>
public interface ITriggerReceiver2D
{
    void OnTriggerEnter2D(Collider2D other);

    void OnTriggerExit2D(Collider2D other);
}
