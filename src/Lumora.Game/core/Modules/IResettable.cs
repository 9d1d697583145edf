namespace Lumora.Game.Core.Modules;

/// <summary>Something put back to its starting state at a soft reset (after <c>Finish</c>), without being destroyed.</summary>
public interface IResettable
{
    void Reset();
}
