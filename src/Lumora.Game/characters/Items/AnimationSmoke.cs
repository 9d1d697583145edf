using Lumora.Engine.Scenes;

namespace Lumora.Game.Characters.Items;

/// <summary>An item with an effect object that authored events show and hide.</summary>
public class AnimationSmoke : Item
{
    /// <summary>The effect object.</summary>
    public SceneObject? animator;

    /// <summary>Shows the effect object.</summary>
    public void PlayAnimation() => animator?.SetActive(true);

    /// <summary>Hides the effect object.</summary>
    public void StopAnimation() => animator?.SetActive(false);
}
