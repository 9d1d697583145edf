using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Presentation.Animation;

namespace Lumora.Game.Characters;

/// <summary>
/// Barry: while he sits (his wandering is disabled) a need is scheduled without waiting for his
/// animator, and when it is finalized his seated loop plays again without its opening clip.
/// </summary>
public class Barry : Character
{
    public override void OnScheduleNeed(IDataProvider data)
    {
        if (GetComponent<RandomWalk>() is not { Enabled: false }) return;
        var resume = animator.IsAlive() && animator.currSettings is { } current ? CopyOf(current) : null;
        if (resume is { clips.Count: 3 }) resume.clips.RemoveAt(0);
        skipCheckAnimatorBusy = true;
        if (data?.Get<Need?>("Need") is not { } need) return;

        void OnFinalized(bool success)
        {
            need.OnFinalized -= OnFinalized;
            if (resume is not null && animator.IsAlive()) animator.Play(resume, null);
        }
        need.OnFinalized += OnFinalized;
    }

    // The animator's settings are a loaded asset; the shortened loop is a run-time copy of it.
    private static SkeletalSequenceSettings CopyOf(SkeletalSequenceSettings source) => new()
    {
        Name = source.Name,
        clips = new List<Lumora.Engine.Animation.Skeletal.SkeletalClip>(source.clips),
        loop = source.loop,
        speed = source.speed,
        loopFrom = source.loopFrom,
        loopTo = source.loopTo,
        startSettings = source.startSettings,
        loopSettings = source.loopSettings,
        endSettings = source.endSettings,
    };
}
