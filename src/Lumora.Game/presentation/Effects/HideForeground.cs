using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Cameras;
using Lumora.Engine.Scenes;
using Lumora.Game.Presentation.Rendering;

namespace Lumora.Game.Presentation.Effects;

/// <summary>
/// The house facade: it fades out when the player zooms into the house (the view
/// <see cref="size"/> drops below <see cref="threshold"/>) and back in when the player zooms out
/// past <see cref="threshold"/> + 0.1, so it does not flicker at the boundary. The fade moves
/// <see cref="alpha"/> a quarter-second's lerp per frame in scaled time; <see cref="alpha"/> is the
/// opacity of the sprite and of the skeleton, whichever is present. <see cref="disabled"/> stops
/// the zoom from switching the state (cutscenes hold the facade shown or hidden); the fade towards
/// the current state goes on.
/// </summary>
public sealed class HideForeground : Component
{
    /// <summary>How much higher the view must be than the threshold before the facade returns.</summary>
    public const float ReturnMargin = 0.1f;

    /// <summary>The share of the camera's width that counts as the view size (the same as the music's).</summary>
    public const float ViewShare = 0.82f;

    /// <summary>Lerp factor per second of the fade.</summary>
    public const float FadeSpeed = 4f;

    /// <summary>The game camera; the scene's main camera when not set.</summary>
    public Camera? cam;

    public ISpriteRendererView? sr;

    public SkeletonPlayer? skeleton;

    /// <summary>The view size below which the facade hides.</summary>
    public float threshold;

    /// <summary>Stops the zoom from switching <see cref="fadeOut"/>.</summary>
    public bool disabled;

    /// <summary>Screen width over height, taken on start.</summary>
    [NonSerialized]
    public float ar = 16f / 9f;

    private float _alpha = 1f;

    /// <summary>The facade's opacity; writing it tints the sprite and the skeleton.</summary>
    public float alpha
    {
        get => _alpha;
        set
        {
            _alpha = value;
            if (sr is not null && !(sr is EngineObject { IsDestroyed: true })) sr.Alpha = value;
            if (skeleton.IsAlive()) skeleton.Alpha = value;
        }
    }

    /// <summary>True while the facade is hidden or hiding.</summary>
    public bool fadeOut { get; set; }

    /// <summary>The view size compared with <see cref="threshold"/>: <see cref="ar"/> × 0.82 × the camera's orthographic size.</summary>
    public float size => ar * ViewShare * (View?.OrthographicSize ?? 0f);

    private Camera? View
    {
        get
        {
            if (!cam.IsAlive() && Scene is { } scene) cam = Camera.Main(scene);
            return cam.IsAlive() ? cam : null;
        }
    }

    public void FadeIn() => fadeOut = false;

    public void FadeOut() => fadeOut = true;

    /// <summary>Shows (<paramref name="state"/> true) or hides the facade, at once with <paramref name="instant"/>, otherwise fading.</summary>
    public void SetState(bool state, bool instant)
    {
        fadeOut = !state;
        if (instant) alpha = state ? 1f : 0f;
    }

    protected override void Start()
    {
        var app = Application;
        if (app is { ScreenWidth: > 0, ScreenHeight: > 0 }) ar = (float)app.ScreenWidth / app.ScreenHeight;
        else if (View is { } view) ar = view.Aspect;
        // A game that starts zoomed in shows no facade.
        if (View is not null && size < threshold)
        {
            fadeOut = true;
            alpha = 0f;
        }
    }

    protected override void Update()
    {
        var t = Time.DeltaTime * FadeSpeed;
        var zoomed = View is not null;
        if (fadeOut)
        {
            if (_alpha > 0f) alpha = Lerp(_alpha, 0f, t);
            if (!disabled && zoomed && size > threshold + ReturnMargin) fadeOut = false;
        }
        else
        {
            if (_alpha < 1f) alpha = Lerp(_alpha, 1f, t);
            if (!disabled && zoomed && size < threshold) fadeOut = true;
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
