namespace Lumora.Game.Characters.Abilities;

/// <summary>A target that takes its interfaces from elsewhere; the matcher asks it instead of the target's own components.</summary>
public interface IAbilityInterfacesProvider
{
    List<IAbilityInterface> GetInterfaces();
}
