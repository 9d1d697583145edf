namespace Lumora.Game.Characters;

/// <summary>Ember: her walk plays a little faster.</summary>
public class Ember : Character
{
    public override float walkSpeed => 1.1f;
}
