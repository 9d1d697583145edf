using System.Numerics;
using Lumora.Engine.Events;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Presentation.Widgets;

/// <summary>
/// Moves a full-width element clear of a notch: on a notched device held landscape left the
/// element is made <see cref="offsetSizeDeltaY"/> narrower and shifted right by
/// <see cref="offsetLocalPositionY"/>; held landscape right, shifted left. Only a change between the
/// two landscape orientations applies; other orientations keep the last layout. With
/// <see cref="debug"/> the <see cref="debugOrientation"/> stands in for the device's.
/// </summary>
public sealed class SafeAreaForIphone : Component
{
    public float offsetLocalPositionY = 40;

    public float offsetSizeDeltaY = 80;

    public CallList onIphoneXLeft = new();

    public CallList onIphoneXRight = new();

    public bool debug;

    public DeviceOrientation debugOrientation = DeviceOrientation.LandscapeLeft;

    /// <summary>The device has a notch (editor data).</summary>
    public bool deviceIsIphoneX;

    [NonSerialized] public DeviceOrientation orientation;

    private RectTransform? rect;

    protected override void Start()
    {
        rect = RectTransform.Of(SceneObject);
        debug = false;
        Refresh();
    }

    protected override void Update() => Refresh();

    /// <summary>Lowers the element's height by <see cref="offsetSizeDeltaY"/> and its position by <see cref="offsetLocalPositionY"/> (the portrait form; nothing calls it).</summary>
    public void ApplyVertical()
    {
        if (!rect.IsAlive()) return;
        rect.SizeDelta -= new Vector2(0, offsetSizeDeltaY);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y - offsetLocalPositionY, p.Z);
    }

    private void Refresh()
    {
        var device = debug ? debugOrientation : DeviceDisplay.Orientation;
        var next = orientation;
        if (device is DeviceOrientation.LandscapeLeft or DeviceOrientation.LandscapeRight) next = device;
        if (next == orientation || !(deviceIsIphoneX || debug) || !rect.IsAlive()) return;
        orientation = next;
        var size = rect.SizeDelta;
        var p = Transform.LocalPosition;
        if (next == DeviceOrientation.LandscapeLeft)
        {
            onIphoneXLeft.Invoke();
            rect.SizeDelta = new Vector2(-offsetSizeDeltaY, size.Y);
            Transform.LocalPosition = new Vector3(offsetLocalPositionY, p.Y, p.Z);
        }
        else
        {
            rect.SizeDelta = new Vector2(-offsetSizeDeltaY, size.Y);
            Transform.LocalPosition = new Vector3(-offsetLocalPositionY, p.Y, p.Z);
            onIphoneXRight.Invoke();
        }
        debugOrientation = next;
    }
}
