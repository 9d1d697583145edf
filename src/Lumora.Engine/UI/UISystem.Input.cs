using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

public sealed partial class UISystem
{
    private static readonly Action<IPointerEnterHandler, PointerEventData> enter = static (h, d) => h.OnPointerEnter(d);
    private static readonly Action<IPointerExitHandler, PointerEventData> exit = static (h, d) => h.OnPointerExit(d);
    private static readonly Action<IPointerDownHandler, PointerEventData> down = static (h, d) => h.OnPointerDown(d);
    private static readonly Action<IPointerUpHandler, PointerEventData> up = static (h, d) => h.OnPointerUp(d);
    private static readonly Action<IPointerClickHandler, PointerEventData> click = static (h, d) => h.OnPointerClick(d);
    private static readonly Action<IInitializePotentialDragHandler, PointerEventData> potentialDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    private static readonly Action<IBeginDragHandler, PointerEventData> beginDrag = static (h, d) => h.OnBeginDrag(d);
    private static readonly Action<IDragHandler, PointerEventData> drag = static (h, d) => h.OnDrag(d);
    private static readonly Action<IEndDragHandler, PointerEventData> endDrag = static (h, d) => h.OnEndDrag(d);
    private static readonly Action<IScrollHandler, PointerEventData> scroll = static (h, d) => h.OnScroll(d);

    private readonly PointerEventData pointer = new();
    private readonly List<UIRaycastHit> inputHits = new();
    private SceneObject? pressClickHandler;
    private Vector2 lastPointerPosition;
    private bool hasLastPointer;
    private int lastInputFrame = -1;

    /// <summary>The selected object (an input field being edited), or null.</summary>
    public SceneObject? SelectedObject { get; private set; }

    /// <summary>The primary pointer's state as of the last input pass.</summary>
    public PointerEventData Pointer => pointer;

    /// <summary>
    /// Reads the application's input and sends the pointer events of this frame: enter and exit,
    /// down, the potential-drag notice, begin drag, drag, up, click and end drag, in that order.
    /// The wheel's turn goes to the nearest scroll handler under the pointer.
    /// A click needs the pointer to go down and up over the same click handler and to move less
    /// than <see cref="DragThreshold"/> between; a drag begins once it has moved that far. A press
    /// reaches no control when what is under it first showed after the player pressed (see
    /// <see cref="Lumora.Engine.Input.InputState.FramesBehind"/>) or when another reader took it
    /// (<see cref="Lumora.Engine.Input.InputState.TakePointerDown"/>): its release clicks nothing,
    /// and the selection stays as it was. Runs once
    /// per frame (a second call in the same frame does nothing); works whatever the time scale.
    /// </summary>
    public void ProcessInput()
    {
        var app = Scene.Application;
        var frame = app.Time.FrameCount;
        if (frame == lastInputFrame) return;
        lastInputFrame = frame;
        var input = app.Input;
        var position = input.PointerPosition;

        pointer.Scene = Scene;
        pointer.PointerId = 0;
        pointer.Delta = hasLastPointer ? position - lastPointerPosition : Vector2.Zero;
        pointer.Position = position;
        lastPointerPosition = position;
        hasLastPointer = true;

        RaycastAll(position, inputHits);
        var current = inputHits.Count > 0 ? inputHits[0].SceneObject : null;
        pointer.CurrentRaycast = inputHits.Count > 0 ? inputHits[0] : default;

        UpdateHover(current);
        if (input.PointerDown)
        {
            OfferTapAnywhere(input);
            // A press belongs to what the player saw when they pressed: not to a panel that came up
            // under the pointer since, and not to anything once another reader took it.
            var seen = inputHits.Count == 0 || inputHits[0].Graphic.ShownFrame <= frame - input.FramesBehind;
            if (seen && !input.PointerPressTaken) Press(current, app.Time.UnscaledTimePrecise);
            else PressNothing(app.Time.UnscaledTimePrecise);
        }
        if (input.PointerHeld && !input.PointerPressTaken) Move();
        if (input.PointerUp) Release(current, clicks: !input.PointerPressTaken);
        pointer.ScrollDelta = new Vector2(0, input.MouseWheelDelta);
        if (pointer.ScrollDelta != Vector2.Zero && FindHandler<IScrollHandler>(current) is { } scrolled) Execute(scrolled, scroll);
        if (SelectedObject.IsAlive()) ForwardTyping(input);
    }

    // What was typed this frame goes to the selected input field: characters first, then keys.
    private void ForwardTyping(Lumora.Engine.Input.InputState input)
    {
        foreach (var ch in input.TypedCharacters) SendCharacter(ch);
        for (var i = 0; i < typingKeys.Length; i++)
            for (var n = input.GetKeyPressCount(typingKeys[i].Key); n > 0; n--) SendKey(typingKeys[i].Field);
    }

    private static readonly (Lumora.Engine.Input.KeyCode Key, InputFieldKey Field)[] typingKeys =
    {
        (Lumora.Engine.Input.KeyCode.Backspace, InputFieldKey.Backspace),
        (Lumora.Engine.Input.KeyCode.Delete, InputFieldKey.Delete),
        (Lumora.Engine.Input.KeyCode.Left, InputFieldKey.Left),
        (Lumora.Engine.Input.KeyCode.Right, InputFieldKey.Right),
        (Lumora.Engine.Input.KeyCode.Home, InputFieldKey.Home),
        (Lumora.Engine.Input.KeyCode.End, InputFieldKey.End),
        (Lumora.Engine.Input.KeyCode.Enter, InputFieldKey.Enter),
        (Lumora.Engine.Input.KeyCode.Escape, InputFieldKey.Escape),
    };

    /// <summary>
    /// Takes this frame's press for something drawn at <paramref name="sortingOrder"/> or below that
    /// answers a tap anywhere (a tutorial bubble that closes on a tap): false when the pointer did
    /// not go down, when another reader took the press, or when the front element under the pointer
    /// is on a canvas drawn above that order (the press is that element's: a button of the pause
    /// panel over the bubble). A taken press reaches none of the UI's controls.
    /// </summary>
    public bool TakePressUpTo(int sortingOrder)
    {
        var input = Scene.Application.Input;
        if (!input.PointerDown || input.PointerPressTaken) return false;
        RaycastAll(input.PointerPosition, overHits);
        if (overHits.Count > 0 && overHits[0].SortingOrder > sortingOrder) return false;
        return input.TakePointerDown();
    }

    private readonly List<ITapAnywhereLayer> tapLayers = new();

    /// <summary>
    /// Lets <paramref name="layer"/> take the presses it wants before the controls see them, so a
    /// press and release within one frame cannot click a control before the layer had the press.
    /// </summary>
    public void AddTapAnywhereLayer(ITapAnywhereLayer layer)
    {
        if (!tapLayers.Contains(layer)) tapLayers.Add(layer);
    }

    public void RemoveTapAnywhereLayer(ITapAnywhereLayer layer) => tapLayers.Remove(layer);

    private void OfferTapAnywhere(Lumora.Engine.Input.InputState input)
    {
        for (var i = 0; i < tapLayers.Count && !input.PointerPressTaken; i++)
        {
            var layer = tapLayers[i];
            if (layer is Component { IsDestroyed: true })
            {
                tapLayers.RemoveAt(i--);
                continue;
            }
            try
            {
                if (layer.WantsTap && TakePressUpTo(layer.SortingOrder)) layer.Tapped();
            }
            catch (Exception e)
            {
                Log.Exception(e, "UI tap-anywhere layer " + layer.GetType().Name);
            }
        }
    }

    /// <summary>Makes <paramref name="target"/> the selected object, telling the old one it lost the selection.</summary>
    public void SetSelectedObject(SceneObject? target)
    {
        if (ReferenceEquals(SelectedObject, target)) return;
        var old = SelectedObject;
        SelectedObject = target;
        if (old.IsAlive()) ExecuteSelection(old, false);
        if (target.IsAlive() && ReferenceEquals(SelectedObject, target)) ExecuteSelection(target, true);
    }

    /// <summary>Hands a typed character to the selected input field; false when none takes it.</summary>
    public bool SendCharacter(char character) =>
        SelectedObject.IsAlive() && SelectedObject.GetComponent<InputField>() is { } field && field.ProcessCharacter(character);

    /// <summary>Hands an editing key to the selected input field; false when none takes it.</summary>
    public bool SendKey(InputFieldKey key) =>
        SelectedObject.IsAlive() && SelectedObject.GetComponent<InputField>() is { } field && field.ProcessKey(key);

    private void Press(SceneObject? current, double now)
    {
        pointer.Used = false;
        pointer.PressPosition = pointer.Position;
        pointer.PressTime = now;
        pointer.EligibleForClick = true;
        pointer.IsDragging = false;
        pointer.RawPointerPress = current;

        var selectTarget = FindHandler<ISelectHandler>(current);
        if (SelectedObject is not null && !ReferenceEquals(selectTarget, SelectedObject)) SetSelectedObject(null);

        var pressed = FindHandler<IPointerDownHandler>(current);
        pressClickHandler = FindHandler<IPointerClickHandler>(current);
        pointer.PointerPress = pressed ?? pressClickHandler;
        pointer.PointerDrag = FindHandler<IDragHandler>(current);
        if (pressed is not null) Execute(pressed, down);
        if (pointer.PointerDrag is { } d) Execute(d, potentialDrag);
    }

    // The press goes to no control; what was selected stays selected (a name field keeps the keys).
    private void PressNothing(double now)
    {
        pointer.Used = true;
        pointer.PressPosition = pointer.Position;
        pointer.PressTime = now;
        pointer.EligibleForClick = false;
        pointer.IsDragging = false;
        pointer.RawPointerPress = null;
        pointer.PointerPress = null;
        pointer.PointerDrag = null;
        pressClickHandler = null;
    }

    private void Move()
    {
        var moved = Vector2.Distance(pointer.Position, pointer.PressPosition);
        if (moved >= DragThreshold) pointer.EligibleForClick = false;
        var target = pointer.PointerDrag;
        if (!target.IsAlive()) return;
        if (!pointer.IsDragging && moved >= DragThreshold)
        {
            pointer.IsDragging = true;
            Execute(target, beginDrag);
        }
        if (pointer.IsDragging && pointer.Delta != Vector2.Zero) Execute(target, drag);
    }

    private void Release(SceneObject? current, bool clicks)
    {
        if (pointer.PointerPress is { } pressed) Execute(pressed, up);
        var moved = Vector2.Distance(pointer.Position, pointer.PressPosition);
        var clickTarget = pressClickHandler;
        if (clicks && clickTarget.IsAlive() && pointer.EligibleForClick && moved < DragThreshold && ReferenceEquals(FindHandler<IPointerClickHandler>(current), clickTarget))
            Execute(clickTarget, click);
        if (pointer.IsDragging && pointer.PointerDrag is { } dragged) Execute(dragged, endDrag);
        pointer.IsDragging = false;
        pointer.PointerPress = null;
        pointer.RawPointerPress = null;
        pointer.PointerDrag = null;
        pressClickHandler = null;
    }

    /// <summary>Exit to the objects the pointer left (from the old target up to the first common ancestor), then enter to the new ones.</summary>
    private void UpdateHover(SceneObject? target)
    {
        var old = pointer.PointerEnter;
        if (ReferenceEquals(old, target)) return;
        SceneObject? common = null;
        if (old is not null && target is not null)
        {
            for (var a = old; a is not null && common is null; a = a.Parent)
                for (var b = target; b is not null; b = b.Parent)
                    if (ReferenceEquals(a, b)) { common = a; break; }
        }
        pointer.PointerEnter = target;
        for (var o = old; o is not null && !ReferenceEquals(o, common); o = o.Parent)
            if (o.IsAlive()) Execute(o, exit);
        for (var o = target; o is not null && !ReferenceEquals(o, common); o = o.Parent) Execute(o, enter);
    }

    /// <summary>The first object from <paramref name="start"/> upwards with an enabled component that handles <typeparamref name="T"/>.</summary>
    internal static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            if (o.IsDestroyed) return null;
            var components = o.ComponentList;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) return o;
        }
        return null;
    }

    private void Execute<T>(SceneObject target, Action<T, PointerEventData> call) where T : class
    {
        if (!target.IsAlive() || !target.ActiveInHierarchy) return;
        var components = target.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try
            {
                call(handler, pointer);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"UI event {typeof(T).Name} on '{target.Path}'");
            }
        }
    }

    private static void ExecuteSelection(SceneObject target, bool select)
    {
        var components = target.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            try
            {
                if (select && c is ISelectHandler s) s.OnSelect();
                else if (!select && c is IDeselectHandler d) d.OnDeselect();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"UI selection on '{target.Path}'");
            }
        }
    }
}
