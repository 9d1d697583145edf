using Lumora.Engine.Scenes;

namespace Lumora.Game.Characters.Commands;

/// <summary>Where a step marker sits over an object, and what it is parented to.</summary>
public interface IMarkerPlace
{
    SceneObject? Place { get; }

    SceneObject? Parent { get; }
}
