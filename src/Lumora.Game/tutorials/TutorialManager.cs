using System.Collections;
using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Modules;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Presentation.Cameras;
using Lumora.Game.Presentation.Input;
using Lumora.Game.Presentation.Localization;

namespace Lumora.Game.Tutorials;

/// <summary>
/// The tutorial overlay module: the hint bubbles, the finger that follows its target, the
/// highlight (a hole over a world object, or a UI element lifted above the darkening) with its
/// touch blockers, and the registry of <see cref="TutorialElement"/>s. It registers itself as the
/// bus provider "TutorialManager" of type <see cref="ITutorialManager"/>. A soft reset hides what
/// is shown and keeps the subscriptions and the registry; <see cref="GameActions.RestarScene"/>
/// empties the registry. Main thread only.
/// </summary>
public sealed class TutorialManager : ModuleBase, ITutorialManager, ITapAnywhereLayer
{
    public const string ProviderName = "TutorialManager";
    public const string AppearState = "Appear";

    private static readonly Dictionary<string, TutorialElement> elements = new(StringComparer.Ordinal);

    public RectTransform? hintPanel;
    public Animator? hintAnim;
    public Text? hintText;
    public RectTransform? hint2Panel;
    public Animator? hint2Anim;
    public Text? hint2Text;
    public SceneObject? hintsPanel;
    public Text? skipText;
    public Transform? finger;
    public RectTransform? fingerUI;
    public RectTransform? circle;
    public Image? frame;
    public Image? darkness;
    public Image? darkness2;
    public RectTransform? leftBlock;
    public RectTransform? rightBlock;
    public RectTransform? upBlock;
    public RectTransform? downBlock;
    public Canvas? myCanvas;

    /// <summary>The element <see cref="Highlight()"/> lifts: a developer's way to try a highlight.</summary>
    public RectTransform? testElement;

    /// <summary>
    /// The tuning mode: each frame the finger, the bubble and the hole are placed from the live
    /// placements (<see cref="fingerPos"/>, <see cref="hintPos"/> with <see cref="sceneMode"/>,
    /// <see cref="circlePos"/> and <see cref="circleSize"/>), which a developer edits to find the
    /// numbers a lesson should ask for; switched off, they go back to what was last asked.
    /// </summary>
    public bool debug;

    /// <summary>Logs the placements while tuning.</summary>
    public bool log;

    public Vector2 hintPos;
    public Vector3 fingerPos;
    public bool sceneMode;
    public Vector2 circlePos;
    public Vector2 circleSize;

    public float maxDarknessAlpha = 0.8f;
    public Vector2 hintShift = new(-286f, 23f);

    /// <summary>The sorting order of a UI element lifted above the darkening.</summary>
    public const int LiftedSortingOrder = 51;

    // The highest canvas the overlay draws on (the finger's, above a lifted element).
    private const int OwnTopSortingOrder = LiftedSortingOrder + 1;

    private bool hideOnTap;
    private bool removeHighlightCanvas;
    private Canvas? liftedCanvas;
    private GraphicRaycaster? addedRaycaster;
    private bool highlighting;
    private Transform? circleTarget;
    private Vector3 fingerShift;
    private Vector3 prevTargetPos;
    private Vector3 prevCameraPos;
    private float prevCameraSize;
    private Vector3 prevTargetPosForCircle;
    private Vector2 circleSetPos;
    private Vector2 circleSetSize;
    private Vector2 hintSetPos;
    private Vector3 fingerSetPos;
    private bool sceneSetMode;
    private bool wasTuning;
    private CameraController? cam;
    private float frameAlpha;
    private float darknessAlpha;
    private float darkness2Alpha;

    /// <summary>The current darkness factor of the highlight (0..1).</summary>
    public float darknessFactor { get; private set; }

    /// <summary>Width / height × 0.5625 of the screen, set at initialisation.</summary>
    public float screenCoef { get; private set; } = 1f;

    public float scaleFactor { get; private set; } = 1f;

    /// <summary>The object the finger follows, or none.</summary>
    public Transform? fingerTarget { get; set; }

    /// <summary>From a game over until 2 s after the continue; the hints panel is hidden meanwhile.</summary>
    public bool gameOver { get; set; }

    public bool IsHighlighting => highlighting;

    public bool IsHintShown => IsShown(hintPanel) || IsShown(hint2Panel);

    public event Action? OnHintClosed;

    public override void Initialize()
    {
        var app = Application;
        if (app is not null && app.ScreenHeight > 0) screenCoef = app.ScreenWidth / (float)app.ScreenHeight * 0.5625f;
        EnsureCanvas();
        wasTuning = debug;
        dataBus.OnSignal(GameActions.RestarScene, OnRestartScene);
        dataBus.OnSignal(GameActions.Tap, OnTap);
        dataBus.OnSignal(GameActions.GameOver, OnGameOver);
        dataBus.OnSignal(GameActions.Continue, OnContinue);
        dataBus.OnSignal(GameActions.BtnPausePressed, OnPaused);
        dataBus.OnSignal(GameActions.GameUnpaused, OnUnpaused);
        if (Scene is { } scene) UISystem.For(scene).AddTapAnywhereLayer(this);
        Set<ITutorialManager>(ProviderName, this);
        dataBus.AddDataProvider<ITutorialManager>(ProviderName, this);
        ready = true;
    }

    public override void Reset()
    {
        gameOver = false;
        hintsPanel?.SetActive(true);
        Unhighlight();
        HideFinger();
        HideHint();
        ready = true;
    }

    protected override void OnDestroy()
    {
        if (cam.IsAlive()) cam.RemoveBlocker(this);
        if (Scene is { } scene) UISystem.For(scene).RemoveTapAnywhereLayer(this);
        if (dataBus is null) return;
        dataBus.RemoveListener(GameActions.RestarScene, OnRestartScene);
        dataBus.RemoveListener(GameActions.Tap, OnTap);
        dataBus.RemoveListener(GameActions.GameOver, OnGameOver);
        dataBus.RemoveListener(GameActions.Continue, OnContinue);
        dataBus.RemoveListener(GameActions.BtnPausePressed, OnPaused);
        dataBus.RemoveListener(GameActions.GameUnpaused, OnUnpaused);
        dataBus.RemoveDataProvider<ITutorialManager>(ProviderName, this);
    }

    public void ShowHint(string text, Vector2 pos, bool hideOnTap, bool sceneMode)
    {
        this.sceneMode = sceneMode;
        sceneSetMode = sceneMode;
        hintSetPos = pos;
        hintPos = pos;
        if (skipText.IsAlive())
        {
            skipText.SceneObject.SetActive(hideOnTap);
            skipText.Value = Localizer.GetString("taptocontinue", string.Empty) ?? string.Empty;
        }
        if (hintPanel.IsAlive())
        {
            hintPanel.SceneObject.SetActive(true);
            if (hintAnim.IsAlive()) hintAnim.Play(AppearState);
            PlaySound("tutorial_dialogue_appear");
            hintPanel.AnchoredPosition = OnScreen(hintPanel, HintPlace(pos, sceneMode));
        }
        this.hideOnTap = hideOnTap;
        if (hintText.IsAlive()) hintText.Value = text ?? string.Empty;
    }

    /// <summary>The second bubble, which never closes on a tap; a second call on a shown bubble only changes its text and place.</summary>
    public void ShowHint2(string text, Vector2 pos, bool sceneMode)
    {
        this.sceneMode = sceneMode;
        sceneSetMode = sceneMode;
        if (skipText.IsAlive()) skipText.SceneObject.SetActive(false);
        if (hint2Panel.IsAlive())
        {
            if (!hint2Panel.SceneObject.ActiveSelf)
            {
                hint2Panel.SceneObject.SetActive(true);
                if (hint2Anim.IsAlive()) hint2Anim.Play(AppearState);
                PlaySound("tutorial_dialogue_appear");
            }
            hint2Panel.AnchoredPosition = OnScreen(hint2Panel, HintPlace(pos, sceneMode));
        }
        hideOnTap = false;
        if (hint2Text.IsAlive()) hint2Text.Value = text ?? string.Empty;
    }

    /// <summary>Where a hint asked at <paramref name="pos"/> is placed: the y divided by the screen coefficient outside scene mode.</summary>
    public Vector2 HintPlace(Vector2 pos, bool sceneMode)
    {
        var y = pos.Y + hintShift.Y;
        return new Vector2(pos.X + hintShift.X, sceneMode ? y : y / screenCoef);
    }

    /// <summary>How far a bubble keeps from the overlay's edges, in its units: a card flush against the edge looks cut off.</summary>
    public const float ScreenMargin = 24f;

    /// <summary>
    /// <paramref name="place"/> moved just enough for <paramref name="bubble"/> to lie wholly on the
    /// overlay, <see cref="ScreenMargin"/> from its edges: places are written for the widest
    /// screens, and a narrower one would cut the text.
    /// </summary>
    public Vector2 OnScreen(RectTransform bubble, Vector2 place)
    {
        EnsureCanvas();
        if (!myCanvas.IsAlive() || bubble is null) return place;
        var half = myCanvas.RectTransform.Rect.Size / 2f - bubble.SizeDelta / 2f - new Vector2(ScreenMargin);
        if (half.X < 0f || half.Y < 0f) return place;
        return Vector2.Clamp(place, -half, half);
    }

    public void HideHint()
    {
        var visible = IsHintShown;
        if (hintPanel.IsAlive()) hintPanel.SceneObject.SetActive(false);
        if (hint2Panel.IsAlive()) hint2Panel.SceneObject.SetActive(false);
        hideOnTap = false;
        if (visible) OnHintClosed?.Invoke();
    }

    /// <summary>The object a clickable is drawn on: a clickable that stands in for another (the fridge's dish for its shelf) names the other.</summary>
    public static SceneObject DrawnObject(IClickable target) => target is Component own ? own.SceneObject : target.SceneObject;

    public void ShowFinger(Transform? target, Vector3 shift)
    {
        EnsureCanvas();
        fingerTarget = target;
        fingerSetPos = shift;
        fingerPos = shift;
        if (!Alive(target))
        {
            fingerShift = shift;
            if (Alive(finger))
            {
                finger.Position = shift;
                finger.SceneObject.SetActive(true);
            }
            return;
        }
        // A UI target's shift is in canvas units, the units the overlay places in.
        fingerShift = shift;
        PlaceFinger(target);
        if (fingerUI.IsAlive()) fingerUI.SceneObject.SetActive(true);
    }

    public void HideFinger()
    {
        if (Alive(finger)) finger.SceneObject.SetActive(false);
        if (fingerUI.IsAlive()) fingerUI.SceneObject.SetActive(false);
        Unhighlight();
    }

    /// <summary>Either finger is shown.</summary>
    public bool IsFingerShown() => (Alive(finger) && finger.SceneObject.ActiveSelf) || (fingerUI.IsAlive() && fingerUI.SceneObject.ActiveSelf);

    public void Highlight(Transform? obj, Vector2 size, Vector2 shift, float darknessFactor)
    {
        circleSetSize = size;
        circleSetPos = shift;
        circleTarget = obj;
        var place = HolePlace(obj, size, shift, out var scaledSize);
        circleSize = scaledSize;
        circlePos = shift;
        highlighting = true;
        BlockCamera();
        if (circle.IsAlive())
        {
            circle.AnchoredPosition = place;
            circle.SizeDelta = scaledSize;
            circle.SceneObject.SetActive(true);
        }
        if (darkness.IsAlive()) darkness.SceneObject.SetActive(true);
        SetWidth(upBlock, scaledSize.X);
        SetWidth(downBlock, scaledSize.X);
        PlaceBlocker(leftBlock, new Vector2(place.X - scaledSize.X / 2f - Width(leftBlock) / 2f, place.Y));
        PlaceBlocker(rightBlock, new Vector2(place.X + scaledSize.X / 2f + Width(rightBlock) / 2f, place.Y));
        PlaceBlocker(upBlock, new Vector2(place.X, place.Y + scaledSize.Y / 2f + Height(upBlock) / 2f));
        PlaceBlocker(downBlock, new Vector2(place.X, place.Y - scaledSize.Y / 2f - Height(downBlock) / 2f));
        prevTargetPosForCircle = Alive(obj) ? obj.Position : Vector3.Zero;
        // A highlight asked while the last one fades out starts again from nothing.
        frameAlpha = 0f;
        darknessAlpha = 0f;
        ApplyAlphas();
        this.darknessFactor = darknessFactor;
    }

    public void HighlightUI(RectTransform? obj, float darknessFactor)
    {
        if (!obj.IsAlive() || obj.SceneObject.GetComponentInParent<Canvas>(includeInactive: true) is null) return;
        circleTarget = null;
        highlighting = true;
        BlockCamera();
        if (darkness.IsAlive()) darkness.SceneObject.SetActive(true);
        if (circle.IsAlive()) circle.SceneObject.SetActive(false);
        // One blocker over the whole screen darkens it; the element is drawn above the overlay.
        PlaceBlocker(leftBlock, LiftBlockerPlace());
        RemoveLiftCanvas();
        liftedCanvas = obj.SceneObject.GetComponent<Canvas>();
        removeHighlightCanvas = liftedCanvas is null;
        liftedCanvas ??= obj.SceneObject.AddComponent<Canvas>();
        liftedCanvas.OverrideSorting = true;
        liftedCanvas.SortingOrder = LiftedSortingOrder;
        // Over a panel drawn through a camera the element and the overlay must share its space to
        // stack: the element goes on the lessons' own sorting layer, the overlay into that space.
        var parent = obj.SceneObject.Parent?.GetComponentInParent<Canvas>(includeInactive: true);
        if (parent is not null && parent.EffectiveRenderMode != CanvasRenderMode.ScreenSpaceOverlay && myCanvas.IsAlive())
        {
            liftedCanvas.SortingLayerName = TutorialSortingLayer;
            myCanvas.RenderMode = parent.EffectiveRenderMode;
            myCanvas.WorldCamera = parent.EffectiveCamera;
        }
        // A canvas of its own is raycast on its own: without a raycaster the lifted element is only
        // drawn, and the full-screen blocker under it takes the tap meant for it.
        if (obj.SceneObject.GetComponent<GraphicRaycaster>() is null) addedRaycaster = obj.SceneObject.AddComponent<GraphicRaycaster>();
        frameAlpha = 0f;
        darknessAlpha = 0f;
        ApplyAlphas();
        this.darknessFactor = darknessFactor;
    }

    // A canvas or raycaster the highlight added goes once the darkening has faded; what the element had stays.
    private void RemoveLiftCanvas()
    {
        if (addedRaycaster.IsAlive()) Scene?.Destroy(addedRaycaster);
        addedRaycaster = null;
        if (removeHighlightCanvas && liftedCanvas.IsAlive()) Scene?.Destroy(liftedCanvas);
        removeHighlightCanvas = false;
        liftedCanvas = null;
    }

    public void Unhighlight()
    {
        highlighting = false;
        circleTarget = null;
        if (cam.IsAlive()) cam.RemoveBlocker(this);
        darknessFactor = 0f;
    }

    /// <summary>A highlight of <paramref name="obj"/> with a round hole of <paramref name="size"/> and no darkening.</summary>
    public void Highlight(Transform? obj, float size, Vector2 shift) => Highlight(obj, new Vector2(size, size), shift, 0f);

    public void Highlight(Transform? obj, float size) => Highlight(obj, new Vector2(size, size), new Vector2(200f, 200f), 0f);

    /// <summary>Lifts <see cref="testElement"/>: a developer's way to try the UI highlight.</summary>
    public void Highlight() => HighlightUI(testElement, 0f);

    public void UnHighlight() => Unhighlight();

    /// <summary>The sorting layer of an element lifted over a panel drawn through a camera.</summary>
    public const string TutorialSortingLayer = "Tutorial";

    // No camera drag while something is highlighted: the hole would slide off its target.
    private void BlockCamera()
    {
        if (!cam.IsAlive()) cam = CameraController.instance;
        if (cam.IsAlive()) cam.AddBlocker(this);
    }

    /// <summary>
    /// Where the lift's blocker goes: (960, 960 × screen height / screen width) from the overlay's
    /// lower left corner, in the overlay's units (placed from its centre), the middle of a screen
    /// as wide as the overlay's 1920 units.
    /// </summary>
    public Vector2 LiftBlockerPlace()
    {
        var app = Application;
        var ratio = app is not null && app.ScreenWidth > 0 ? app.ScreenHeight / (float)app.ScreenWidth : 1080f / 1920f;
        var size = myCanvas.IsAlive() ? myCanvas.RectTransform.Rect.Size : new Vector2(1920f, 1080f);
        return new Vector2(960f - size.X / 2f, 960f * ratio - size.Y / 2f);
    }

    public bool GetElement(string id, out TutorialElement? element) => GetElement2(id, out element);

    /// <summary>Adds <paramref name="element"/> under its id: a live element already there keeps its place.</summary>
    public static void RegisterElement(TutorialElement? element)
    {
        if (element is null) return;
        var id = element.ID ?? string.Empty;
        if (elements.TryGetValue(id, out var held) && held.IsAlive() && !ReferenceEquals(held, element)) return;
        elements[id] = element;
    }

    /// <summary>The lookup of <see cref="GetElement"/> for callers that hold no overlay.</summary>
    public static bool GetElement2(string id, out TutorialElement? element)
    {
        if (id is not null && elements.TryGetValue(id, out var found))
        {
            element = found;
            return found.IsAlive();
        }
        CustomDebug.Log("[Tutorial] element not found " + id + " " + elements.Count);
        element = null;
        return false;
    }

    /// <summary>Empties the registry, as a scene restart does.</summary>
    public static void ClearElements() => elements.Clear();

    /// <summary>Raises the darkening to full while highlighting (bound to a miss-tap control).</summary>
    public void MissClick()
    {
        if (highlighting) darknessFactor = 1f;
    }

    public void StepDoneSFX() => PlaySound("tutorial_step_completed");

    protected override void Update()
    {
        if (hideOnTap && TakesTap()) HideHint();
        if (debug || wasTuning) Tune();
        else if (Alive(fingerTarget) && (Vector3.Distance(fingerTarget.Position, prevTargetPos) > 0.001f || CameraMoved())) PlaceFinger(fingerTarget);
        if (!debug && highlighting && Alive(circleTarget) && Vector3.Distance(circleTarget.Position, prevTargetPosForCircle) > 0.001f && circle.IsAlive())
        {
            PlaceHole(circleTarget, circleSetSize, circleSetPos);
            prevTargetPosForCircle = circleTarget.Position;
        }
        Fade(Time.DeltaTime);
    }

    /// <summary>
    /// One frame of the tuning mode: everything placed from the live placements; the frame it is
    /// switched off, once from the placements last asked for.
    /// </summary>
    public void Tune()
    {
        var tuning = debug;
        wasTuning = tuning;
        var finger = tuning ? fingerPos : fingerSetPos;
        var hint = tuning ? hintPos : hintSetPos;
        var scene = tuning ? sceneMode : sceneSetMode;
        var holeShift = tuning ? circlePos : circleSetPos;
        var holeSize = tuning ? circleSize : circleSetSize;
        if (!tuning)
        {
            fingerPos = finger;
            hintPos = hint;
            sceneMode = scene;
            circlePos = holeShift;
            circleSize = holeSize;
        }
        fingerShift = finger;
        if (Alive(fingerTarget)) PlaceFinger(fingerTarget);
        if (IsShown(hintPanel)) hintPanel!.AnchoredPosition = OnScreen(hintPanel!, HintPlace(hint, scene));
        if (highlighting && Alive(circleTarget) && circle.IsAlive()) PlaceHole(circleTarget, holeSize, holeShift);
        if (log) CustomDebug.Log("[Tutorial] finger " + finger + " hint " + hint + (scene ? " scene" : " screen") + " hole " + holeShift + " size " + holeSize);
    }

    /// <summary>One frame of the fades: in at a rate of 10 per second, out at 20; the blockers go once the ring is below 0.01.</summary>
    public void Fade(float deltaTime)
    {
        var t = deltaTime * 10f;
        darkness2Alpha = Lerp(darkness2Alpha, hideOnTap ? darknessFactor * maxDarknessAlpha : 0f, t);
        if (highlighting)
        {
            frameAlpha = Lerp(frameAlpha, darknessFactor, t);
            darknessAlpha = Lerp(darknessAlpha, darknessFactor * maxDarknessAlpha, t);
        }
        else if (darkness.IsAlive() && darkness.SceneObject.ActiveSelf)
        {
            frameAlpha = Lerp(frameAlpha, 0f, t * 2f);
            darknessAlpha = Lerp(darknessAlpha, 0f, t * 2f);
            if (frameAlpha < 0.01f)
            {
                darkness.SceneObject.SetActive(false);
                if (circle.IsAlive()) circle.SceneObject.SetActive(false);
                foreach (var block in Blockers()) if (block.IsAlive()) block.SceneObject.SetActive(false);
                RemoveLiftCanvas();
                RestoreOverlayCanvas();
            }
        }
        else if (removeHighlightCanvas || addedRaycaster is not null)
        {
            RemoveLiftCanvas();
            RestoreOverlayCanvas();
        }
        ApplyAlphas();
    }

    // A lift over a camera-drawn panel took the overlay into that panel's space: it goes back over the screen.
    private void RestoreOverlayCanvas()
    {
        if (!myCanvas.IsAlive() || myCanvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay) return;
        myCanvas.WorldCamera = null;
        myCanvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
    }

    private static float Lerp(float from, float to, float t) => from + (to - from) * Math.Clamp(t, 0f, 1f);

    private void ApplyAlphas()
    {
        if (frame.IsAlive()) frame.Color = frame.Color.WithAlpha(frameAlpha);
        if (darkness.IsAlive()) darkness.Color = darkness.Color.WithAlpha(darknessAlpha);
        if (darkness2.IsAlive()) darkness2.Color = darkness2.Color.WithAlpha(darkness2Alpha);
        foreach (var block in Blockers())
            if (block.IsAlive() && block.SceneObject.GetComponent<Image>() is { } image) image.Color = image.Color.WithAlpha(darknessAlpha);
    }

    private RectTransform?[] Blockers() => blockers ??= [leftBlock, rightBlock, upBlock, downBlock];

    private RectTransform?[]? blockers;

    private static void PlaceBlocker(RectTransform? block, Vector2 place)
    {
        if (!block.IsAlive()) return;
        block.AnchoredPosition = place;
        block.SceneObject.SetActive(true);
    }

    private static void SetWidth(RectTransform? r, float width)
    {
        if (r.IsAlive()) r.SizeDelta = new Vector2(width, r.SizeDelta.Y);
    }

    private static float Width(RectTransform? r) => r.IsAlive() ? r.SizeDelta.X : 0f;

    private static float Height(RectTransform? r) => r.IsAlive() ? r.SizeDelta.Y : 0f;

    private void PlaceFinger(Transform target)
    {
        prevTargetPos = target.Position;
        if (Scene?.MainCamera is { } camera)
        {
            prevCameraPos = camera.Transform.Position;
            prevCameraSize = camera.OrthographicSize;
        }
        if (!fingerUI.IsAlive()) return;
        var place = CanvasPlace(target, fingerShift);
        fingerUI.AnchoredPosition = place;
        TurnFinger(target, place);
    }

    /// <summary>
    /// The hand hangs below the fingertip, away from a tip placed on the lower edge of what it
    /// points at. A tip on the upper half of its target (the top row of the fridge, a booster
    /// button of the bottom bar) has the finger turned over, pointing down with the hand above,
    /// and so has a tip so low that the hand would leave the overlay; one that would then leave
    /// it at the top stays as it is. The tip stays where it was placed.
    /// </summary>
    public bool FingerTurned => fingerUI.IsAlive() && MathF.Abs(fingerUI.Transform.LocalRotation) > 90f;

    private void TurnFinger(Transform target, Vector2 place)
    {
        if (!fingerUI.IsAlive() || !myCanvas.IsAlive()) return;
        var half = myCanvas.RectTransform.Rect.Size.Y / 2f - ScreenMargin;
        var reach = fingerUI.SizeDelta.Y * fingerUI.Pivot.Y;
        var turn = place.Y > DrawnMiddleY(target, place.Y) || place.Y - reach < -half;
        if (place.Y + reach > half) turn = false;
        fingerUI.Transform.LocalRotation = turn ? 180f : 0f;
    }

    private readonly List<Lumora.Engine.Rendering.Renderer> drawnParts = new();

    // The height of the middle of what the target is drawn with, in the overlay's units: a UI
    // element's rectangle, a house object's sprites; the tip's own height when nothing is drawn.
    private float DrawnMiddleY(Transform target, float tip)
    {
        if (target.SceneObject.GetComponent<RectTransform>() is { } rect)
        {
            var root = rect.SceneObject.GetComponentInParent<Canvas>(includeInactive: true)?.RootCanvas?.RectTransform.Rect.Size ?? Vector2.Zero;
            return rect.GetCanvasRect().Center.Y - root.Y / 2f;
        }
        target.SceneObject.GetComponentsInChildren(drawnParts);
        float low = float.MaxValue, high = float.MinValue;
        foreach (var part in drawnParts)
        {
            if (!part.Enabled || part is Lumora.Engine.Animation.Particles.ParticleEmitter || !part.TryGetWorldBounds(out var bounds)) continue;
            low = MathF.Min(low, bounds.Y);
            high = MathF.Max(high, bounds.YMax);
        }
        drawnParts.Clear();
        if (low > high || !myCanvas.IsAlive()) return tip;
        var x = target.Position.X;
        var bottom = ScreenToCanvas(myCanvas.WorldToCanvas(new Vector3(x, low, 0f))).Y;
        var top = ScreenToCanvas(myCanvas.WorldToCanvas(new Vector3(x, high, 0f))).Y;
        return (bottom + top) / 2f;
    }

    // A UI element sits on the overlay's canvas in its own units; a world object goes through the
    // main camera into screen points, which the overlay canvas takes from its centre.
    private Vector2 CanvasPlace(Transform target, Vector3 shift)
    {
        if (target.SceneObject.GetComponent<RectTransform>() is { } rect)
        {
            // The canvas rect is measured from its root canvas's lower left corner; the overlay places from its centre.
            var local = rect.GetCanvasRect().Center;
            var root = rect.SceneObject.GetComponentInParent<Canvas>(includeInactive: true)?.RootCanvas?.RectTransform.Rect.Size ?? Vector2.Zero;
            return new Vector2(local.X - root.X / 2f + shift.X, local.Y - root.Y / 2f + shift.Y);
        }
        if (!myCanvas.IsAlive()) return Vector2.Zero;
        var screen = myCanvas.WorldToCanvas(target.Position + shift);
        return ScreenToCanvas(screen);
    }

    // A world target stands still on the screen only while the camera does: a pan or zoom moves it too.
    private bool CameraMoved() =>
        Scene?.MainCamera is { } camera
        && (Vector3.Distance(camera.Transform.Position, prevCameraPos) > 0.001f || MathF.Abs(camera.OrthographicSize - prevCameraSize) > 0.001f);

    private Vector2 ScreenToCanvas(Vector2 screen)
    {
        var app = Application;
        if (app is null || !myCanvas.IsAlive()) return screen;
        var scale = myCanvas.ComputeScale(app.ScreenWidth, app.ScreenHeight);
        if (scale <= 0f) scale = 1f;
        return new Vector2((screen.X - app.ScreenWidth / 2f) / scale, (screen.Y - app.ScreenHeight / 2f) / scale);
    }

    private void PlaceHole(Transform target, Vector2 size, Vector2 shift)
    {
        circle!.AnchoredPosition = HolePlace(target, size, shift, out var scaled);
        circle.SizeDelta = scaled;
    }

    private Vector2 HolePlace(Transform? obj, Vector2 size, Vector2 shift, out Vector2 scaledSize)
    {
        scaledSize = size;
        if (!Alive(obj)) return Vector2.Zero;
        return CanvasPlace(obj, new Vector3(shift, 0f));
    }

    private void EnsureCanvas()
    {
        if (!myCanvas.IsAlive()) myCanvas = SceneObject.GetComponent<Canvas>();
        if (myCanvas.IsAlive()) scaleFactor = myCanvas.ScaleFactor;
    }

    private static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Transform? t) => t is not null && t.SceneObject.IsAlive();

    private static bool IsShown(RectTransform? panel) => panel.IsAlive() && panel.SceneObject.ActiveSelf;

    private static void PlaySound(string name)
    {
        if (SFXPlayer.Exists) SFXPlayer.Play(name, false, true, 1f, 0);
    }

    private void OnRestartScene(GameActions action, IDataProvider? data)
    {
        ClearElements();
        TutorialHolds.Clear();
    }

    private void OnTap(GameActions action, IDataProvider? data)
    {
        if (!hideOnTap) return;
        // A tap told without this frame's press (from code) closes the bubble as it always did.
        if (Application?.Input.PointerDown == true && !TakesTap()) return;
        HideHint();
    }

    // The tap that closes the bubble is the bubble's alone: the button under it does not click, and
    // a press on a panel drawn above the overlay (the pause) is that panel's and leaves the bubble.
    int ITapAnywhereLayer.SortingOrder => OwnTopSortingOrder;

    bool ITapAnywhereLayer.WantsTap => hideOnTap;

    void ITapAnywhereLayer.Tapped() => HideHint();

    private bool TakesTap() => Scene is { } scene && UISystem.For(scene).TakePressUpTo(OwnTopSortingOrder);

    private void OnGameOver(GameActions action, IDataProvider? data)
    {
        gameOver = true;
        hintsPanel?.SetActive(false);
    }

    private void OnContinue(GameActions action, IDataProvider? data) => StartRoutine(ShowHintsAfterContinue());

    // The pause panel and its "Leave the level?" sit under the overlay: the hints and the finger
    // make way for them while the game stands still, and come back with it unless the game is over.
    private void OnPaused(GameActions action, IDataProvider? data) => hintsPanel?.SetActive(false);

    private void OnUnpaused(GameActions action, IDataProvider? data)
    {
        if (!gameOver) hintsPanel?.SetActive(true);
    }

    private IEnumerator ShowHintsAfterContinue()
    {
        yield return new WaitSeconds(2f);
        hintsPanel?.SetActive(true);
        gameOver = false;
    }
}
