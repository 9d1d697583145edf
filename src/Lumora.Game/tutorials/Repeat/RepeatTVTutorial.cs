/*
 * Leads a cartoons need from seating the baby to the disk and the TV set. JobInner chooses the
 * target anew each frame, while the chosen disk and the grace timer carry over between frames. The
 * disk is local to one run, so a job stopped and started again waits out the grace afresh.
 */
using System.Collections;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tutorials.Repeat;

/// <summary>The cartoons hint: a baby onto the sofa first; then, after a grace of <see cref="GraceSeconds"/>, the disk, then the TV set.</summary>
public class RepeatTVTutorial : RepeatTutorialBase
{
    public const float GraceSeconds = 5f;

    public Baby? baby;
    public Sofa? sofa;
    public TVSet? tvSet;

    /// <summary>The grace left, in scaled seconds.</summary>
    public float timer;

    protected override bool IsAppropriateNeedInner(Need need) => need is TVNeed;

    protected override void InitInner()
    {
        baby = FindCharacter<Baby>("Baby");
        sofa = FindItem<Sofa>("Sofa");
        tvSet = FindItem<TVSet>("TVSet");
    }

    protected override IEnumerator JobInner()
    {
        var need = Need as TVNeed;
        var viewer = Need?.GetComponent<Baby>();
        Disk? disk = null;
        while (!NeedIsOver)
        {
            ClearTarget();
            if (NeedHasStarted)
            {
                // Runs once per job, when the need first names a disk; later frames must not
                // refill the timer.
                if (disk is null && need?.requiredObject is Disk chosen)
                {
                    disk = chosen;
                    timer = GraceSeconds;
                }
                if (viewer is not null && viewer.state != Baby.State.OnSofa) Point(viewer.state == Baby.State.OnHands ? sofa : viewer);
                else if (disk is not null)
                {
                    // Counts down only in frames where no baby has to be seated, so leaving the
                    // sofa halts the grace at its current value.
                    if (timer > 0f) timer -= Time.DeltaTime;
                    else if (Held<Disk>() is not null) Point(tvSet);
                    else Point(disk);
                }
            }
            yield return null;
        }
    }
}
