using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

/// <summary>
/// Sends the pointer input to the UI each frame (see <see cref="UISystem.ProcessInput"/>). One per
/// scene is enough; without one the UI is drawn but takes no input. It runs in the update phase,
/// with unscaled time, so it works while the engine time scale is 0.
/// </summary>
public sealed class EventSystem : Component
{
    /// <summary>The UI of this component's scene (throws while detached).</summary>
    public UISystem System => UISystem.For(Scene ?? throw new InvalidOperationException("The event system is not in a scene."));

    protected internal override void Update()
    {
        if (Scene is { } scene) UISystem.For(scene).ProcessInput();
    }
}
