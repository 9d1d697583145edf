using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The garden's apple tree: the story and the tutorials make it sway or shake with the named event
/// "AppleTreeAnimation" and its text "Animation", which loops on the tree until the next cue. An
/// empty name leaves the tree as it is.
/// </summary>
public class AppleTree : Component
{
    /// <summary>The event the tree hears and the key of the animation's name.</summary>
    public const string EventName = "AppleTreeAnimation", AnimationKey = "Animation";

    public SkeletonPlayer? animator;

    private readonly Action<string, IDataProvider?> play;

    public AppleTree() => play = (_, data) => Play(data);

    protected override void Start() => EventDelegate.GetEvent(EventName).AddListener(play);

    protected override void OnDestroy() => EventDelegate.GetEvent(EventName).RemoveListener(play);

    private void Play(IDataProvider? data)
    {
        var clip = "";
        if (data is null || !data.Has(AnimationKey, ref clip) || string.IsNullOrEmpty(clip)) return;
        // An unknown clip is logged by the player and leaves the tree as it is.
        if (animator.IsAlive()) animator.SetAnimation(0, clip, true);
    }
}
