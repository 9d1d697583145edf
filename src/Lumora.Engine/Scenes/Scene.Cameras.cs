using Lumora.Engine.Cameras;

namespace Lumora.Engine.Scenes;

public sealed partial class Scene
{
    private readonly List<Camera> enabledCameras = new();

    /// <summary>
    /// The first enabled camera (roots in order, depth first) on an active object tagged
    /// "MainCamera"; when no such camera exists, the first enabled camera; null when there is none.
    /// Looked up on each read, so a retagged or disabled camera is seen at once.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? tagged = null;
            Camera? any = null;
            for (var i = 0; i < enabledCameras.Count; i++)
            {
                var c = enabledCameras[i];
                if (any is null || TreeOrder.Compare(c, any) < 0) any = c;
                if (c.SceneObject.Tag == Camera.MainCameraTag && (tagged is null || TreeOrder.Compare(c, tagged) < 0)) tagged = c;
            }
            return tagged ?? any;
        }
    }

    internal void AddEnabledCamera(Camera camera)
    {
        if (!enabledCameras.Contains(camera)) enabledCameras.Add(camera);
    }

    internal void RemoveEnabledCamera(Camera camera) => enabledCameras.Remove(camera);
}
