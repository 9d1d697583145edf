namespace Lumora.Game.Characters;

/// <summary>Helen: a family member with the common character's behaviour.</summary>
public class Helen : Character
{
}
