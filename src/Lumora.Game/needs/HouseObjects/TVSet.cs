using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Items;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Presentation.Animation;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The lounge's TV set, found by the name "TVSet": the mother puts a cartoon disk into it. The
/// waiting TV needs each add a check (<see cref="checkers"/>); the first that agrees (its
/// character is seated and the disk is its own) lets the set raise <see cref="onStartWatching"/>
/// and play the disk's frames until <see cref="StopWatching"/>; meanwhile every other disk is
/// refused. A soft reset stops a cartoon left playing, so the set never stays jammed. Its
/// workshop upgrade ("TVSet") repaints it.
/// </summary>
public class TVSet : Item, IApplyItem, IModifiable
{
    public const string UpgradeName = "TVSet";

    /// <summary>The upgradable picture.</summary>
    public SpriteRenderer? image;

    /// <summary>The screen's flip-book; its object is off while nothing plays.</summary>
    public FrameAnimation? anim;

    /// <summary>Where the watcher's progress dial is shown.</summary>
    public SceneObject? waitingTimerPos;

    private readonly List<Func<Disk, bool>> checkers = new();

    /// <summary>The TV set that started last.</summary>
    public static TVSet? instance { get; private set; }

    /// <summary>True while a cartoon plays.</summary>
    public bool watching { get; private set; }

    /// <summary>The disk playing; none while the screen is dark.</summary>
    public Disk? playingDisk { get; private set; }

    /// <summary>Raised with the disk when a cartoon starts.</summary>
    public event Action<Disk>? onStartWatching;

    /// <summary>Adds a check (once) that decides whether a disk may start.</summary>
    public void AddChecker(Func<Disk, bool> checker)
    {
        if (!checkers.Contains(checker)) checkers.Add(checker);
    }

    public void RemoveChecker(Func<Disk, bool> checker) => checkers.Remove(checker);

    public override void OnStart()
    {
        instance = this;
        UpgradesSystem.Instance.RegisterUpgradable(this);
        ShowScreen(false);
    }

    public bool CanApplyItem(Item? item, Vector3 fromPoint) => item is Disk;

    /// <summary>Starts the cartoon of <paramref name="item"/> when a waiting need agrees; refused while one plays.</summary>
    public bool Apply(Item? item, Action<bool> onFinish)
    {
        if (watching || item is not Disk disk) return false;
        // A copy: a need that hears the start may take its check off the list.
        foreach (var checker in checkers.ToArray())
        {
            if (checker is null || !checker(disk)) continue;
            onStartWatching?.Invoke(disk);
            onFinish?.Invoke(true);
            ShowScreen(true);
            if (anim.IsAlive())
            {
                if (anim.sr is not null && disk.sprites.Count > 0) anim.sr.Sprite = disk.sprites[0];
                anim.frames = new List<Sprite>(disk.sprites);
                anim.Restart();
            }
            watching = true;
            playingDisk = disk;
            return true;
        }
        return false;
    }

    public bool RemoveItem() => true;

    /// <summary>The cartoon is over: the screen goes dark and disks are taken again.</summary>
    public void StopWatching()
    {
        watching = false;
        playingDisk = null;
        ShowScreen(false);
    }

    public void Apply(IModifier upgrade)
    {
        if (upgrade.ID == UpgradeName) UpgradeTransition.SwapPicture(image, UpgradeTransition.Sprite(upgrade, Parameter.Image), UpgradeTransition.TakeAnimate(upgrade));
    }

    /// <summary>The item's and the modifier reset: a cartoon left playing stops; then every modifier in force again.</summary>
    public override void Reset()
    {
        base.Reset();
        StopWatching();
        UpgradesSystem.Instance.ApplyUpgrades(this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        UpgradesSystem.Instance.UnRegisterUpgradable(this);
        base.OnDestroy();
    }

    private void ShowScreen(bool on)
    {
        if (anim.IsAlive()) anim.SceneObject.SetActive(on);
    }
}
