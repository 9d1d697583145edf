using Lumora.Engine.Scenes;

namespace Lumora.Game.Characters.Abilities;

/// <summary>Lets a target take its interfaces from another object (<see cref="interfacesProvider"/>) while enabled; otherwise it answers its own.</summary>
public sealed class AbilityInterfacesProvider : Component, IAbilityInterfacesProvider
{
    public SceneObject? interfacesProvider;

    public List<IAbilityInterface> GetInterfaces()
    {
        var source = Enabled && interfacesProvider.IsAlive() ? interfacesProvider : SceneObject;
        var found = new List<IAbilityInterface>();
        source.GetComponentsInChildren(found);
        return found;
    }
}
