using System.Numerics;
using Lumora.Engine.Cameras;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Cameras;

/// <summary>
/// Fits a secondary camera to the screen: its size shows <see cref="targetWidth"/> ×
/// <see cref="targetHeight"/>, its viewport starts at the larger of the two screen parts, and it is
/// shifted sideways to match. Runs at start and every frame while <see cref="cam"/> is set.
/// </summary>
public sealed class CameraFitter : Component
{
    public float targetWidth = 16;

    public float targetHeight = 9;

    public Camera? cam;

    /// <summary>Fractions of the screen width (0..1) taken by panels on the left.</summary>
    public float partOfScreen;

    public float partOfScreen2;

    protected override void Start() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        if (!cam.IsAlive() || Application is not { } app) return;
        var aspect = Math.Max(app.ScreenWidth, 1) / (float)Math.Max(app.ScreenHeight, 1);
        var size = targetWidth / targetHeight < aspect ? targetHeight / 2 : targetWidth / (2 * aspect);
        cam.OrthographicSize = size;
        var edge = MathF.Max(partOfScreen, partOfScreen2);
        var view = cam.ViewportRect;
        if (view.X != edge) cam.ViewportRect = new RectF(edge, view.Y, view.Width, view.Height);
        var local = cam.Transform.LocalPosition;
        cam.Transform.LocalPosition = new Vector3(aspect * edge * size, local.Y, local.Z);
    }
}
