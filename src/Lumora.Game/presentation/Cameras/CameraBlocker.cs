using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Cameras;

/// <summary>Blocks the camera's touch control while it is enabled (a tutorial highlight, a cutscene element).</summary>
public sealed class CameraBlocker : Component
{
    protected override void OnEnable()
    {
        if (CameraController.instance.IsAlive()) CameraController.instance.AddBlocker(this);
    }

    protected override void OnDisable()
    {
        if (CameraController.instance.IsAlive()) CameraController.instance.RemoveBlocker(this);
    }
}
