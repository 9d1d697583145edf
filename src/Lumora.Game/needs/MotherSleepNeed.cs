using System.Collections;
using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Needs;

/// <summary>
/// The mother is tired: from the start she slows down from full speed to <see cref="downgradeRate"/>
/// over <see cref="downgradeTime"/> s (half speed after 15 s by default) with tired idle and walk
/// clips (the tired walk from 80 % of the time), and every walk that does not end at the bed shows
/// a marker over it. Its countdown stands still, so tiredness never times out and pays the full
/// reward; lying down on the bed serves it. The dials are the bed's when the house has one. A
/// planned start that has passed is skipped.
/// </summary>
public class MotherSleepNeed : UseItemNeed
{
    public const string TiredIdle = "idle_tired", TiredRun = "run_tired", TiredWalk = "walk_tired";

    /// <summary>Seconds over which the mother slows down.</summary>
    public float downgradeTime = 15f;

    /// <summary>The final speed factor.</summary>
    public float downgradeRate = 0.5f;

    private readonly MotherArrivals arrivals;
    private Bed? _bed;
    private string? restIdle, restWalk;

    public MotherSleepNeed() => arrivals = new MotherArrivals(OnTargetReached);

    /// <summary>Seconds since the slow-down began.</summary>
    public float downgradeTimer { get; private set; }

    /// <summary>Set once the tired walk has been switched on.</summary>
    public bool walking { get; private set; }

    public override bool skipIfOverdued => true;

    public override Need Init(SceneObject? owner)
    {
        var instance = base.Init(owner);
        if (instance is MotherSleepNeed sleep && !ReferenceEquals(sleep, this))
        {
            sleep.downgradeRate = downgradeRate;
            sleep.downgradeTime = downgradeTime;
        }
        return instance;
    }

    /// <summary>The bed's dials when the house has a bed; the mother's own otherwise.</summary>
    public override void InitTimers()
    {
        var bed = Scene?.FindFirst<Bed>();
        if (bed is null)
        {
            base.InitTimers();
            return;
        }
        timerUI = bed.needTimer;
        if (timerUI.IsAlive())
        {
            timerUI.Show(settings.icon, settings.scale);
            timerUI.Hide();
            timerUI.progress.Value = 0f;
            greenLevel = timerUI.greenLevel;
            redLevel = timerUI.redLevel;
            if (timer is not null) timer.onUpdate += UpdateTimer;
        }
        prepareTimer = bed.prepareTimer;
    }

    /// <summary>Served at once, without the bed (a cheat or a script).</summary>
    public void SatisfyNeed()
    {
        if (done) return;
        Satisfy(true, false);
        FinalizeNeed(true);
    }

    public override void Apply(IModifier upgrade)
    {
        base.Apply(upgrade);
        if (upgrade.ID != Bed.UpgradeName || upgrade is not IHaveParameters<Parameter> parameters) return;
        useTime = parameters.GetParameterValue(Parameter.PrepareTime, useTime);
        happiness = parameters.GetParameterValue(Parameter.Happiness, happiness);
    }

    public override void StartHints()
    {
        _bed = ItemsManager.Instance.Get(Bed.UpgradeName) as Bed;
        arrivals.Listen();
    }

    public override void StopHints() => arrivals.Stop();

    /// <summary>Any walk that ends elsewhere than at the mother herself: a marker over the bed.</summary>
    public void OnTargetReached(SceneObject? target)
    {
        if (ReferenceEquals(target, SceneObject) || !_bed.IsAlive()) return;
        HintsManager.Instance.Hint(_bed.SceneObject, Vector2.Zero);
    }

    protected override void OnShouldStart()
    {
        base.OnShouldStart();
        // Tiredness does not run out: only a timer-reset booster starts the countdown again.
        PauseCountdown(true);
        if (GetComponent<Character>() is { } mother)
        {
            restIdle = mother.idleAnimation;
            restWalk = mother.walkAnimation;
            mother.idleAnimation = TiredIdle;
            mother.walkAnimation = TiredRun;
            mother.AnimationsChanged();
        }
        StartRoutine(SlowDown());
    }

    /// <summary>Back to full speed and the mother's own clips (the ones she had before she tired).</summary>
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        StopHints();
        if (GetComponent<Agent>() is { } agent) agent.speedMult = 1f;
        if (GetComponent<Character>() is { } mother && restIdle is not null)
        {
            mother.idleAnimation = restIdle;
            mother.walkAnimation = restWalk ?? mother.walkAnimation;
            mother.AnimationsChanged();
        }
    }

    private IEnumerator SlowDown()
    {
        var agent = GetComponent<Agent>();
        var mother = GetComponent<Character>();
        while (true)
        {
            downgradeTimer += Time.DeltaTime;
            var share = downgradeTime > 0f ? Math.Clamp(downgradeTimer / downgradeTime, 0f, 1f) : 1f;
            if (agent.IsAlive()) agent.speedMult = 1f + (downgradeRate - 1f) * share;
            if (!walking && share > 0.8f && mother.IsAlive())
            {
                mother.walkAnimation = TiredWalk;
                mother.AnimationsChanged();
                walking = true;
            }
            if (downgradeTimer >= downgradeTime) yield break;
            yield return null;
        }
    }
}
