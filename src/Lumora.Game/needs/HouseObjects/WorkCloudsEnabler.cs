using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Presentation.Animation;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// Shows the work clouds over a character while its skeleton plays <see cref="targetAnimationName"/>
/// on its first track, and hides the hand displays meanwhile; no clouds while the mother serves a
/// need named in <see cref="excludeNeeds"/>.
/// </summary>
public class WorkCloudsEnabler : Component
{
    /// <summary>The hand displays to hide while the clouds are on; optional.</summary>
    public TakeItemVisualizer? takeVisualizer;

    public SkeletalAnimator? animator;

    /// <summary>The clip that switches the clouds on; its name wins over <see cref="targetAnimationName"/> when set.</summary>
    public SkeletalClip? targetAnimation;

    public string targetAnimationName = "";

    /// <summary>Need names for which the clouds stay hidden.</summary>
    public List<string> excludeNeeds = new();

    /// <summary>The cloud picture.</summary>
    public SceneObject? clouds;

    /// <summary>The mother's need-serving ability, whose need decides on the exclusions.</summary>
    public AbilitySatisfyNeed? currNeed;

    private SkeletonPlayer? skeleton;

    /// <summary>Whether the target clip played at the last check.</summary>
    public bool isOn { get; private set; }

    protected override void Start()
    {
        skeleton = animator.IsAlive() ? animator.skeletonAnimation : null;
        if (targetAnimation is not null) targetAnimationName = targetAnimation.name;
    }

    protected override void Update()
    {
        var current = skeleton.IsAlive() ? skeleton.GetCurrent(0) : null;
        if (current is { IsEmpty: false } && current.Name == targetAnimationName)
        {
            if (isOn) return;
            var served = currNeed.IsAlive() ? currNeed.currNeed : null;
            if (clouds.IsAlive() && !(served.IsAlive() && excludeNeeds.Contains(served.Name))) clouds.SetActive(true);
            isOn = true;
            SetHands(false);
        }
        else if (isOn)
        {
            if (clouds.IsAlive()) clouds.SetActive(false);
            isOn = false;
            SetHands(true);
        }
    }

    private void SetHands(bool shown)
    {
        if (!takeVisualizer.IsAlive()) return;
        if (shown)
        {
            takeVisualizer.Show(TakeItemVisualizer.Hand.Left);
            takeVisualizer.Show(TakeItemVisualizer.Hand.Right);
        }
        else
        {
            takeVisualizer.Hide(TakeItemVisualizer.Hand.Left);
            takeVisualizer.Hide(TakeItemVisualizer.Hand.Right);
        }
    }
}
