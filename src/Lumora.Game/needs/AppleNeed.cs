using System.Collections;
using System.Numerics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Audio;

namespace Lumora.Game.Needs;

/// <summary>
/// A character wants an apple: it sits down at its place (1.5 s), the countdown runs, and a clean
/// apple, handed over from anywhere, is eaten (3 s) before it gets up (1.5 s). A dirty apple is
/// refused until the sink has washed it. The reward is the apple's own <c>Happiness</c> (set by the
/// apples' upgrade), reduced by the countdown's phase as usual; the lollipop pays the need's own.
/// </summary>
public class AppleNeed : ItemNeed
{
    /// <summary>The sound of the lollipop's magic.</summary>
    public const string LollipopSound = "magic_lamp_booster_use";

    private static readonly WaitSeconds sitting = new(1.5f);
    private static readonly WaitSeconds eating = new(3f);

    /// <summary>Sitting down and eating; each optional.</summary>
    public SkeletalSequenceSettings? sitAnim, eatAnim;

    private bool jobStarted;
    private MotherArrivals? arrivals;
    private Player? player;
    private Item? sink;
    private Apples? apples;

    /// <summary>The last offered item was a lollipop.</summary>
    public bool lollipop { get; private set; }

    /// <summary>The seated character's facing, by the sign of X: a place's <c>Direction</c> −1 mirrors it.</summary>
    public Vector3 direction { get; private set; } = Vector3.One;

    /// <summary>True while the routine waits for the apple.</summary>
    public bool waiting { get; private set; }

    public override string WaitTimeUpgradeName => DiningTable.UpgradeName;

    public override Need Init(SceneObject? owner)
    {
        CustomDebug.Log("[Apple] Init");
        var instance = base.Init(owner);
        if (instance is AppleNeed apple && !ReferenceEquals(apple, this))
        {
            apple.sitAnim = sitAnim;
            apple.eatAnim = eatAnim;
        }
        return instance;
    }

    public override void ApplyTargetPointParameters(IHaveParameters<Parameter>? parameters)
    {
        base.ApplyTargetPointParameters(parameters);
        var x = parameters?.GetParameterValue(Parameter.Direction, 1) ?? 1;
        direction = new Vector3(x, direction.Y, direction.Z);
    }

    protected override void OnTimeIsUp()
    {
        Satisfy(false, false);
        waiting = false;
    }

    // No reach test and no start test: the apple may be offered from across the room.
    public override bool CanApplyItem(Item item, Vector3 fromPoint) =>
        item is Lollipop || (item is Apple && !DirtyComponent.IsDirty(item));

    public override bool OnApply(Item item, Action<bool>? onFinish)
    {
        CustomDebug.Log("[Apple] Applyed " + item + " " + (item is Apple ? "True" : "False"));
        if (!item.IsAlive() || !started || done) return false;
        lollipop = item is Lollipop;
        if (!lollipop && item is not Apple) return false;
        if (lollipop) SFXPlayer.Play(LollipopSound, false, true, 1f, 0);
        else if (DirtyComponent.IsDirty(item)) return false;
        if (item.GetComponent<Parameters>() is { } values)
        {
            happiness = values.GetParameterValue(Parameter.Happiness, happiness);
            Lumora.Engine.Diagnostics.Log.Info("[Apple] Happiness " + happiness.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Satisfy(true, lollipop);
        onFinish?.Invoke(true);
        waiting = false;
        return true;
    }

    public override void Apply(IModifier upgrade)
    {
        base.Apply(upgrade);
        if (upgrade.ID == Apples.UpgradeName && upgrade is IHaveParameters<Parameter> parameters)
            settings.icon = parameters.GetParameterValue(Parameter.Icon, settings.icon);
    }

    public override void StartHints()
    {
        arrivals ??= new MotherArrivals(OnTargetReached);
        player = arrivals.Listen();
        sink = ItemsManager.Instance.Get("Sink");
        apples = Scene?.FindFirst<Apples>();
    }

    public override void StopHints() => arrivals?.Stop();

    /// <summary>Where the mother's walk ended: points her to the apples, the sink or the character when she is on the wrong track.</summary>
    public void OnTargetReached(SceneObject? target)
    {
        if (!target.IsAlive() || !player.IsAlive()) return;
        var inHands = player.GetItemsInHands<Apple>();
        if (ReferenceEquals(target, SceneObject))
        {
            if (player.GetItemsInHands<Lollipop>().Count > 0) return;
            if (inHands.Count == 0) HintAt(apples);
            else if (!inHands.Exists(a => !DirtyComponent.IsDirty(a))) HintAt(sink);
        }
        else if (sink.IsAlive() && ReferenceEquals(target, sink.SceneObject))
        {
            if (inHands.Count == 0) HintAt(apples);
            else if (!inHands.Exists(DirtyComponent.IsDirty)) HintsManager.Instance.Hint(SceneObject, Vector2.Zero);
        }
        else if (apples.IsAlive() && ReferenceEquals(target, apples.SceneObject) && player.IsHandsFull && inHands.Count == 0)
            HintsManager.Instance.HintOnMothersHands();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        StopHints();
    }

    private static void HintAt(Component? target)
    {
        if (target.IsAlive()) HintsManager.Instance.Hint(target.SceneObject, Vector2.Zero);
    }

    protected override void OnShouldStart()
    {
        if (jobStarted) return;
        jobStarted = true;
        StartRoutine(Job());
    }

    /// <summary>Sit down, wait for the apple (the countdown runs), eat it, get up, finalize.</summary>
    protected virtual IEnumerator Job()
    {
        yield return null;
        var character = GetComponent<Character>();
        if (character.IsAlive()) character.Transform.Position += new Vector3(0f, 0.02f, 0f);
        var animator = character.IsAlive() ? character.animator : null;
        SkeletalSequence? handle = null;
        if (animator.IsAlive() && sitAnim is not null)
        {
            // The place only mirrors the character: her own size stays.
            character!.Look(direction.X < 0 ? 1 : -1);
            handle = animator.Play(sitAnim, null);
            yield return sitting;
        }

        base.OnShouldStart();
        waiting = true;
        while (waiting) yield return null;

        if (!satisfied && handle is not null)
        {
            handle.Exit();
            yield return sitting;
        }
        if (satisfied)
        {
            if (animator.IsAlive() && eatAnim is not null) handle = animator.Play(eatAnim, null) ?? handle;
            yield return eating;
            if (handle is not null)
            {
                CustomDebug.LogError("[Apple] Exit");
                handle.Exit();
                yield return sitting;
            }
        }
        CustomDebug.LogError("[Apple] finalize " + (satisfied ? "True" : "False") + " " + (walkOnFinish ? "True" : "False"));
        FinalizeNeed(satisfied);
    }
}
