using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Presentation.Rendering;

namespace Lumora.Game.Presentation.Effects;

/// <summary>
/// A sprite that is opaque while the camera is above it and fades out 10 / <see cref="sens"/> units
/// to either side. The named events "TransitionEffectOn" and "TransitionEffectOff" switch its
/// renderer on and off; it listens from its start until it is destroyed.
/// </summary>
public sealed class TransitionEffect4 : Component
{
    public const string OnEvent = "TransitionEffectOn";
    public const string OffEvent = "TransitionEffectOff";

    /// <summary>The camera's object.</summary>
    public SceneObject? cam;

    public ISpriteRendererView? sr;

    public float sens = 1f;

    private Action<string, IDataProvider?>? listener;

    protected override void Start()
    {
        listener = Switch;
        EventDelegate.GetEvent(OnEvent).AddListener(listener);
        EventDelegate.GetEvent(OffEvent).AddListener(listener);
    }

    protected override void OnDestroy()
    {
        if (listener is null) return;
        EventDelegate.GetEvent(OnEvent).RemoveListener(listener);
        EventDelegate.GetEvent(OffEvent).RemoveListener(listener);
    }

    protected override void Update()
    {
        if (!cam.IsAlive() || sr is null || sr is EngineObject { IsDestroyed: true }) return;
        var distance = MathF.Abs(cam.Transform.Position.X - sr.SceneObject.Transform.Position.X);
        sr.Alpha = 1f + (0f - 1f) * Math.Clamp(sens * distance / 10f, 0f, 1f);
    }

    private void Switch(string eventName, IDataProvider? data)
    {
        if (sr is null || sr is EngineObject { IsDestroyed: true }) return;
        sr.Enabled = eventName == OnEvent;
    }
}
