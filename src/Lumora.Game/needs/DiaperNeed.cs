using System.Collections;
using System.Numerics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Loop;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Core.Processes;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Audio;
using Timer = Lumora.Game.Core.Loop.Timer;

namespace Lumora.Game.Needs;

/// <summary>
/// The baby wants a fresh diaper: laid on the changing table, it is changed with a diaper from the
/// box. The change is a work process of the process clock (<see cref="DefaultPrepareTime"/> s, its
/// own time from the "Pampers" upgrade, divided once by the "InstantWork" booster) shown on the
/// baby's work dial while the mother plays her changing animation. Once a change has begun the
/// countdown can no longer fail the need (its phase still sets the reward); at the change's end
/// the need is served, the mother picks the baby up again and the need is finalized 2 s later.
/// The baby takes items for it only on the table (elsewhere only the magic lollipop).
/// </summary>
public class DiaperNeed : ItemNeed
{
    public const float DefaultPrepareTime = 2.5f, DefaultWorkSpeed = 2f;

    /// <summary>The loop played during a change.</summary>
    public const string ChangeSound = "mechanics_change_diaper_loop";

    private static readonly WaitSeconds finalizeDelay = new(2f);

    /// <summary>The mother's changing animation; optional.</summary>
    public SkeletalSequenceSettings? anim;

    private readonly WorkTime work = new(DefaultPrepareTime, DefaultWorkSpeed);
    private ApplianceDialSignals? signals;
    private SkeletalSequence? currentAnimation;
    private Timer? diaperTimer;
    private bool servedOnce;
    private BabyTable? table;
    private DiapersBox? diapers;
    private BabyChair? chair;
    private MotherArrivals? arrivals;
    private Baby? baby;

    /// <summary>True from the start of a change.</summary>
    public bool changing { get; private set; }

    /// <summary>The seconds the change takes now.</summary>
    public float prepareTime => work.PrepareTime;

    public bool instantWork => work.instantWork;

    public float workSpeed => work.workSpeed;

    public override string WaitTimeUpgradeName => DiapersBox.UpgradeName;

    // Never volunteers; the baby is offered the diaper through the table.
    public override bool CanApplyItem(Item item, Vector3 fromPoint) => false;

    public override Need Init(SceneObject? owner)
    {
        var instance = base.Init(owner);
        if (instance is DiaperNeed need && !ReferenceEquals(need, this)) need.anim = anim;
        if (instance.character is Character owned) owned.playAnimOnSuccessNeed = false;
        else if (!ReferenceEquals(instance, this)) CustomDebug.LogError("????????????????????");
        return instance;
    }

    protected override void OnStart()
    {
        CustomDebug.LogWarning("Start need");
        signals = new ApplianceDialSignals("DiaperNeed", () => prepareTimer);
        signals.Start();
    }

    protected override void OnDestroyed()
    {
        if (character is Character owned && owned.IsAlive()) owned.playAnimOnSuccessNeed = true;
        signals?.Disconnect();
        StopChange();
        StopHints();
        base.OnDestroyed();
    }

    public override void Remove()
    {
        StopChange();
        base.Remove();
    }

    // A change under way cannot be failed by the countdown; the countdown's phase still counts.
    protected override void OnTimeIsUp()
    {
        if (changing) return;
        base.OnTimeIsUp();
    }

    /// <summary>Served now (the lamp too), finalized 2 s later.</summary>
    public override void SatisfyNeed(bool lollipop)
    {
        if (done) return;
        Satisfy(true, lollipop);
        StartRoutine(FinalizeLater());
    }

    public override bool OnApply(Item item, Action<bool>? onFinish)
    {
        var isDiaper = item is Diaper;
        CustomDebug.LogWarning("OnApply " + (started ? "True" : "False") + " " + item + " " + (isDiaper ? "True" : "False"));
        if (!item.IsAlive() || !started || done || changing || !isDiaper) return false;
        var mother = item.owner;
        var changingTable = ItemsManager.Instance.Get<BabyTable>(BabyTable.RegistryName);
        if (mother.IsAlive() && changingTable.IsAlive() && changingTable.standPoint.IsAlive())
            mother.Transform.Position = changingTable.standPoint.Transform.Position;
        StartChange(mother, onFinish);
        return true;
    }

    public override void Apply(IModifier upgrade)
    {
        base.Apply(upgrade);
        if (work.ApplyInstantWork(upgrade)) return;
        if (upgrade.ID != DiapersBox.UpgradeName) return;
        var parameters = upgrade as IHaveParameters<Parameter>;
        if (parameters is null) return;
        settings.icon = parameters.GetParameterValue(Parameter.Icon, settings.icon);
        work.ApplyOwn(upgrade);
        happiness = parameters.GetParameterValue(Parameter.Happiness, happiness);
    }

    private void StartChange(Player? mother, Action<bool>? onFinish)
    {
        StartSatisfying();
        changing = true;
        // The interaction is reported once: by the take of the baby, or here when that take fails.
        var reported = false;
        void Report(bool result)
        {
            if (reported) return;
            reported = true;
            onFinish?.Invoke(result);
        }
        if (mother.IsAlive()) mother.PlayAnimation(anim, running => currentAnimation = running, () => TakeBabyBack(mother, Report));
        else Report(false);

        var time = prepareTime;
        diaperTimer = new Timer(time, UpdateType.Normal, 0f);
        var changeTimer = diaperTimer;
        changeTimer.onUpdate += () =>
        {
            if (prepareTimer.IsAlive()) prepareTimer.progress.Value = changeTimer.progress;
        };
        changeTimer.onTimeIsUp += ChangeDone;
        ProcessUpdater.Add(changeTimer, time);
        if (time > 0f && prepareTimer.IsAlive())
        {
            prepareTimer.Show(settings.icon, settings.scale);
            prepareTimer.progress.Value = 0f;
        }
        SFXPlayer.Stop(SFXLibrary.GetClip(ChangeSound));
        SFXPlayer.Play(ChangeSound, true, true, 1f, 0);
        // A change of no time is over at once.
        if (!(time > 0f)) ChangeDone();
    }

    private void TakeBabyBack(Player mother, Action<bool> report)
    {
        var babyItem = GetComponent<Baby>()?.Item;
        try
        {
            if (!mother.TakeItem(babyItem, report, false, 0)) report(false);
        }
        catch (Exception e)
        {
            Lumora.Engine.Diagnostics.Log.Error("Exception: " + e);
            report(false);
        }
    }

    private void ChangeDone()
    {
        if (servedOnce) return;
        servedOnce = true;
        var running = currentAnimation;
        currentAnimation = null;
        running?.Exit();
        if (prepareTimer.IsAlive()) prepareTimer.Hide();
        SFXPlayer.Stop(SFXLibrary.GetClip(ChangeSound));
        if (diaperTimer is not null) ProcessUpdater.Remove(diaperTimer);
        SatisfyNeed(false);
    }

    private void StopChange()
    {
        if (diaperTimer is not null)
        {
            ProcessUpdater.Remove(diaperTimer);
            diaperTimer.onTimeIsUp -= ChangeDone;
            diaperTimer = null;
        }
        if (changing && !servedOnce) SFXPlayer.Stop(SFXLibrary.GetClip(ChangeSound));
    }

    private IEnumerator FinalizeLater()
    {
        yield return finalizeDelay;
        FinalizeNeed(true);
    }

    public override void StartHints()
    {
        table = ItemsManager.Instance.Get<BabyTable>(BabyTable.RegistryName);
        diapers = Scene?.FindFirst<DiapersBox>();
        chair = ItemsManager.Instance.Get<BabyChair>(BabyChair.RegistryName);
        baby = GetComponent<Baby>();
        arrivals ??= new MotherArrivals(OnTargetReached);
        arrivals.Listen();
    }

    public override void StopHints()
    {
        arrivals?.Stop();
    }

    /// <summary>Where the mother's walk ended: points her to the box, her hands or the baby.</summary>
    public void OnTargetReached(SceneObject? target)
    {
        var player = arrivals?.Mother;
        if (!target.IsAlive() || !player.IsAlive()) return;
        var hints = HintsManager.Instance;
        if (baby.IsAlive() && ReferenceEquals(target, baby.SceneObject))
        {
            if (player.IsHandsContainsItemOfType<Lollipop>()) return;
            if (baby.state == Baby.State.OnTable && !changing && diapers.IsAlive()) hints.Hint(diapers.SceneObject, Vector2.Zero);
            else if (baby.state == Baby.State.OnChair && player.IsHandsFull) hints.HintOnMothersHands();
        }
        else if (diapers.IsAlive() && ReferenceEquals(target, diapers.SceneObject))
        {
            if (player.IsHandsFull && !player.IsHandsContainsItemOfType<Diaper>()) hints.HintOnMothersHands();
        }
        else if (table.IsAlive() && ReferenceEquals(target, table.SceneObject) && baby.IsAlive())
        {
            var carried = baby.Item is { } own && (ReferenceEquals(player.leftHand, own) || ReferenceEquals(player.rightHand, own));
            if (!carried && baby.state != Baby.State.OnTable) hints.Hint(baby.SceneObject, Vector2.Zero);
        }
    }
}
