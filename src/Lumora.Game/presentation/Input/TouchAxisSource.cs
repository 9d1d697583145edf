using System.Numerics;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Input;

/// <summary>
/// What the swipe and joystick sources share: which axes they write, the axis names
/// ("Horizontal" and "Vertical" by default), a sensitivity and two inversions. While enabled they
/// hold one <see cref="InputManager.Axis"/> handle per used axis (which registers the name).
/// </summary>
public abstract class TouchAxisSource : Component
{
    public AxisOption axesToUse = AxisOption.Both;

    public string horizontalAxisName = "Horizontal";

    public string verticalAxisName = "Vertical";

    public float sens = 1;

    public bool invertX;

    public bool invertY;

    private InputManager.Axis? horizontalAxis;
    private InputManager.Axis? verticalAxis;

    protected bool UseX => axesToUse != AxisOption.OnlyVertical;

    protected bool UseY => axesToUse != AxisOption.OnlyHorizontal;

    public void ToogleInvertX() => invertX = !invertX;

    public void ToogleInvertY() => invertY = !invertY;

    protected override void OnEnable()
    {
        if (UseX) horizontalAxis = new InputManager.Axis(horizontalAxisName);
        if (UseY) verticalAxis = new InputManager.Axis(verticalAxisName);
    }

    protected override void OnDisable()
    {
        horizontalAxis = null;
        verticalAxis = null;
    }

    /// <summary>Writes a swipe movement: horizontal −x·sens (+x·sens inverted), vertical y·sens (−y·sens inverted).</summary>
    protected void FeedSwipe(Vector2 movement)
    {
        var x = movement.X * sens;
        var y = movement.Y * sens;
        SetAxes(invertX ? x : -x, invertY ? -y : y);
    }

    /// <summary>Writes both used axes.</summary>
    protected void SetAxes(float horizontal, float vertical)
    {
        horizontalAxis?.Set(horizontal);
        verticalAxis?.Set(vertical);
    }
}
