using Lumora.Engine.Scenes;

namespace Lumora.Game.Characters.Places;

/// <summary>The spots around an object where a walker stops to use it; the walker picks the active one with the shortest route.</summary>
public sealed class StandPoints : Component
{
    public List<SceneObject> points = new();
}
