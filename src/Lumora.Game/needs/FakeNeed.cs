using Lumora.Engine.Scenes;

namespace Lumora.Game.Needs;

/// <summary>An empty marker component: an object that stands for a need without being one.</summary>
public class FakeNeed : Component
{
}
