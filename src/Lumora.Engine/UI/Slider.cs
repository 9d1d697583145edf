/*
 * Turns pointer positions into a bounded number and mirrors that number in the anchors or fill
 * amount of two optional rectangles. A press or drag is converted to a 0..1 fraction in
 * UpdateDrag, passes through NormalizedValue and Value, and ends in Set, which clamps, stores,
 * redraws and then notifies. Bound and rounding changes go through Set too, so the stored value
 * follows the current range. The base class supplies the interactable check and the tint, so
 * overrides here call it first.
 */
using System.Numerics;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers if asked),
/// shown by a fill rectangle (its anchors, or the fill amount of a filled image on it) and a handle,
/// and set by pressing or dragging inside the handle's (else the fill's) parent rectangle.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum SliderDirection
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    [EditorField] private RectTransform? fillRect;
    [EditorField] private RectTransform? handleRect;
    [EditorField] private SliderDirection direction = SliderDirection.LeftToRight;
    [EditorField] private float minValue;
    [EditorField] private float maxValue = 1f;
    [EditorField] private bool wholeNumbers;
    [EditorField] private float value;

    /// <summary>Raised with the new value whenever it changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public event Action<float>? ValueChanged;

    public RectTransform? FillRect
    {
        get => fillRect;
        set { fillRect = value; UpdateVisuals(); }
    }

    public RectTransform? HandleRect
    {
        get => handleRect;
        set { handleRect = value; UpdateVisuals(); }
    }

    public SliderDirection Direction
    {
        get => direction;
        set { direction = value; UpdateVisuals(); }
    }

    /// <summary>Setting a bound clamps the value into the new range (with notification when it changes).</summary>
    public float MinValue
    {
        get => minValue;
        // Bounds may cross while being set one at a time: with 0..1 and value 0.5, a minimum of 5
        // gives the range 1..5 and value 1, then a maximum of 10 gives 5..10 and value 5,
        // notifying both times.
        set { minValue = value; Set(this.value, true); UpdateVisuals(); }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Set(this.value, true); UpdateVisuals(); }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set { wholeNumbers = value; Set(this.value, true); UpdateVisuals(); }
    }

    /// <summary>The value, clamped to the range (and rounded when whole numbers are on).</summary>
    public float Value
    {
        get => Clamp(value);
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        // Also works with the bounds swapped: from 10 to 0, a value of 2.5 gives -7.5 / -10 =
        // 0.75. The equality test avoids dividing by zero.
        get => minValue == maxValue ? 0 : Math.Clamp((Value - minValue) / (maxValue - minValue), 0, 1);
        set => Value = float.Lerp(minValue, maxValue, Math.Clamp(value, 0, 1));
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) UpdateDrag(eventData.Position);
    }

    /// <summary>
    /// Needs no start state, since dragging uses the pointer's absolute position.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) UpdateDrag(eventData.Position);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Brings a stored value that lies outside the range into it without raising the event.
        Set(value, false);
        UpdateVisuals();
    }

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private float Clamp(float v)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so the bounds are ordered
        // first.
        var lo = Math.Min(minValue, maxValue);
        var hi = Math.Max(minValue, maxValue);
        // NaN would pass through Math.Clamp and never equal the stored value, defeating the change
        // test in Set.
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        // Halves round to the even neighbour: 2.5 becomes 2, 3.5 becomes 4.
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float newValue, bool notify)
    {
        var v = Clamp(newValue);
        if (v == value)
        {
            // An unchanged value can still move on screen: 5 sits at 0.5 in 0..10 but at 0.25 in
            // 0..20.
            UpdateVisuals();
            return;
        }
        value = v;
        UpdateVisuals();
        // Raised last, so handlers see the new value and updated visuals.
        if (notify) ValueChanged?.Invoke(v);
    }

    private void UpdateDrag(Vector2 screen)
    {
        var container = handleRect?.ParentRect ?? fillRect?.ParentRect;
        if (container is null) return;
        if (!container.ScreenToLocalPoint(screen, CanvasCamera, out var local)) return;
        var r = container.Rect;
        var axis = Axis;
        var length = axis == 0 ? r.Width : r.Height;
        if (length <= 0) return;
        // With a left edge at -100 and width 200, a local X of -50 gives 0.25, or 0.75 when
        // reversed; positions outside the container are clamped by the NormalizedValue setter.
        var n = ((axis == 0 ? local.X - r.X : local.Y - r.Y)) / length;
        NormalizedValue = Reversed ? 1 - n : n;
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        var reversed = Reversed;
        if (fillRect.IsAlive())
        {
            if (fillRect.GetComponent<Image>() is { Type: ImageType.Filled } image) image.FillAmount = n;
            else
            {
                var min = fillRect.AnchorMin;
                var max = fillRect.AnchorMax;
                if (axis == 0)
                {
                    // Reversed, the fill grows from the far end: 0.3 spans anchors 0.7 to 1.
                    min.X = reversed ? 1 - n : 0;
                    max.X = reversed ? 1 : n;
                }
                else
                {
                    min.Y = reversed ? 1 - n : 0;
                    max.Y = reversed ? 1 : n;
                }
                fillRect.AnchorMin = min;
                fillRect.AnchorMax = max;
            }
        }
        if (handleRect.IsAlive())
        {
            var min = handleRect.AnchorMin;
            var max = handleRect.AnchorMax;
            var p = reversed ? 1 - n : n;
            // Both anchors meet at one point along the sliding axis; the other axis keeps its
            // layout.
            if (axis == 0) min.X = max.X = p;
            else min.Y = max.Y = p;
            handleRect.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }
}
