using System.Collections;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Presentation.Animation;

namespace Lumora.Game.Tutorials.CustomSteps;

/// <summary>
/// Keeps a seated character seated after the tutorial's need: given "CurrentNeed", the need's
/// character neither walks off nor plays its win animation when the need ends, and once the next
/// animation its animator starts is over, it plays "SitAnimation". Only that one next animation is
/// followed. The character and the sit animation are kept on the asset, so the last record that
/// ran it wins. Lasts one frame.
/// </summary>
public sealed class CharacterDontStand : CustomTutorialStep
{
    [NonSerialized]
    public Character? character;

    [NonSerialized]
    public SkeletalSequenceSettings? sitAnimation;

    private SkeletalAnimator? followed;

    public override IEnumerator? CustomMethod(IDataProvider? data)
    {
        var need = data?.Get<Need>("CurrentNeed");
        if (need.IsAlive() && need.character is Character owner && owner.IsAlive())
        {
            character = owner;
            need.walkOnFinish = false;
            owner.playAnimOnSuccessNeed = false;
            Follow(owner.animator);
        }
        sitAnimation = data?.Get<SkeletalSequenceSettings>("SitAnimation");
        return null;
    }

    private void Follow(SkeletalAnimator? animator)
    {
        if (followed is not null) followed.onPlayAnimation -= OnPlayAnimation;
        followed = animator.IsAlive() ? animator : null;
        if (followed is not null) followed.onPlayAnimation += OnPlayAnimation;
    }

    /// <summary>The character's next animation: once it is over (or replaced), the sit animation plays.</summary>
    public void OnPlayAnimation(SkeletalSequence animation)
    {
        CustomDebug.Log("Play " + animation.settings);
        var animator = followed;
        Follow(null);
        animation.onFinish += () =>
        {
            if (sitAnimation is not null && animator.IsAlive()) animator.Play(sitAnimation, null);
        };
    }
}
