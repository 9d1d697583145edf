using System.Collections;
using System.Numerics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Audio;

namespace Lumora.Game.Needs;

/// <summary>
/// A family member (at the places marked with its name and "Cartoons") or the baby wants to watch
/// a cartoon: when it sits, a hidden disk is chosen; the mother finds it and puts it into the TV
/// set. A grown-up on a seat may watch at once, the baby once the mother has put her on the sofa.
/// The set plays the disk for <see cref="watchTime"/> s while the character's work dial fills, then
/// the character gets up. No disk left serves the need at once (finalized 2 s later); dropping the
/// chosen disk fails it. The waiting time is the sofa's upgrade, the reward the TV set's.
/// </summary>
public class TVNeed : HiddenObjectNeed
{
    private static readonly WaitSeconds sitDown = new(1.5f);
    private static readonly WaitSeconds noDisk = new(2f);

    public SkeletalSequenceSettings? sitIdleAnimation, watchAnimation, standUpAnimation;

    /// <summary>Sound-library names: looped while waiting, played once when the waiting ends.</summary>
    public string waitingSFX = "", watchingSFX = "";

    /// <summary>Seconds of watching.</summary>
    public float watchTime = 1.5f;

    /// <summary>The disk asked for by its object name; any disk when empty.</summary>
    public string diskName = "";

    /// <summary>Names of needs right after which this one may not be drawn.</summary>
    public List<string> cantBeNext = new();

    private readonly Action<Disk> startWatching;
    private readonly Func<Disk, bool> canWatch;
    private TVSet? tvSet;
    private MyAudioSource? sound;
    private bool playsCartoon;

    public TVNeed()
    {
        startWatching = OnStartWatching;
        canWatch = IfCanWatchDisk;
    }

    /// <summary>Whether the character is seated and may watch (the baby: put on the sofa).</summary>
    public bool sitting { get; set; }

    /// <summary>The seat's stand point from the place.</summary>
    public SceneObject? seatPoint { get; private set; }

    /// <summary>True while the routine waits (for the cartoon, or for an animation to end).</summary>
    public bool waiting { get; private set; }

    public override string category => "Disk";

    public override string WaitTimeUpgradeName => Sofa.UpgradeName;

    public override Need Init(SceneObject? owner)
    {
        var instance = base.Init(owner);
        if (instance is TVNeed tv && !ReferenceEquals(tv, this))
        {
            tv.sitIdleAnimation = sitIdleAnimation;
            tv.watchAnimation = watchAnimation;
            tv.standUpAnimation = standUpAnimation;
            tv.waitingSFX = waitingSFX;
            tv.watchingSFX = watchingSFX;
            tv.watchTime = watchTime;
            tv.diskName = diskName;
            tv.cantBeNext = new List<string>(cantBeNext);
            tv.PlaceMark = Character + "Cartoons";
        }
        return instance;
    }

    /// <summary>The TV set's check: this seated character's own disk may start.</summary>
    public virtual bool IfCanWatchDisk(Disk disk) => sitting && requiredObject is not null && ReferenceEquals(disk, requiredObject);

    /// <summary>The TV set started <paramref name="disk"/>: the need whose disk it is is served.</summary>
    public void OnStartWatching(Disk disk)
    {
        Lumora.Engine.Diagnostics.Log.Info("Apply " + (disk is null ? "null" : disk.Name) + " " + started + " " + done);
        if (!started || !disk.IsAlive() || !IsRequiredObject(disk)) return;
        playsCartoon = true;
        StartSatisfying();
        SatisfyNeed(false);
    }

    public override bool CanBeNext(string? prev) => prev != Name && (prev is null || !cantBeNext.Contains(prev));

    public override void ApplyTargetPointParameters(IHaveParameters<Parameter>? parameters)
    {
        Lumora.Engine.Diagnostics.Log.Info("[TVNeed] Apply target point parameters");
        base.ApplyTargetPointParameters(parameters);
        if (parameters is null) return;
        seatPoint = parameters.GetParameterValue<SceneObject?>(Parameter.StandPoint, null);
        Lumora.Engine.Diagnostics.Log.Info("[TVNeed] TV Wait time " + settings.duration);
    }

    /// <summary>The disk goes into the TV set, never to the character.</summary>
    public override bool OnApply(Item item, Action<bool>? onFinish) => false;

    public override void SatisfyNeed(bool lollipop)
    {
        if (done) return;
        ReleaseObject();
        Satisfy(true, lollipop);
        SetWaitForTake(true);
        waiting = false;
    }

    public override void Apply(IModifier upgrade)
    {
        base.Apply(upgrade);
        if (upgrade.ID == TVSet.UpgradeName && upgrade is IHaveParameters<Parameter> parameters)
            happiness = parameters.GetParameterValue(Parameter.Happiness, happiness);
    }

    public override void Remove()
    {
        base.Remove();
        SetFigureOrder(0);
        SetWaitForTake(false);
    }

    public override void OnTargetReached(SceneObject? target)
    {
        if (!target.IsAlive() || !player.IsAlive()) return;
        var set = TV;
        if (ReferenceEquals(target, SceneObject)) CharacterCheck(set);
        else if (set.IsAlive() && ReferenceEquals(target, set.SceneObject)) TVCheck(set);
        else if (HiddenObjectAt(target) is { } o) HiddenObjectCheck(o);
    }

    protected override void OnTimeIsUp()
    {
        ReleaseObject();
        Satisfy(false, false);
        waiting = false;
    }

    protected override void OnShouldStart() => StartRoutine(Job());

    /// <summary>Gone while its cartoon plays (a level reset): the set is not left playing and refusing disks.</summary>
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        StopCartoon();
        Unhook();
        SetWaitForTake(false);
        sound?.Stop();
    }

    private TVSet? TV => tvSet.IsAlive() ? tvSet : ItemsManager.Instance.Get("TVSet") as TVSet ?? TVSet.instance;

    private void StopCartoon()
    {
        // Only its own cartoon: after a reset the set may already play someone else's.
        if (playsCartoon && tvSet.IsAlive() && ReferenceEquals(tvSet.playingDisk, requiredObject)) tvSet.StopWatching();
        playsCartoon = false;
    }

    private void Unhook()
    {
        if (!tvSet.IsAlive()) return;
        tvSet.onStartWatching -= startWatching;
        tvSet.RemoveChecker(canWatch);
    }

    private IEnumerator Job()
    {
        yield return null;
        requiredObject = Require(diskName);
        if (requiredObject is null)
        {
            Satisfy(true, false);
            yield return noDisk;
            FinalizeNeed(true);
            yield break;
        }

        Transform.Position += new Vector3(0f, 0.005f, 0f);
        SetFigureOrder(-2);
        var animator = GetComponent<Character>()?.animator;
        SkeletalSequence? current = null;
        var currentEnded = false;
        if (animator.IsAlive() && sitIdleAnimation is not null)
        {
            animator.Transform.LocalScale = seatPoint.IsAlive() ? seatPoint.Transform.LocalScale : Vector3.One;
            current = animator.Play(sitIdleAnimation, () =>
            {
                currentEnded = true;
                waiting = false;
            });
            yield return sitDown;
        }

        ListenToDrops();
        tvSet = TV;
        if (tvSet.IsAlive())
        {
            tvSet.onStartWatching -= startWatching;
            tvSet.onStartWatching += startWatching;
            tvSet.AddChecker(canWatch);
        }
        settings.icon = requiredObject.icon;
        base.OnShouldStart();
        // A grown-up sits down on a seat by himself; the baby is seated by the sofa.
        if (seatPoint.IsAlive()) sitting = true;
        if (!string.IsNullOrEmpty(waitingSFX)) sound = SFXPlayer.Play(waitingSFX, true, true, 1f, 0);
        waiting = true;
        while (waiting) yield return null;

        sound?.Stop();
        if (!string.IsNullOrEmpty(watchingSFX)) sound = SFXPlayer.Play(watchingSFX, false, true, 1f, 0);
        if (satisfied)
        {
            if (watchAnimation is not null && animator.IsAlive() && animator.Play(watchAnimation, () =>
                {
                    currentEnded = true;
                    waiting = false;
                }) is { } watching)
            {
                waiting = true;
                current = watching;
                currentEnded = false;
            }
            var dial = prepareTimer;
            if (dial.IsAlive())
            {
                if (tvSet.IsAlive() && tvSet.waitingTimerPos.IsAlive()) dial.Transform.Position = tvSet.waitingTimerPos.Transform.Position;
                dial.Show(null, 1f);
            }
            for (var t = 0f; t < watchTime; t += Time.DeltaTime)
            {
                if (dial.IsAlive()) dial.progress.Value = t / watchTime;
                yield return null;
            }
            if (dial.IsAlive()) dial.Hide();
            StopCartoon();
        }

        sound?.Stop();
        if (standUpAnimation is not null && animator.IsAlive() && animator.Play(standUpAnimation, () => waiting = false) is not null) waiting = true;
        else if (current is not null && !currentEnded && !current.outdated)
        {
            // The seated (or watching) sequence loops until told to end; left playing it would keep the
            // character seated and its animator busy, so the next need could never start.
            waiting = true;
            current.Exit();
        }
        else waiting = false;
        Lumora.Engine.Diagnostics.Log.Info("Exit animation");
        while (waiting) yield return null;
        Lumora.Engine.Diagnostics.Log.Info("Time is up");
        SetFigureOrder(0);
        Unhook();
        FinalizeNeed(satisfied);
    }

    // Empty seats of the sofa (for the baby, her own counts), leftmost first.
    private List<SceneObject> EmptySeats(Sofa? sofa)
    {
        var seats = new List<SceneObject>();
        if (!sofa.IsAlive()) return seats;
        var baby = GetComponent<Baby>();
        foreach (var seat in sofa.sitPoints)
            if (seat.IsAlive() && (!seat.busy || (baby is not null && ReferenceEquals(seat.occupant, baby)))) seats.Add(Sofa.SeatPosition(seat));
        seats.Sort((a, b) => a.Transform.Position.X < b.Transform.Position.X ? -1 : 1);
        return seats;
    }

    private void CharacterCheck(TVSet? set)
    {
        if (HoldsLollipop() || GetComponent<Baby>() is not { state: Baby.State.OnSofa }) return;
        if (HoldsRequired()) Hint(set);
        else Hint(requiredObject);
        var seats = EmptySeats(ItemsManager.Instance.Get("Sofa") as Sofa);
        if ((player!.leftHand is null || player.rightHand is null) && seats.Count > 0) HintsManager.Instance.Hint(seats[0], Vector2.Zero);
    }

    private void TVCheck(TVSet set)
    {
        if (satisfied) return;
        var baby = GetComponent<Baby>();
        var sofa = ItemsManager.Instance.Get("Sofa") as Sofa;
        if (HoldsRequired())
        {
            if (baby is null || baby.state == Baby.State.OnSofa) return;
            var seats = EmptySeats(sofa);
            if (seats.Count == 0)
            {
                if (!sofa.IsAlive()) return;
                foreach (var seat in sofa.sitPoints)
                    if (seat.IsAlive() && seat.occupant is Component { } c && c.GetComponent<Need>() is { CountdownWidget: { } widget })
                        HintsManager.Instance.Hint(widget, Vector2.Zero);
                return;
            }
            if (baby.state != Baby.State.OnHands) Hint(baby);
            HintsManager.Instance.Hint(seats[0], Vector2.Zero);
            return;
        }
        HintHiddenObjects();
        if (baby is not null && baby.state != Baby.State.OnSofa) Hint(baby);
    }

    private static void Hint(Component? target)
    {
        if (target.IsAlive()) HintsManager.Instance.Hint(target.SceneObject, Vector2.Zero);
    }
}
