namespace Lumora.Game.Characters.Abilities;

/// <summary>A marker: the type token of the use-an-object pair, carried by the abilities that use objects.</summary>
public interface IAbilityUseItem
{
}
