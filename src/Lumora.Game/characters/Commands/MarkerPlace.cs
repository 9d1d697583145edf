using Lumora.Engine.Scenes;

namespace Lumora.Game.Characters.Commands;

/// <summary>An authored marker place: the step marker of its object sits at <see cref="place"/>, parented to <see cref="parent"/>.</summary>
public sealed class MarkerPlace : Component, IMarkerPlace
{
    public SceneObject? place;

    public SceneObject? parent;

    public SceneObject? Place => place;

    public SceneObject? Parent => parent;
}
