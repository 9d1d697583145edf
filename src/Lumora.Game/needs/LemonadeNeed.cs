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
/// A family member sits down at a place marked "Lemonade" and asks for a lemonade from the maker
/// (or the magic lollipop): it sits down (1.5 s), its countdown runs until the glass comes, then it
/// drinks (0.75 s, the drinking sound, 2.25 s more) and gets up. Timed out, it only gets up. The
/// place gives the facing ("Direction") and the waiting time; the reward is the maker's upgrade's.
/// </summary>
public class LemonadeNeed : ItemNeed
{
    public const string LampSound = "magic_lamp_booster_use";

    private static readonly WaitSeconds sitDown = new(1.5f);
    private static readonly WaitSeconds beforeSip = new(0.75f);
    private static readonly WaitSeconds drinking = new(2.25f);

    /// <summary>The sequence played while sitting at the place.</summary>
    public SkeletalSequenceSettings? animation;

    /// <summary>The sequence played while drinking.</summary>
    public SkeletalSequenceSettings? drinkAnimation;

    /// <summary>The sound-library name of the sip.</summary>
    public string drinkSound = "";

    private readonly MotherArrivals arrivals;
    private Lemonator? lemonator;

    public LemonadeNeed() => arrivals = new MotherArrivals(OnTargetReached);

    /// <summary>The scale the character's figure takes while it sits (the place's "Direction" mirrors it).</summary>
    public Vector3 direction { get; private set; } = Vector3.One;

    /// <summary>True while the countdown runs and no lemonade has come.</summary>
    public bool waiting { get; private set; }

    /// <summary>Whether the need was served with the lollipop.</summary>
    public bool lollipop { get; private set; }

    /// <summary>Places the need like any need and gives the instance the template's sequences and sound; its places are marked "Lemonade".</summary>
    public override Need Init(SceneObject? owner)
    {
        var instance = base.Init(owner);
        if (instance is LemonadeNeed lemonade && !ReferenceEquals(lemonade, this))
        {
            lemonade.animation = animation;
            lemonade.drinkAnimation = drinkAnimation;
            lemonade.drinkSound = drinkSound;
            lemonade.PlaceMark = "Lemonade";
        }
        return instance;
    }

    public override void ApplyTargetPointParameters(IHaveParameters<Parameter>? parameters)
    {
        base.ApplyTargetPointParameters(parameters);
        if (parameters is null) return;
        direction = direction with { X = parameters.GetParameterValue(Parameter.Direction, 1) };
        settings.duration = parameters.GetParameterValue(Parameter.WaitTime, settings.duration);
    }

    public override bool CanApplyItem(Item item, Vector3 fromPoint) => item.IsAlive() && started && item is Lemonade or Lollipop;

    public override bool OnApply(Item item, Action<bool>? onFinish)
    {
        if (!item.IsAlive() || !started) return false;
        if (item is not (Lemonade or Lollipop)) return false;
        lollipop = item is Lollipop;
        if (lollipop) SFXPlayer.Play(LampSound, false, true, 1f, 0);
        Satisfy(true, lollipop);
        waiting = false;
        onFinish?.Invoke(true);
        return true;
    }

    public override void SatisfyNeed(bool lollipop)
    {
        if (done) return;
        this.lollipop = lollipop;
        Satisfy(true, lollipop);
        waiting = false;
    }

    public override void Apply(IModifier upgrade)
    {
        base.Apply(upgrade);
        if (upgrade.ID == Lemonator.UpgradeName && upgrade is IHaveParameters<Parameter> parameters)
            happiness = parameters.GetParameterValue(Parameter.Happiness, happiness);
    }

    public override void StartHints()
    {
        lemonator = ItemsManager.Instance.Get(Lemonator.UpgradeName) as Lemonator;
        arrivals.Listen();
    }

    public override void StopHints() => arrivals.Stop();

    /// <summary>Where the mother's walk ended: at the character without a lemonade, a marker over the maker; at the maker with her hands full of other things, the hands hint.</summary>
    public void OnTargetReached(SceneObject? target)
    {
        var mother = Player.instance;
        if (!target.IsAlive() || !mother.IsAlive()) return;
        var glasses = mother.GetItemsInHands<Lemonade>().Count;
        if (ReferenceEquals(target, SceneObject))
        {
            if (mother.GetItemsInHands<Lollipop>().Count == 0 && glasses == 0 && lemonator.IsAlive())
                HintsManager.Instance.Hint(lemonator.SceneObject, Vector2.Zero);
        }
        else if (lemonator.IsAlive() && ReferenceEquals(target, lemonator.SceneObject) && mother.IsHandsFull && glasses == 0)
            HintsManager.Instance.HintOnMothersHands();
    }

    protected override void OnTimeIsUp()
    {
        Satisfy(false, false);
        waiting = false;
    }

    protected override void OnShouldStart() => StartRoutine(Job());

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        StopHints();
    }

    private IEnumerator Job()
    {
        yield return null;
        Transform.Position += new Vector3(0f, 0.02f, 0f);
        var animator = GetComponent<Character>()?.animator;
        SkeletalSequence? sitting = null;
        var finished = false;
        if (animator.IsAlive() && animation is not null)
        {
            animator.Transform.LocalScale = direction;
            sitting = animator.Play(animation, () => finished = true);
            yield return sitDown;
        }

        base.OnShouldStart();
        waiting = true;
        while (waiting) yield return null;

        if (!satisfied)
        {
            if (sitting is not null && !sitting.outdated && !finished)
            {
                sitting.Exit();
                while (!finished) yield return null;
            }
            FinalizeNeed(false);
            yield break;
        }
        var current = sitting;
        if (animator.IsAlive() && drinkAnimation is not null)
        {
            finished = false;
            current = animator.Play(drinkAnimation, () => finished = true) ?? current;
        }
        yield return beforeSip;
        if (!string.IsNullOrEmpty(drinkSound)) SFXPlayer.Play(drinkSound, false, true, 1f, 0);
        yield return drinking;
        // Without a drinking sequence the seated one is still playing: it ends too, or the character stays seated.
        if (current is not null && !current.outdated && !finished)
        {
            Lumora.Game.Core.Diagnostics.CustomDebug.Log("Exit");
            current.Exit();
            while (!finished) yield return null;
        }
        FinalizeNeed(true);
    }
}
