using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Presentation.Input;

/// <summary>
/// Turns a slider's value (0..1, bound to <see cref="HandleInput"/>) into a virtual axis from −1 to
/// 1 with a dead zone around the middle, and tints its background from <see cref="zeroColor"/>
/// towards red (positive) or blue (negative).
/// </summary>
public sealed class AxisControllerScrollbar : Component
{
    public string axis = "";

    /// <summary>The tinted background; by default the first image among the children.</summary>
    public Image? bg;

    public Color zeroColor = Color.White;

    public float deadZone;

    /// <summary>Feeds a slider value in 0..1.</summary>
    public void HandleInput(float value)
    {
        var a = 2 * value - 1;
        if (a > -deadZone && a < deadZone) a = 0;
        else if (deadZone < 1) a = a > 0 ? (a - deadZone) / (1 - deadZone) : (a + deadZone) / (1 - deadZone);
        InputManager.Instance().SetAxis(axis, a);
        if (!bg.IsAlive()) return;
        var s = MathF.Sqrt(MathF.Abs(a));
        var full = a >= 0 ? new Color(1, 0, 0, zeroColor.A) : new Color(0, 0, 1, zeroColor.A);
        bg.Color = new Color(
            s * full.R + (1 - s) * zeroColor.R,
            s * full.G + (1 - s) * zeroColor.G,
            s * full.B + (1 - s) * zeroColor.B,
            s * full.A + (1 - s) * zeroColor.A);
    }

    protected override void Start()
    {
        if (!bg.IsAlive())
        {
            // The first image among the children, this object excluded.
            foreach (var child in SceneObject.Children)
            {
                bg = child.GetComponentInChildren<Image>(includeInactive: true);
                if (bg is not null) break;
            }
        }
        // Registered here, or its values would be dropped as an unknown name.
        if (!string.IsNullOrEmpty(axis)) InputManager.Instance().AddAxis(axis);
        if (bg.IsAlive()) bg.Color = zeroColor;
    }
}
