using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Presentation.Input;

/// <summary>
/// Drives a virtual axis from two pressable halves (two other controllers of this kind): while
/// <see cref="positive"/> is pressed the value moves by its <see cref="sens"/> per second, else
/// while <see cref="negative"/> is pressed by the negative half's (negative) <see cref="sens"/>,
/// else it falls back by the factor 1 / (grav² + 1); then it is clamped to <see cref="range"/>. A
/// controller with a negative <see cref="sens"/> is a negative half and does nothing per frame.
/// Destroys itself at start when <see cref="axisName"/> is empty.
/// </summary>
public sealed class AxisControllerUIButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public string axisName = "";

    public Vector2 range = new(-1, 1);

    public float sens = 1;

    public float grav = 1;

    public float val;

    [NonSerialized] public bool pressed;

    public AxisControllerUIButton? positive;

    public AxisControllerUIButton? negative;

    public void OnPointerDown(PointerEventData eventData) => pressed = true;

    public void OnPointerUp(PointerEventData eventData) => pressed = false;

    protected override void Start()
    {
        if (string.IsNullOrEmpty(axisName))
        {
            Scene?.Destroy(this);
            return;
        }
        InputManager.Instance().AddAxis(axisName);
    }

    protected override void Update()
    {
        if (sens < 0 || IsDestroyed || DestroyPending || Application is not { } app) return;
        var dt = app.Time.DeltaTime;
        if (positive.IsAlive() && positive.pressed) val += positive.sens * dt;
        else if (negative.IsAlive() && negative.pressed) val += negative.sens * dt;
        else val *= 1f / (grav * grav + 1f);
        val = Math.Clamp(val, range.X, Math.Max(range.X, range.Y));
        InputManager.Instance().SetAxis(axisName, val);
    }
}
