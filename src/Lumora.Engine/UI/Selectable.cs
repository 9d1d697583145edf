using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

/// <summary>
/// The base of the controls (button, toggle, slider, drop-down, input field): whether it can be
/// used (<see cref="Interactable"/>, and every canvas group above it interactable), and the tint
/// transition of its target graphic between normal, highlighted (pointer over it), pressed and
/// disabled. Tints fade in unscaled time, so they work while the game is paused.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public enum Transition
    {
        None,
        ColorTint,
    }

    public enum SelectionState
    {
        Normal,
        Highlighted,
        Pressed,
        Disabled,
    }

    [EditorField] private bool interactable = true;
    [EditorField] private Transition transition = Transition.ColorTint;
    [EditorField] private ColorBlock colors = ColorBlock.Default;
    [EditorField] private Graphic? targetGraphic;

    private bool pointerInside;
    private bool pointerDown;
    private SelectionState state;
    private bool hasState;
    private Color fadeFrom = Color.White;
    private Color fadeTo = Color.White;
    private float fadeElapsed;
    private float fadeDuration;

    /// <summary>The control's own switch; see <see cref="IsInteractable"/> for the whole answer.</summary>
    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    public Transition TransitionKind
    {
        get => transition;
        set => transition = value;
    }

    public ColorBlock Colors
    {
        get => colors;
        set => colors = value;
    }

    /// <summary>The graphic the transition tints; when unset, the first graphic on the control's object.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic.IsAlive() ? targetGraphic : targetGraphic = GetComponent<Graphic>();
        set => targetGraphic = value;
    }

    public SelectionState CurrentState => ComputeState();

    protected bool IsPointerInside => pointerInside;

    protected bool IsPointerDown => pointerDown;

    /// <summary>True when the control is on and enabled and no canvas group above it forbids interaction.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    public virtual void OnPointerEnter(PointerEventData eventData) => pointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => pointerInside = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) pointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => pointerDown = false;

    /// <summary>The camera of this control's canvas (null for an overlay), for converting pointer positions.</summary>
    protected ICanvasCamera? CanvasCamera => SceneObject.GetComponentInParent<Canvas>(includeInactive: true)?.EffectiveCamera;

    protected internal override void OnEnable()
    {
        hasState = false;
        ApplyTransition(instant: true);
    }

    protected internal override void OnDisable()
    {
        pointerInside = false;
        pointerDown = false;
    }

    protected internal override void Update() => ApplyTransition(instant: false);

    private SelectionState ComputeState()
    {
        if (!IsInteractable()) return SelectionState.Disabled;
        if (pointerDown) return SelectionState.Pressed;
        return pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
    }

    private void ApplyTransition(bool instant)
    {
        var target = TargetGraphic;
        var now = ComputeState();
        if (!hasState || now != state)
        {
            state = now;
            var wanted = (now switch
            {
                SelectionState.Highlighted => colors.highlightedColor,
                SelectionState.Pressed => colors.pressedColor,
                SelectionState.Disabled => colors.disabledColor,
                _ => colors.normalColor,
            }) * new Color(colors.colorMultiplier, colors.colorMultiplier, colors.colorMultiplier, colors.colorMultiplier);
            fadeFrom = target?.Tint ?? Color.White;
            fadeTo = wanted;
            fadeElapsed = 0;
            fadeDuration = instant || !hasState ? 0 : colors.fadeDuration;
            hasState = true;
        }
        if (transition != Transition.ColorTint || target is null) return;
        if (fadeDuration <= 0)
        {
            target.Tint = fadeTo;
            return;
        }
        if (fadeElapsed >= fadeDuration) return;
        fadeElapsed += Application?.Time.UnscaledDeltaTime ?? fadeDuration;
        target.Tint = Color.Lerp(fadeFrom, fadeTo, fadeElapsed / fadeDuration);
    }
}
