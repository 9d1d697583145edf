using System.Numerics;
using Lumora.Engine.UI;

namespace Lumora.Game.Presentation.Input;

/// <summary>
/// A knob dragged by the pointer around its start position. Each used coordinate of the knob's
/// offset is clamped to ±<see cref="MovementRange"/>; the axes are the offset divided by the range,
/// times <see cref="TouchAxisSource.sens"/> (negated when inverted). Released, the knob returns to
/// its start on each axis unless <see cref="holdX"/> or <see cref="holdY"/>. Positions are world
/// units, which on an overlay canvas are screen pixels.
/// </summary>
public sealed class Joystick : TouchAxisSource, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public int MovementRange = 100;

    public bool holdX;

    public bool holdY;

    private Vector3 startPos;

    public void OnPointerDown(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        var range = (float)MovementRange;
        var offset = Vector3.Zero;
        if (UseX) offset.X = Math.Clamp(eventData.Position.X - startPos.X, -range, range);
        if (UseY) offset.Y = Math.Clamp(eventData.Position.Y - startPos.Y, -range, range);
        Transform.Position = startPos + offset;
        WriteAxes();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(holdX ? p.X : startPos.X, holdY ? p.Y : startPos.Y, p.Z);
        WriteAxes();
    }

    protected override void Start() => startPos = Transform.Position;

    private void WriteAxes()
    {
        if (MovementRange == 0) return;
        var p = Transform.Position;
        var h = (p.X - startPos.X) / MovementRange * sens;
        var v = (p.Y - startPos.Y) / MovementRange * sens;
        SetAxes(invertX ? -h : h, invertY ? -v : v);
    }
}
