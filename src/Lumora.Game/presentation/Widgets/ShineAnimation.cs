using Lumora.Engine.Animation;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Widgets;

/// <summary>Moves the shine on its object along <see cref="animCurve"/>, in unscaled time; how the curve repeats is the curve's own setting.</summary>
public sealed class ShineAnimation : Component
{
    public AnimationCurve animCurve = new();

    public float speed = 1;

    [NonSerialized] public float t;
    [NonSerialized] public UIColorShine? m_UIColorShine;

    protected override void OnEnable()
    {
        t = 0;
        m_UIColorShine = GetComponent<UIColorShine>();
    }

    protected override void Update()
    {
        if (Application is not { } app) return;
        t += speed * app.Time.UnscaledDeltaTime;
        if (m_UIColorShine.IsAlive()) m_UIColorShine.shinePosition = animCurve.Evaluate(t);
    }
}
