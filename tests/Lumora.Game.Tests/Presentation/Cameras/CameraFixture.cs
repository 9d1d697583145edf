using System.Numerics;
using Lumora.Engine.Cameras;
using Lumora.Engine.Physics;
using Lumora.Engine.Scenes;
using Lumora.Game.Presentation.Cameras;
using Lumora.Game.Presentation.Input;

namespace Lumora.Game.Tests.Presentation.Cameras;

/// <summary>
/// A 1280×720 screen with a house camera on a 40 × 24 scene rectangle centred on the origin and a
/// 16 × 9 target area: the base size is 4.5 and the camera starts at (0, 0, −10).
/// </summary>
public sealed class CameraFixture : IDisposable
{
    public CameraFixture(Vector4? sceneSize = null, float targetWidth = 16, float targetHeight = 9)
    {
        var rig = Scene.CreateObject("Camera");
        rig.Tag = Camera.MainCameraTag;
        rig.Transform.Position = new Vector3(0, 0, -10);
        Camera = rig.AddComponent<Camera>();
        Controller = rig.AddComponent<CameraController>();
        Controller.sceneSize = sceneSize ?? new Vector4(-20, 20, -12, 12);
        Controller.targetWidth = targetWidth;
        Controller.targetHeight = targetHeight;
        Controller.cam = Camera;
        Screen.Host.Step();
    }

    public ScreenFixture Screen { get; } = new();

    public Scene Scene => Screen.Scene;

    public Camera Camera { get; }

    public CameraController Controller { get; }

    public Vector3 Position => Camera.Transform.Position;

    public void Step(int frames = 1) => Screen.Host.Step(frames);

    /// <summary>Steps until the camera has come to rest (or 300 frames).</summary>
    public void Settle()
    {
        for (var i = 0; i < 300; i++)
        {
            var before = Position;
            var size = Camera.OrthographicSize;
            Step();
            if (Vector3.Distance(before, Position) < 1e-5f && MathF.Abs(size - Camera.OrthographicSize) < 1e-5f && Controller.inertia.Length() < 1e-4f) return;
        }
    }

    /// <summary>Drags with the right mouse button from one screen point to another in even steps, then releases.</summary>
    public void RightDrag(Vector2 from, Vector2 to, int moveFrames = 10)
    {
        var injector = Screen.Injector;
        injector.MoveTo(from);
        injector.PressMouseButton(1);
        for (var i = 1; i <= moveFrames; i++) injector.MoveTo(Vector2.Lerp(from, to, (float)i / moveFrames));
        injector.ReleaseMouseButton(1);
    }

    /// <summary>A world object that a tap can pick, a 2 × 2 box around <paramref name="position"/>.</summary>
    public TestClickable Clickable(Vector2 position)
    {
        var o = Scene.CreateObject("Clickable");
        o.Transform.Position = new Vector3(position, 0);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        return o.AddComponent<TestClickable>();
    }

    /// <summary>The world point under a screen point.</summary>
    public Vector2 WorldAt(Vector2 screen) => Camera.ScreenToWorldPoint(screen);

    public void Dispose() => Screen.Dispose();
}

public sealed class TestClickable : Component, IClickable
{
    public bool active = true;

    public int priority => 0;

    public bool isActive => active;

    public string clickableID => "Test";

    public void Clicked()
    {
    }
}
