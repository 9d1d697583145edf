using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Animation;

/// <summary>
/// One named additive layer of the <see cref="SkeletalAnimator"/> on its own object, or else on the
/// nearest parent (so several layers of one figure can be told apart as children), added as a
/// looping layer when the component starts and switched off at once; <see cref="isOn"/> then
/// switches it. A switch made before the start takes effect at the start.
/// </summary>
public sealed class AnimationLayer : Component
{
    /// <summary>The clip's name.</summary>
    public string animation = "";

    [NonSerialized]
    public SkeletalAnimator? anim;

    [NonSerialized]
    public SkeletalAnimator.Animation? _animation;

    private bool wanted;

    public bool isOn
    {
        get => _animation?.isOn ?? wanted;
        set
        {
            wanted = value;
            if (_animation is not null) _animation.isOn = value;
        }
    }

    protected override void Start()
    {
        anim = GetComponent<SkeletalAnimator>() ?? SceneObject.GetComponentInParent<SkeletalAnimator>();
        if (anim is null)
        {
            Lumora.Engine.Diagnostics.Log.Warning($"[Anim] Layer '{animation}' on '{SceneObject.Name}' has no skeletal animator beside it.");
            return;
        }
        _animation = anim.AddLayer(animation, true);
        _animation.isOn = wanted;
    }
}
