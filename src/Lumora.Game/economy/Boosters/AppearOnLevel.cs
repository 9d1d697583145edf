using Lumora.Engine.Scenes;

namespace Lumora.Game.Economy.Boosters;

/// <summary>Shows its object only from a given level on.</summary>
public sealed class AppearOnLevel : Component
{
    public int appearOnLevel;

    public void ApplyLevelNumber(int l) => SceneObject.SetActive(l >= appearOnLevel);
}
