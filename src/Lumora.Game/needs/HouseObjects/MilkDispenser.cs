using System.Collections;
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Loop;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Core.Processes;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The milk dispenser, found by the name "MilkDispenser": the mother puts a bottle on it and it
/// fills the bottle as a work process of the process clock (<see cref="DefaultPrepareTime"/> s;
/// its upgrade "MilkDispencer" brings its own time, and the "InstantWork" booster divides that
/// time exactly once, whichever comes first). The cap is closed while it fills; once full, the
/// bottle can be collected and a tap on the dispenser reaches it. One bottle at a time.
/// </summary>
public class MilkDispenser : Item, IApplyItem, IUpdatable, IModifiable, IAppearable
{
    /// <summary>The name the dispenser is found by.</summary>
    public const string RegistryName = "MilkDispenser";

    /// <summary>The identifier of the dispenser's upgrades (spelled so).</summary>
    public const string UpgradeName = "MilkDispencer";

    public const float DefaultPrepareTime = 2.5f, DefaultWorkSpeed = 2f;

    private static readonly WaitSeconds capOpening = new(0.5f);

    /// <summary>Where the bottle stands while it is filled.</summary>
    public SceneObject? placePoint;

    /// <summary>The dispenser's progress dial; optional.</summary>
    public TimerUI? timerUI;

    /// <summary>The dispenser's pictures; the cap shows closed while filling, open otherwise. Each optional.</summary>
    public SpriteRenderer? body, capOpen, capClosed;

    /// <summary>Which interface a tap on the dispenser reaches: its own apply-item interface, or the full bottle's collect interface.</summary>
    public AbilityInterfaceProvider? provider;

    private readonly WorkTime work = new(DefaultPrepareTime, DefaultWorkSpeed);
    private readonly Action bottleTaked;
    private RoutineHandle? filling;

    // True once the bottle stands on the dispenser and its fill time runs.
    private bool placed;

    public MilkDispenser() => bottleTaked = BottleTaked;

    /// <summary>The fill time now.</summary>
    public float prepareTime => work.PrepareTime;

    public bool instantWork => work.instantWork;

    public float workSpeed => work.workSpeed;

    /// <summary>Fill time left.</summary>
    public float timer { get; private set; }

    /// <summary>The bottle on the dispenser; none when empty.</summary>
    public MilkBottle? currentBottle { get; private set; }

    public UpdateType UpdateType => UpdateType.Normal;

    public float DeltaTime { get; private set; }

    public override void OnStart()
    {
        base.OnStart();
        ProcessUpdater.Add(this, prepareTime);
        if (Scene is not null) UpgradesSystem.Instance.RegisterUpgradable(this);
    }

    protected override void OnDestroy()
    {
        ProcessUpdater.Remove(this);
        if (UpgradesSystem.Exists) UpgradesSystem.Instance.UnRegisterUpgradable(this);
        base.OnDestroy();
    }

    /// <summary>A bottle is on the dispenser and it is full.</summary>
    public bool CheckBottleIsFull() => currentBottle.IsAlive() && currentBottle.full;

    /// <summary>Puts the bottle <paramref name="item"/> (empty or full, clean or dirty) on the dispenser; false for anything else or while a bottle is on it.</summary>
    public bool Apply(Item? item, Action<bool> onFinish)
    {
        if (currentBottle.IsAlive() || !item.IsAlive() || item is not MilkBottle bottle) return false;
        // Claimed now: a second bottle in the same frame is refused.
        currentBottle = bottle;
        filling = StartRoutine(Fill(bottle));
        onFinish?.Invoke(true);
        return true;
    }

    public bool CanApplyItem(Item? item, Vector3 fromPoint) => false;

    /// <summary>The fill routine takes the bottle out of the hand itself.</summary>
    public bool RemoveItem() => false;

    /// <summary>One tick of the process clock: the fill advances; a full bottle can be collected.</summary>
    public void OnUpdate(float deltaTime)
    {
        DeltaTime = deltaTime;
        var bottle = currentBottle;
        if (!bottle.IsAlive() || !placed) return;
        timer -= deltaTime;
        var time = prepareTime;
        if (timerUI.IsAlive()) timerUI.progress.Value = time > 0f ? Math.Clamp(time - timer, 0f, time) / time : 1f;
        if (timer > 0f) return;
        bottle.Full(true);
        if (bottle.GetComponent<InterfaceCollect>() is { } collect) collect.Enabled = true;
        if (provider.IsAlive()) provider.SetInterface(bottle.GetComponent<InterfaceCollect>());
        if (timerUI.IsAlive()) timerUI.Hide();
    }

    /// <summary>The full bottle is being taken: the dispenser is empty again and a tap reaches its own interface.</summary>
    public void BottleTaked()
    {
        CustomDebug.Log("[Milk] Taked " + (currentBottle is not null ? "True" : "False"));
        if (currentBottle is null) return;
        currentBottle.onBeforeTake.RemoveListener(bottleTaked);
        currentBottle = null;
        placed = false;
        if (provider.IsAlive()) provider.SetInterface(GetComponent<InterfaceApplyItem>());
    }

    public void Apply(IModifier upgrade)
    {
        if (work.ApplyInstantWork(upgrade))
        {
            Retime();
            return;
        }
        if (upgrade.ID != UpgradeName) return;
        work.ApplyOwn(upgrade);
        Retime();
        var animate = UpgradeTransition.TakeAnimate(upgrade);
        var open = UpgradeTransition.Sprite(upgrade, Parameter.Image1);
        var closed = UpgradeTransition.Sprite(upgrade, Parameter.Image2);
        var picture = UpgradeTransition.Sprite(upgrade, Parameter.Image);
        if (!animate)
        {
            Paint(capOpen, open);
            Paint(capClosed, closed);
            Paint(body, picture);
            return;
        }
        if (closed is not null && capClosed.IsAlive())
            UpgradeTransition.Run(capClosed, closed, true, () => Paint(capClosed, closed), () => Paint(capOpen, open));
        else Paint(capOpen, open);
        if (picture is not null && body.IsAlive()) UpgradeTransition.Run(body, picture, true, () => Paint(body, picture), null);
    }

    void IModifiable.Reset()
    {
        work.Reset();
        Retime();
    }

    /// <summary>
    /// The item registry's reset: the built-in times, the bottle on the dispenser destroyed, the dial
    /// hidden and the fill stopped, then every modifier in force again.
    /// </summary>
    public override void Reset()
    {
        base.Reset();
        work.Reset();
        Retime();
        inUse = false;
        if (filling is { } routine) StopRoutine(routine);
        filling = null;
        if (currentBottle.IsAlive())
        {
            currentBottle.onBeforeTake.RemoveListener(bottleTaked);
            Scene?.Destroy(currentBottle.SceneObject);
        }
        currentBottle = null;
        placed = false;
        timer = 0f;
        if (timerUI.IsAlive()) timerUI.Hide();
        ShowCap(open: true);
        if (provider.IsAlive()) provider.SetInterface(GetComponent<InterfaceApplyItem>());
        if (Scene is not null) UpgradesSystem.Instance.ApplyUpgrades(this);
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        UpgradesSystem.Instance.RegisterUpgradable(this);
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        UpgradesSystem.Instance.UnRegisterUpgradable(this);
    }

    public void ShowVFX(Action? onMiddle, Action? onFinish)
    {
        UpgradeTransition.Run(capClosed, null, false, onMiddle, onFinish);
        UpgradeTransition.Run(body, null, false, null, null);
    }

    private IEnumerator Fill(MilkBottle bottle)
    {
        CustomDebug.Log("[Milk] Apply " + bottle);
        yield return null;
        if (!bottle.IsAlive())
        {
            currentBottle = null;
            filling = null;
            yield break;
        }
        if (bottle.owner is { } holder && holder.IsAlive()) holder.RemoveItem(bottle);
        if (placePoint.IsAlive())
        {
            bottle.Transform.Position = placePoint.Transform.Position;
            bottle.Transform.Rotation = placePoint.Transform.Rotation;
        }
        bottle.SceneObject.SetActive(true);
        ShowCap(open: false);
        var collect = bottle.GetComponent<InterfaceCollect>();
        if (collect is not null) collect.Enabled = false;
        timer = prepareTime;
        if (timerUI.IsAlive()) timerUI.Show(null, 1f);
        bottle.onBeforeTake.RemoveListener(bottleTaked);
        bottle.onBeforeTake.AddListener(bottleTaked);
        placed = true;
        // The first tick shows the bottle full at once when the fill takes no time.
        while (timerUI.IsAlive() ? timerUI.IsShown : !bottle.full) yield return null;
        ShowCap(open: true);
        yield return capOpening;
        filling = null;
    }

    private void Retime()
    {
        ProcessUpdater.Remove(this);
        ProcessUpdater.Add(this, prepareTime);
    }

    private void ShowCap(bool open)
    {
        if (capOpen.IsAlive()) capOpen.Enabled = open;
        if (capClosed.IsAlive()) capClosed.Enabled = !open;
    }

    private static void Paint(SpriteRenderer? renderer, Sprite? picture)
    {
        if (picture is not null && renderer.IsAlive()) renderer.Sprite = picture;
    }
}
