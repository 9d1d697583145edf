namespace Lumora.Game.Rules.Common;

/// <summary>An object that can act on other delegated objects through the components it knows (<see cref="ObjectDelegate.InteractWith"/>).</summary>
public interface IInteractor
{
    /// <summary>The types of component this interactor works with, in the order they are tried.</summary>
    IReadOnlyList<Type> InterfacesTypes();

    /// <summary>Acts on <paramref name="o"/>, a component of one of <see cref="InterfacesTypes"/>; answers whether it did something.</summary>
    bool InteractWith(object o);
}
