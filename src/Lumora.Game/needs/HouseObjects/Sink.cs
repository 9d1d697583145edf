using System.Collections;
using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Loop;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Core.Processes;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Audio;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The kitchen sink: the mother washes a dirty item in her hand. The wash is a process of the
/// process clock, so a tutorial's forced time and the game's pause reach it; it takes the item's
/// own <c>PrepareTime</c> (the sink's last own time for an item without one), divided once by the
/// "InstantWork" booster's speed. While she washes the drop buttons do nothing; at the end the
/// item is clean and "OnItemWashed" is raised once. A broken sink (its hose) cannot be tapped.
/// </summary>
public class Sink : Item, IApplyItem, IUpdatable, IModifiable
{
    public const string WashLoopSound = "mechanics_wash_item_loop", PickupSound = "mechanics_pickup_item";

    /// <summary>The wash time of an item that carries none, before any wash.</summary>
    public const float DefaultPrepareTime = 2.5f;

    public const float DefaultWorkSpeed = 2f;

    public TimerUI? timerUI;

    public SkeletalSequenceSettings? useAnimation;

    public SceneObject? standPoint;

    /// <summary>The running water, shown while an item is washed; optional.</summary>
    public SceneObject? washingLook;

    /// <summary>Trace every process tick.</summary>
    public bool log;

    /// <summary>Set while the hose is broken.</summary>
    public bool broken;

    /// <summary>Time left of the wash in progress.</summary>
    [NonSerialized] public float timer;

    /// <summary>The item being washed; none when idle.</summary>
    [NonSerialized] public Item? currentItem;

    private readonly WorkTime work = new(DefaultPrepareTime, DefaultWorkSpeed);
    private readonly EventDelegate onWashed = Player.ItemWashedEventName;
    private readonly AllowanceChecker dropForbidder;
    private readonly ApplianceDialSignals signals;
    private bool forbidding;
    private Action<bool>? pendingFinish;

    // The undivided time of the last wash: an item without a time of its own is washed as long.
    private float ownTime = DefaultPrepareTime;
    private Engine.Routines.RoutineHandle? washing;

    public Sink()
    {
        dropForbidder = new AllowanceChecker(OnTryDropItem, false);
        signals = new ApplianceDialSignals("Sink", () => timerUI);
    }

    /// <summary>The seconds the current (or last) wash takes.</summary>
    public float prepareTime { get; private set; } = DefaultPrepareTime;

    public bool instantWork => work.instantWork;

    public float workSpeed => work.workSpeed;

    public override bool isActive => !broken && !inUse;

    public UpdateType UpdateType => UpdateType.Normal;

    public float DeltaTime { get; private set; }

    public override void OnStart()
    {
        CustomDebug.LogError("[Items] Start sink");
        ProcessUpdater.Add(this, prepareTime);
        signals.Start();
        UpgradesSystem.Instance.RegisterUpgradable(this);
    }

    /// <summary>Starts washing <paramref name="item"/> when it is dirty and the sink is free.</summary>
    public bool Apply(Item? item, Action<bool> onFinish)
    {
        if (inUse || broken || !item.IsAlive()) return false;
        if (!DirtyComponent.IsDirty(item)) return false;
        CustomDebug.Log("Apply " + item);
        inUse = true;
        pendingFinish = onFinish;
        washing = StartRoutine(Wash(item));
        return true;
    }

    public bool CanApplyItem(Item? item, Vector3 fromPoint) => false;

    /// <summary>The washed item stays in the mother's hand.</summary>
    public bool RemoveItem() => false;

    public void OnUpdate(float deltaTime)
    {
        if (log) CustomDebug.Log("Update " + this + " " + deltaTime + " " + (currentItem is not null ? "True" : "False") + " " + timer);
        DeltaTime = deltaTime;
        if (currentItem is null) return;
        timer -= deltaTime;
        if (timerUI.IsAlive()) timerUI.progress.Value = Progress;
        if (timer <= 0f)
        {
            currentItem = null;
            if (timerUI.IsAlive()) timerUI.Hide();
        }
    }

    public void Apply(IModifier upgrade) => work.ApplyInstantWork(upgrade);

    public override void Reset()
    {
        base.Reset();
        work.Reset();
        broken = false;
        prepareTime = DefaultPrepareTime;
        ownTime = DefaultPrepareTime;
        ProcessUpdater.Add(this, prepareTime);
        if (washing is { } routine) StopRoutine(routine);
        washing = null;
        // The interaction waiting on an abandoned wash fails rather than holding up her queue.
        Finish(false);
        inUse = false;
        currentItem = null;
        if (timerUI.IsAlive()) timerUI.Hide();
        ShowWashing(false);
        SFXPlayer.Stop(SFXLibrary.GetClip(WashLoopSound));
        AllowDrops();
        UpgradesSystem.Instance.ApplyUpgrades(this);
    }

    public void Broke() => broken = true;

    public void Repair() => broken = false;

    /// <summary>The drop forbidder's check: no drops while washing.</summary>
    public bool OnTryDropItem(string name, IDataProvider? data) => false;

    protected override void OnDestroy()
    {
        AllowDrops();
        signals.Disconnect();
        ProcessUpdater.Remove(this);
        UpgradesSystem.Instance.UnRegisterUpgradable(this);
        base.OnDestroy();
    }

    private float Progress => prepareTime > 0f ? Math.Clamp(prepareTime - timer, 0f, prepareTime) / prepareTime : 1f;

    private IEnumerator Wash(Item item)
    {
        var mother = item.owner;
        var character = mother.IsAlive() ? mother.GetComponent<Character>() : null;
        if (character.IsAlive()) character.Look(-1);
        if (mother.IsAlive() && standPoint.IsAlive()) mother.Transform.Position = standPoint.Transform.Position;
        Permissions.AddForbider(Player.DropPermission, dropForbidder);
        forbidding = true;
        SFXPlayer.Play(WashLoopSound, true, true, 1f, 0);
        ShowWashing(true);
        SkeletalSequence? animation = null;
        if (mother.IsAlive())
            mother.PlayAnimation(useAnimation, running => animation = running, () => { if (character.IsAlive()) character.Look(1); });

        // The item's own time is taken undivided, so the booster divides each wash exactly once.
        var own = item.GetComponent<IHaveParameters<Parameter>>() is { } parameters
            ? parameters.GetParameterValue(Parameter.PrepareTime, ownTime)
            : LogNoParameters();
        ownTime = own;
        yield return null;
        prepareTime = work.Divide(own);
        ProcessUpdater.Remove(this);
        ProcessUpdater.Add(this, prepareTime);
        CustomDebug.Log("Prepare time " + prepareTime);

        timer = prepareTime;
        if (prepareTime > 0f)
        {
            currentItem = item;
            if (timerUI.IsAlive()) timerUI.Show(null, 1f);
            while (currentItem is not null) yield return null;
        }

        animation?.Exit();
        washing = null;
        if (item.IsAlive())
        {
            item.GetComponent<DirtyComponent>()?.SetDirty(false);
            onWashed.Trigger(item.Data ?? new DataBox("Item", item));
        }
        ShowWashing(false);
        SFXPlayer.Stop(SFXLibrary.GetClip(WashLoopSound));
        SFXPlayer.Play(PickupSound, false, true, 1f, 0);
        AllowDrops();
        inUse = false;
        Finish(true);
    }

    private void Finish(bool result)
    {
        var done = pendingFinish;
        pendingFinish = null;
        done?.Invoke(result);
    }

    private float LogNoParameters()
    {
        CustomDebug.LogError("Parameters id null");
        return ownTime;
    }

    private void ShowWashing(bool on)
    {
        if (washingLook.IsAlive()) washingLook.SetActive(on);
    }

    private void AllowDrops()
    {
        if (!forbidding) return;
        Permissions.RemoveForbider(Player.DropPermission, dropForbidder);
        forbidding = false;
    }
}
