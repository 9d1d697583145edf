using Lumora.Engine.Scenes;

namespace Lumora.Game.Characters.Navigation;

/// <summary>The editor-side companion of a <see cref="NavigationMesh"/>, listing the waypoints it laid out; it does nothing in play.</summary>
public sealed class NavMeshCreator : Component
{
    public NavigationMesh? navmesh;

    public List<SceneObject> waypoints = new();
}
