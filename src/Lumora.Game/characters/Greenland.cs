namespace Lumora.Game.Characters;

/// <summary>Greenland: his walk plays half again as fast.</summary>
public class Greenland : Character
{
    public override float walkSpeed => 1.5f;
}
