using System.Collections;
using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Cameras;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Story.Bubbles;

/// <summary>
/// The speech bubble's window on the main canvas: its header and text, its width from the text
/// (<see cref="preferredWidth"/> past <see cref="characterWrapLimit"/> characters, else growing
/// from <see cref="minWidth"/>), a place over its target kept inside the screen, and a tail on the
/// edge that faces the target (<c>PopupDialogueWindow.Placing.cs</c>). It shows and hides through
/// the animator states "Show" and "Hide"; <see cref="onHided"/> is raised once per hide, after the
/// hide animation. A press on the window hides the bubble. Main thread only.
/// </summary>
public sealed partial class PopupDialogueWindow : Component, IPointerDownHandler
{
    public const string ShowState = "Show";
    public const string HideState = "Hide";

    public Text? headerField;
    public Text? contentField;

    /// <summary>The window's own layout sizing.</summary>
    public LayoutElement? layoutElement;

    /// <summary>A header or text longer than this wraps at <see cref="preferredWidth"/>.</summary>
    public int characterWrapLimit = 40;

    public int minWidth = 200;
    public int preferredWidth = 560;

    /// <summary>The tail, drawn pointing up with its pivot on its base.</summary>
    public Image? label;

    public RectTransform? rectMainCanvas;
    public Animator? animator;

    public float coefficientOffsetX = 0.5f;
    public float coefficientOffsetY = 1.1f;
    public Vector2 defaultPivot = new(0.5f, 0f);

    /// <summary>
    /// The band along the screen's top, in canvas units, that the window keeps out of: the main
    /// menu's chapter-gift bar and counters and the level's timer live there, and a phrase said
    /// upstairs was drawn over them. 0: the whole screen.
    /// </summary>
    public float topInset;

    private RectTransform? rectTransform;
    private Canvas? _mainCanvas;
    private Camera? _cam;
    private float _scaleFactor = 1f;
    private float labelWidth;
    private float labelHeight;
    private bool hiding;
    private RoutineHandle hideRoutine;

    /// <summary>The transform the bubble points at.</summary>
    public Transform? character { get; private set; }

    /// <summary>The window's place on the canvas set last (relative to the canvas's centre).</summary>
    public Vector2 clampPosition { get; private set; }

    public float widthWindowMessage { get; private set; }
    public float heightWindowMessage { get; private set; }
    public float halfWidthWindowMessage { get; private set; }
    public float halfHeightWindowMessage { get; private set; }

    /// <summary>A hide is under way: a second one waits for it instead of starting again.</summary>
    public bool IsHiding => hiding;

    /// <summary>Raised each time the window has hidden.</summary>
    public event Action? onHided;

    /// <summary>Activates the window, sets the texts and the place and plays "Show".</summary>
    public void Show(Transform? target, string contentText, string headerText)
    {
        StopHiding();
        // Active first: the layout sizes only what is active.
        EnableObj();
        SetText(target, contentText, headerText);
        Play(ShowState);
    }

    /// <summary>Activates the window and plays "Show".</summary>
    public void Show()
    {
        StopHiding();
        EnableObj();
        Play(ShowState);
    }

    /// <summary>
    /// Plays "Hide", then deactivates the window and raises <see cref="onHided"/>; an inactive window
    /// does so at once. While a hide is under way a new one is not started: its end is the one answer.
    /// </summary>
    public void Hide()
    {
        if (hiding) return;
        if (!SceneObject.ActiveInHierarchy)
        {
            DisableObj();
            onHided?.Invoke();
            return;
        }
        hiding = true;
        CustomDebug.Log("[Popup] Wait while hide");
        Play(HideState);
        hideRoutine = StartRoutine(HideAfterAnimation());
    }

    /// <summary>Sets the header (hidden when empty) and the text, then sizes and places the window.</summary>
    public void SetText(Transform? target, string contentText, string headerText)
    {
        EnsureReady();
        character = target;
        var header = headerText ?? string.Empty;
        var content = contentText ?? string.Empty;
        if (headerField.IsAlive())
        {
            headerField.SceneObject.SetActive(header.Length > 0);
            headerField.Value = header;
        }
        if (contentField.IsAlive()) contentField.Value = content;
        Resize(header.Length > characterWrapLimit || content.Length > characterWrapLimit);
        Place();
    }

    public void EnableObj() => SceneObject.SetActive(true);

    public void DisableObj() => SceneObject.SetActive(false);

    public void OnPointerDown(PointerEventData eventData) => PopupDialogueSystem.instance?.Hide();

    protected override void Start() => EnsureReady();

    protected override void LateUpdate() => Place();

    protected override void OnDisable()
    {
        // Switched off from outside while hiding: the hide still gets its answer.
        if (!hiding) return;
        StopHiding();
        onHided?.Invoke();
    }

    private IEnumerator HideAfterAnimation()
    {
        yield return WaitEndOfFrame.Instance;
        var length = animator.IsAlive() && animator.HasState(HideState) ? animator.GetCurrentAnimatorStateInfo(0).Length : 0f;
        if (length > 0f) yield return new WaitSeconds(length);
        hideRoutine = default;
        hiding = false;
        DisableObj();
        onHided?.Invoke();
    }

    private void StopHiding()
    {
        hiding = false;
        StopRoutine(hideRoutine);
        hideRoutine = default;
    }

    private void Play(string state)
    {
        if (animator.IsAlive() && animator.HasState(state)) animator.Play(state);
    }

    private void EnsureReady()
    {
        rectTransform ??= RectTransform.Of(SceneObject);
        if (!_mainCanvas.IsAlive() && rectMainCanvas.IsAlive()) _mainCanvas = rectMainCanvas.GetComponent<Canvas>();
        if (_mainCanvas.IsAlive()) _scaleFactor = _mainCanvas.ScaleFactor;
        if (!_cam.IsAlive()) _cam = Scene?.MainCamera;
        if (label.IsAlive())
        {
            var tail = RectTransform.Of(label.SceneObject).Rect.Size;
            labelWidth = tail.X;
            labelHeight = tail.Y;
        }
    }

    /// <summary>A long text wraps at the preferred width; a short one grows from the minimum width.</summary>
    private void Resize(bool wrap)
    {
        if (layoutElement.IsAlive())
        {
            layoutElement.PreferredWidth = wrap ? preferredWidth : -1;
            layoutElement.MinWidth = wrap ? -1 : minWidth;
        }
        LayoutRebuilder.ForceRebuild(rectTransform!);
        var size = rectTransform!.Rect.Size;
        widthWindowMessage = size.X;
        heightWindowMessage = size.Y;
        halfWidthWindowMessage = size.X / 2f;
        halfHeightWindowMessage = size.Y / 2f;
    }
}
