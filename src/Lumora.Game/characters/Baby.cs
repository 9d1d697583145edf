using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Effects;
using Lumora.Game.Presentation.Sorting;

namespace Lumora.Game.Characters;

/// <summary>
/// The baby: a character that is also an item the mother carries (its object has an
/// <see cref="Item"/>). Where it is (<see cref="state"/>) decides its idle clip, whether it can be
/// tapped or take items, whether it wanders, and where its need dial and command marker show. The
/// furniture that receives it calls <see cref="OnChair"/>, <see cref="OnTable"/>,
/// <see cref="OnSofa"/> or <see cref="OnCrib"/>; its item's authored taken and dropped reactions
/// must call <see cref="OnHands"/> and <see cref="Walk"/>. Every level starts with it on the first
/// baby chair of the item registry.
/// </summary>
public partial class Baby : Character, IModifiable
{
    /// <summary>How far, in height, a place or a step on the way to it may be from the walking baby.</summary>
    public const float MaxHeightDifference = 0.2f;

    /// <summary>The idle clip while seated, in the crib or crawling.</summary>
    public const string SitIdle = "sit_idle";

    /// <summary>The idle clip on the changing table.</summary>
    public const string LieIdle = "idle_lie";

    /// <summary>Where the baby is.</summary>
    public enum State
    {
        OnChair = 0,
        OnHands = 1,
        OnTable = 2,
        OnSofa = 3,
        OnCrib = 4,
        Walking = 5,
    }

    /// <summary>Played by <see cref="PlayAnimationHappy"/>.</summary>
    public SkeletalSequenceSettings? happyAnimations;

    [NonSerialized]
    public State state = State.OnChair;

    /// <summary>The baby's wandering; on only while it crawls.</summary>
    public RandomWalk? randomWalk;

    /// <summary>Through which items are applied to the baby.</summary>
    public InterfaceApplyItem? applier;

    /// <summary>Through which the mother picks the baby up.</summary>
    public InterfaceCollect? collector;

    /// <summary>Authored pictures of the baby; not read.</summary>
    public Renderer? backRend, frontRend;

    /// <summary>The mother, taken from her global slot when the baby is first held.</summary>
    [NonSerialized]
    public Player? player;

    /// <summary>The need dial's parent when the baby started.</summary>
    [NonSerialized]
    public SceneObject? timerParent;

    /// <summary>The need dial's local position when the baby started.</summary>
    [NonSerialized]
    public Vector3 timerPos;

    /// <summary>
    /// The need dial's local position under the mother's animator object while she holds the baby:
    /// over her head, whose top then sets its height.
    /// </summary>
    public Vector3 timerPos2 = new(0f, 3.68f, 0f);

    /// <summary>Where command-step markers for the baby appear; copied from the furniture it is on.</summary>
    public MarkerPlace? markerPlace;

    public SortingOrder? sorter;

    /// <summary>The sorter's shift when the baby started.</summary>
    [NonSerialized]
    public Vector2 storedShift;

    /// <summary>The skeleton's renderers' enabled flags, saved by <see cref="HideVisual"/>.</summary>
    [NonSerialized]
    public List<bool> visualState = new();

    private readonly Func<PointOfInterest, bool> pointsChecker;
    private readonly Action animationEnded;
    private readonly List<Renderer> renderers = new();
    private Item? item;

    public Baby()
    {
        pointsChecker = PointsChecker;
        animationEnded = () => wasBusy = true;
    }

    /// <summary>Tappable unless the mother holds it.</summary>
    public override bool isActive
    {
        get
        {
            CustomDebug.Log("Is baby active " + state);
            return state != State.OnHands;
        }
    }

    /// <summary>Carried, the baby is part of the mother's figure, and its dial sits above her head.</summary>
    protected override Renderer? DialFigure =>
        state == State.OnHands && player.IsAlive() && player.anim.IsAlive() && player.anim.skeletonAnimation.IsAlive()
            ? player.anim.skeletonAnimation
            : base.DialFigure;

    /// <summary>The baby's own item, by which the mother carries it.</summary>
    public Item? Item => item.IsAlive() ? item : item = GetComponent<Item>();

    /// <summary>
    /// Whether a need of the baby takes <paramref name="item"/> where the baby is: nothing without
    /// a current need; a diaper need takes anything on the changing table and elsewhere only the
    /// magic lollipop, the sleep need only the lollipop, every other need anything but only on the
    /// chair.
    /// </summary>
    public override bool CanApplyItem(Item? item)
    {
        var need = currentNeed;
        if (!need.IsAlive()) return false;
        if (need is DiaperNeed) return state == State.OnTable || item is IApplyMagic;
        if (need is BabySleepNeed) return item is IApplyMagic;
        return state == State.OnChair;
    }

    /// <summary>
    /// The walking baby's undesired-place test: true (do not go) for no place, a place off its
    /// floor, or one whose path climbs or drops more than <see cref="MaxHeightDifference"/> on the way.
    /// </summary>
    public bool PointsChecker(PointOfInterest? place)
    {
        if (!place.IsAlive()) return true;
        var height = Transform.Position.Y;
        if (MathF.Abs(place.Transform.Position.Y - height) > MaxHeightDifference) return true;
        if (!agent.IsAlive()) return false;
        var path = agent.CalcPathTo(place.Transform.Position);
        for (var i = 0; i < path.Count; i++)
            if (MathF.Abs(path[i].Y - height) > MaxHeightDifference) return true;
        return false;
    }

    /// <summary>Wanders again at once when the wandering is on; otherwise only restarts the idle clip.</summary>
    public override void InvokeRandomWlak()
    {
        var on = randomWalk.IsAlive() && randomWalk.Enabled;
        CustomDebug.Log("[Baby] Invoke random walk " + on);
        if (on) randomWalk!.Walk(1);
        else wasBusy = true;
    }

    /// <summary>Plays <paramref name="settings"/> on the agent's animator; at its end the idle or walk clip is chosen again.</summary>
    public void PlayAnimation(SkeletalSequenceSettings? settings)
    {
        var anim = agent.IsAlive() ? agent.anim : null;
        if (!anim.IsAlive()) return;
        anim.Play(settings, animationEnded);
    }

    /// <summary>Plays <see cref="happyAnimations"/>.</summary>
    public void PlayAnimationHappy() => PlayAnimation(happyAnimations);

    /// <summary>Disables every renderer of the skeleton's object tree, inactive ones included, remembering each one's enabled flag.</summary>
    public void HideVisual()
    {
        visualState.Clear();
        if (!CollectRenderers()) return;
        for (var i = 0; i < renderers.Count; i++)
        {
            visualState.Add(renderers[i].Enabled);
            renderers[i].Enabled = false;
        }
    }

    /// <summary>Gives the skeleton's renderers, in the same order, the flags <see cref="HideVisual"/> saved; nothing when none were.</summary>
    public void ShowVisual()
    {
        if (visualState.Count == 0 || !CollectRenderers()) return;
        var count = Math.Min(visualState.Count, renderers.Count);
        for (var i = 0; i < count; i++) renderers[i].Enabled = visualState[i];
    }

    public override void Clicked()
    {
        CustomDebug.Log("Clicked " + this);
        base.Clicked();
    }

    /// <summary>No upgrade changes the baby.</summary>
    public void Apply(IModifier upgrade)
    {
    }

    void IModifiable.Reset()
    {
    }

    public override void OnStart()
    {
        base.OnStart();
        if (sorter.IsAlive()) storedShift = new Vector2(sorter.shift.X, sorter.shift.Y);
        if (Scene is not null) UpgradesSystem.Instance.RegisterUpgradable(this);
        if (needTimer.IsAlive())
        {
            timerParent = needTimer.SceneObject.Parent;
            timerPos = needTimer.Transform.LocalPosition;
        }
        if (Item is { } own) own.hideOnTake = false;
        SitOnFirstChair();
        playAnimOnSuccessNeed = true;
    }

    /// <summary>Level reset: the sorter's shift as it started, and the baby seated on the first baby chair again.</summary>
    public override void Reset()
    {
        base.Reset();
        CustomDebug.Log("[Baby] Reset");
        if (sorter.IsAlive()) sorter.shift = new Vector3(storedShift, 0f);
        if (Item is { } own) own.hideOnTake = false;
        SitOnFirstChair();
        playAnimOnSuccessNeed = true;
    }

    protected override void OnDisable() => CustomDebug.Log("---------------> Disable");

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (UpgradesSystem.Exists) UpgradesSystem.Instance.UnRegisterUpgradable(this);
    }

    private void SitOnFirstChair()
    {
        var chair = ItemsManager.Instance.Get<BabyChair>(BabyChair.RegistryName);
        if (chair.IsAlive()) chair.SitBaby(this);
    }

    private bool CollectRenderers()
    {
        renderers.Clear();
        var skeleton = animator.IsAlive() ? animator.skeletonAnimation : null;
        if (!skeleton.IsAlive()) return false;
        skeleton.SceneObject.GetComponentsInChildren(renderers, true);
        // The burst over the dial is no part of the figure: it must show while the baby is hidden
        // in the bath or the crib, or the wish that ends there never pays.
        renderers.RemoveAll(static r => r.GetComponentInParent<WishDoneAnimation>(true) is not null);
        return true;
    }
}
