using System.Numerics;
using Lumora.Engine.Input;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Input;

/// <summary>
/// Drives a virtual axis from keys. <see cref="keys"/> holds (positive, negative) pairs, visited
/// from the last pair to the first; an odd leading key is ignored. Per pair and frame: the positive
/// key held raises the value by <see cref="sens"/> per second, else the negative key lowers it,
/// else the value falls back by the factor 1 / (grav² + 1); then it is clamped to
/// <see cref="range"/>. With fewer than two keys the value stays. Destroys itself at start when
/// <see cref="axisName"/> is empty.
/// </summary>
public sealed class AxisController : Component
{
    public string axisName = "";

    /// <summary>The lowest (x) and highest (y) value.</summary>
    public Vector2 range = new(-1, 1);

    public float sens = 1;

    public float grav = 1;

    public float val;

    public List<KeyCode> keys = new();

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
        if (IsDestroyed || DestroyPending || Application is not { } app) return;
        var input = app.Input;
        var dt = app.Time.DeltaTime;
        var first = keys.Count % 2;
        for (var i = keys.Count - 2; i >= first; i -= 2)
        {
            if (input.GetKey(keys[i])) val += sens * dt;
            else if (input.GetKey(keys[i + 1])) val -= sens * dt;
            else val *= 1f / (grav * grav + 1f);
            val = Math.Clamp(val, range.X, Math.Max(range.X, range.Y));
        }
        InputManager.Instance().SetAxis(axisName, val);
    }
}
