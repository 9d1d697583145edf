using System.Numerics;
using Lumora.Engine.Cameras;
using Lumora.Engine.Input;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Presentation.Cameras;

/// <summary>
/// The one controller of the house camera (an orthographic 2D camera), reached through
/// <see cref="instance"/>. While touch control is on and nothing blocks it (<see cref="enableDrag"/>),
/// the player pans and zooms inside <see cref="sceneSize"/>, which gives a little at its borders
/// while a finger is down and springs back when released; a released pan glides on, slowing by 0.9
/// per frame. <see cref="GameMode"/> follows the gameplay target and ignores touches; story scenes
/// direct the camera with <see cref="FocusOn"/>, <see cref="Follow"/> and <see cref="Zoom"/> and
/// wait for <see cref="onDamped"/>.
/// <para>
/// Desktop forms: the fingers are the touches of the engine's input, where the left mouse button is
/// the first finger; a touch (or left press) that begins over the UI or over an active clickable is
/// not a finger of the camera, so only a left drag on empty space pans. A right-button drag pans
/// too, and the mouse wheel zooms about the pointer. Two real fingers still pinch.
/// </para>
/// <para>
/// Units: world units for positions and sizes; the orthographic size is half the visible height;
/// touch positions are screen pixels, origin bottom left. The controller runs in its late phase,
/// after the objects it follows have moved, on the engine's frame time, so it keeps working while
/// the level's time is paused. Main thread only.
/// </para>
/// </summary>
public sealed partial class CameraController : Component, Lumora.Game.Presentation.Audio.IMusicCamera
{
    /// <summary>The finger id of the pan that the right mouse button makes.</summary>
    public const int RightButtonFingerId = -2;

    /// <summary>The scene rectangle: x left, y right, z bottom, w top.</summary>
    public Vector4 sceneSize = new(-10, 10, -6, 6);

    /// <summary>The world area that must be visible at zoom 1.</summary>
    public float targetWidth = 16;

    public float targetHeight = 9;

    /// <summary>The driven camera; the camera on this object (or the scene's main camera) when unset.</summary>
    public Camera? cam;

    /// <summary>What game mode follows; created as "CameraTarget" by <see cref="Reset"/> when missing.</summary>
    public SceneObject? gamePlayTarget;

    public float maxZoom = 3;

    /// <summary>The lower limit of pinch and <see cref="Zoom"/>; recomputed at start from the scene rectangle.</summary>
    public float minZoom = 0.54f;

    /// <summary>Border give while no finger is down.</summary>
    public float elasticity = 0.14f;

    /// <summary>Pan sensitivity; at 1 the scene follows the finger one to one.</summary>
    public float sens = 1;

    /// <summary>Touch control switched on.</summary>
    public bool _enableDrag = true;

    /// <summary>How much one notch of the mouse wheel multiplies the zoom.</summary>
    public float wheelZoomStep = 1.15f;

    /// <summary>Traces the blocker that stops touch control (through the switched-off trace wrapper).</summary>
    public bool log;

    /// <summary>The zoom factor: size = base size / zoom.</summary>
    [NonSerialized] public float zoom = 1;

    /// <summary>The scene rectangle shrunk by the current elasticity.</summary>
    [NonSerialized] public Vector4 workSceneSize;

    /// <summary>The object followed; null follows the fixed <see cref="targetPosition"/>.</summary>
    [NonSerialized] public Transform? target;

    /// <summary>Added to the followed object's position.</summary>
    [NonSerialized] public Vector2 shift = new(0, 1);

    /// <summary>The fixed goal while nothing is followed.</summary>
    [NonSerialized] public Vector3 targetPosition;

    /// <summary>The home position (the camera's position at start).</summary>
    [NonSerialized] public Vector3 startPos;

    [NonSerialized] public bool gameMode;

    /// <summary>0..1; rises while two fingers are down and lets the zoom pass <see cref="maxZoom"/> a little.</summary>
    [NonSerialized] public float zoomElasticity;

    [NonSerialized] public float targetElasticity;

    [NonSerialized] public float currElasticity;

    /// <summary>A double-tap zoom is easing.</summary>
    [NonSerialized] public bool doubleClicked;

    /// <summary>The glide velocity in world units per second.</summary>
    [NonSerialized] public Vector3 inertia;

    [NonSerialized] public Vector3 cameraVelocity;

    [NonSerialized] public Vector3 prevCamPosition;

    /// <summary>The last pinch ratio.</summary>
    [NonSerialized] public float inputZoom = 1;

    /// <summary>The zoom when the second finger went down.</summary>
    [NonSerialized] public float startZoom = 1;

    [NonSerialized] public float screenAR = 16f / 9f;

    [NonSerialized] public float screenWidth;

    [NonSerialized] public float screenHeight;

    /// <summary>Called once when the camera has settled, then cleared; story scenes add to it.</summary>
    public Action? onDamped;

    private readonly List<object> blockers = new();
    private Vector3 currVelocity1;
    private float currVelocity2;
    private float dampTimeValue = 0.2f;
    private bool started;

    /// <summary>The controller created last.</summary>
    public static CameraController? instance { get; private set; }

    /// <summary>The smoothing time of moves and zooms.</summary>
    public float dampTime
    {
        get => dampTimeValue;
        set => dampTimeValue = value;
    }

    /// <summary>The zoom limit, raised by up to 30 % while two fingers pinch.</summary>
    public float _maxZoom => maxZoom * (1 + 0.3f * zoomElasticity);

    /// <summary>Touch control is on: switched on, not in game mode, and no live blocker registered.</summary>
    public bool enableDrag => _enableDrag && !gameMode && !HasLiveBlocker();

    /// <summary>The driven camera's orthographic size (half the visible height); 0 without a camera. The music reads it to tell inside from outside.</summary>
    public float orthographicSize => cam.IsAlive() ? cam.OrthographicSize : 0;

    /// <summary>The registered blockers (destroyed ones included until they are removed).</summary>
    public IReadOnlyList<object> Blockers => blockers;

    public void AddBlocker(object blocker)
    {
        if (blocker is null || blockers.Contains(blocker)) return;
        blockers.Add(blocker);
        CustomDebug.Log("[Camera] Add " + blocker);
    }

    public void RemoveBlocker(object blocker)
    {
        if (blocker is null || !blockers.Remove(blocker)) return;
        CustomDebug.Log("[Camera] Remove " + blocker);
    }

    /// <summary>Stops following and aims at <paramref name="focus"/> (the home position when null) plus <paramref name="offset"/>.</summary>
    public void FocusOn(Transform? focus, Vector3 offset, bool instant, float smoothTime)
    {
        dampTime = smoothTime;
        target = null;
        targetPosition = (focus?.Position ?? startPos) + offset;
        if (instant) ApplyNow();
    }

    /// <summary>Follows <paramref name="followed"/> with the offset's x and y; null aims at the home position.</summary>
    public void Follow(Transform? followed, Vector3 offset, bool instant, float smoothTime)
    {
        target = followed;
        shift = new Vector2(offset.X, offset.Y);
        dampTime = smoothTime;
        if (followed is null) targetPosition = startPos;
        if (instant) ApplyNow();
    }

    /// <summary>Sets the zoom, limited to <see cref="minZoom"/>..<see cref="_maxZoom"/>.</summary>
    public void Zoom(float value, bool instant, float smoothTime)
    {
        dampTime = smoothTime;
        zoom = MathF.Max(MathF.Min(value, _maxZoom), minZoom);
        if (instant) ApplyNow();
    }

    /// <summary>Free mode: touch control on, nothing followed, zoom 1, aimed at the home position.</summary>
    public void Reset()
    {
        target = null;
        shift = Vector2.Zero;
        _enableDrag = true;
        gameMode = false;
        inputZoom = 1;
        zoom = 1;
        if (!gamePlayTarget.IsAlive() && Scene is { } scene)
        {
            startPos.Z = 0;
            gamePlayTarget = scene.CreateObject("CameraTarget");
            gamePlayTarget.Transform.Position = startPos;
        }
        targetPosition = startPos;
    }

    /// <summary>Follows the gameplay target with touch control off (positions are then not clamped).</summary>
    public void GameMode()
    {
        Reset();
        _enableDrag = false;
        gameMode = true;
        target = gamePlayTarget.IsAlive() ? gamePlayTarget.Transform : null;
        shift = Vector2.Zero;
    }

    /// <summary>The double-tap zoom toggle, only while touch control is on: 0.65 from 0.98 or more, else 1.</summary>
    public void DoubleClick()
    {
        if (!enableDrag) return;
        doubleClicked = true;
        zoom = zoom >= 0.98f ? 0.65f : 1f;
    }

    /// <summary>Sets the camera's size to the base size computed from the camera's own pixel size.</summary>
    public void ApplySettings()
    {
        if (!TryCamera(out var camera)) return;
        camera.OrthographicSize = BaseSize(camera.PixelWidth / camera.PixelHeight);
    }

    protected override void Awake()
    {
        instance = this;
        // The music follows the zoom of the one game camera.
        Lumora.Game.Presentation.Audio.MusicCamera.instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        if (!TryCamera(out var camera))
        {
            Lumora.Engine.Diagnostics.Log.Error("[Camera] No camera to drive on '" + Name + "'.");
            return;
        }
        startPos = targetPosition = camera.Transform.Position;
        ReadScreen();
        var sceneWidth = sceneSize.Y - sceneSize.X;
        var sceneHeight = sceneSize.W - sceneSize.Z;
        if (targetWidth / targetHeight < screenAR)
        {
            camera.OrthographicSize = targetHeight / 2;
            if (sceneHeight > 0) minZoom = targetHeight / sceneHeight;
        }
        else
        {
            camera.OrthographicSize = targetWidth / (2 * screenAR);
            if (sceneWidth > 0) minZoom = targetWidth / sceneWidth;
        }
        if (sceneWidth <= 0 || sceneHeight <= 0) Lumora.Engine.Diagnostics.Log.Error("[Camera] The scene rectangle of '" + Name + "' is empty; zoom limits keep their editor values.");
        workSceneSize = sceneSize;
        currElasticity = targetElasticity = elasticity;
        prevCamPosition = camera.Transform.Position;
        started = true;
        CustomDebug.Log("[Camera] Start " + targetPosition);
    }

    private bool HasLiveBlocker()
    {
        for (var i = 0; i < blockers.Count; i++)
            if (blockers[i] is not EngineObject o || o.IsAlive()) return true;
        return false;
    }

    private bool TryCamera(out Camera camera)
    {
        if (!cam.IsAlive()) cam = GetComponent<Camera>() ?? Scene?.MainCamera;
        camera = cam!;
        return cam.IsAlive();
    }

    // The game is landscape: a portrait screen is read with its sides swapped.
    private void ReadScreen()
    {
        var app = Application;
        float w = Math.Max(app?.ScreenWidth ?? 1, 1);
        float h = Math.Max(app?.ScreenHeight ?? 1, 1);
        screenWidth = MathF.Max(w, h);
        screenHeight = MathF.Min(w, h);
        screenAR = screenWidth / screenHeight;
    }

    /// <summary>Half the height of the view that shows the target area at zoom 1, for an aspect.</summary>
    private float BaseSize(float aspect) =>
        targetWidth / targetHeight < aspect ? targetHeight / 2 : targetWidth / (2 * aspect);

    /// <summary>The biggest size whose view still fits inside the work rectangle; 0 when the rectangle is empty.</summary>
    private float LargestSize() =>
        MathF.Max(0, MathF.Min((workSceneSize.W - workSceneSize.Z) / 2, (workSceneSize.Y - workSceneSize.X) / (2 * screenAR)));
}
