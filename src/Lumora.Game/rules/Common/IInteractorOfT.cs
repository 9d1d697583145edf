namespace Lumora.Game.Rules.Common;

/// <summary>An <see cref="IInteractor"/> that acts on components of one type (<see cref="ObjectDelegate.InteractWith{T}"/>).</summary>
public interface IInteractor<in T> : IInteractor
{
    void InteractWith(T i);
}
