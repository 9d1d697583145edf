namespace Lumora.Game.Characters.Abilities;

/// <summary>A marker of what works lamp magic: the lollipop item carries it, and the magic looks for it in the mother's hands.</summary>
public interface IApplyMagic
{
}
