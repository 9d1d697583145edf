using System.Collections;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Animation;

namespace Lumora.Game.Needs;

/// <summary>
/// The baby wants to sleep: put into the crib while the need runs, it falls asleep at once; already
/// in the crib when the need starts, it falls asleep by itself after <see cref="autoSleepTime"/>
/// unless the mother picks it up first. Asleep, it is served (the reward by the countdown's phase),
/// can be neither served nor picked up, and after <see cref="sleepTime"/> it wakes and the need is
/// finalized. The need takes no item: a lollipop offered is refused without a report (the lamp
/// serves it: the baby sleeps where it is, then the need is finalized).
/// </summary>
public class BabySleepNeed : ItemNeed
{
    /// <summary>The baby's sleeping animation; optional.</summary>
    public SkeletalSequenceSettings? sleepAnimation;

    /// <summary>Seconds the baby sleeps before the need is finalized.</summary>
    public float sleepTime = 10f;

    /// <summary>Seconds before a baby already in the crib falls asleep by itself.</summary>
    public float autoSleepTime = 2.5f;

    private RoutineHandle? fallingAsleep;
    private InterfaceCollect? pickUpWatched;
    private Action? pickedUp;
    private bool interfacesOff;

    /// <summary>The crib the baby sleeps in.</summary>
    public Crib? crib { get; private set; }

    /// <summary>The baby.</summary>
    public Baby? baby { get; private set; }

    /// <summary>True from falling asleep to waking up.</summary>
    public bool asleep { get; private set; }

    public override Need Init(SceneObject? owner)
    {
        var instance = base.Init(owner);
        if (instance is BabySleepNeed need && !ReferenceEquals(need, this))
        {
            need.sleepAnimation = sleepAnimation;
            need.sleepTime = sleepTime;
            need.autoSleepTime = autoSleepTime;
        }
        return instance;
    }

    protected override void OnStart()
    {
        base.OnStart();
        baby = FindBaby();
    }

    // Nothing is taken: the crib serves this need. The lollipop goes through the lamp instead.
    public override bool OnApply(Item item, Action<bool>? onFinish) => false;

    public override void StartHints()
    {
        base.StartHints();
        baby ??= FindBaby();
        if (baby.IsAlive() && baby.state == Baby.State.OnCrib) FallAsleepByItself();
    }

    /// <summary>The baby was put into <paramref name="into"/>: it sleeps at once while the need runs.</summary>
    public void ApplyCrib(Crib? into)
    {
        if (!into.IsAlive()) return;
        crib = into;
        if (started && !done) Sleep();
    }

    /// <summary>The lamp: the baby sleeps where it is, then the need is finalized.</summary>
    public override void SatisfyNeed(bool lollipop)
    {
        if (done) return;
        Sleep(lollipop);
    }

    public override void Remove()
    {
        Release();
        base.Remove();
    }

    protected override void OnDestroyed()
    {
        Release();
        base.OnDestroyed();
    }

    /// <summary>Wakes the baby: back to the crib's sit point, the need finalized, the baby usable again.</summary>
    public void WakeUp()
    {
        if (!asleep) return;
        asleep = false;
        if (crib.IsAlive() && baby.IsAlive()) crib.ApplySitPoint(baby.SceneObject);
        Interfaces(true);
        FinalizeNeed(true);
    }

    private void FallAsleepByItself()
    {
        crib = ItemsManager.Instance.Get<Crib>(Crib.RegistryName);
        StopFallingAsleep();
        fallingAsleep = StartRoutine(FallingAsleep());
        var collect = baby.IsAlive() ? baby.collector : null;
        if (!collect.IsAlive()) return;
        pickedUp ??= StopFallingAsleep;
        pickUpWatched = collect;
        collect.onStartInteraction.AddListener(pickedUp);
    }

    private IEnumerator FallingAsleep()
    {
        yield return new WaitSeconds(autoSleepTime);
        fallingAsleep = null;
        StopFallingAsleep();
        if (!done) Sleep();
    }

    // The mother starts to pick the baby up: it does not fall asleep.
    private void StopFallingAsleep()
    {
        if (fallingAsleep is { } routine) StopRoutine(routine);
        fallingAsleep = null;
        if (pickUpWatched.IsAlive() && pickedUp is not null) pickUpWatched.onStartInteraction.RemoveListener(pickedUp);
        pickUpWatched = null;
    }

    private void Sleep(bool lollipop = false)
    {
        if (done || asleep) return;
        StopFallingAsleep();
        Satisfy(true, lollipop);
        asleep = true;
        baby ??= FindBaby();
        if (baby.IsAlive())
        {
            if (crib.IsAlive() && baby.state == Baby.State.OnCrib) crib.ApplySleepPoint(baby.SceneObject);
            baby.PlayAnimation(sleepAnimation);
        }
        Interfaces(false);
        Invoke(nameof(WakeUp), sleepTime);
    }

    // Neither served nor picked up while asleep.
    private void Interfaces(bool on)
    {
        interfacesOff = !on;
        if (!baby.IsAlive()) return;
        if (baby.applier.IsAlive()) baby.applier.Enabled = on;
        if (baby.collector.IsAlive()) baby.collector.Enabled = on;
    }

    // A need taken away mid-sleep leaves a usable baby and no listeners behind.
    private void Release()
    {
        StopFallingAsleep();
        CancelInvoke(nameof(WakeUp));
        asleep = false;
        if (interfacesOff) Interfaces(true);
    }

    private Baby? FindBaby() =>
        GetComponent<Baby>() ?? CharactersManager.Instance.Get<Baby>(settings.character);
}
