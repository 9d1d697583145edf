using System.Collections;
using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Audio;

namespace Lumora.Game.Needs;

/// <summary>
/// The baby, in her high chair, wants a toy: a hidden toy is chosen when the need starts and can
/// be taken; brought to her, she holds it and plays while <see cref="animation"/> runs, and the
/// need ends. No toy left serves the need at once; dropping the chosen toy fails it. The waiting
/// time is the high chair's upgrade ("BabyChair"), the reward the "Toys" upgrade's.
/// </summary>
public class ToyNeed : HiddenObjectNeed
{
    public const string PlayingSound = "character_baby_playing_toys";

    /// <summary>The baby playing.</summary>
    public SkeletalSequenceSettings? animation;

    /// <summary>The toy asked for by its object name; any toy when empty.</summary>
    public string toyName = "";

    private MyAudioSource? sound;
    private bool playing;

    public override string category => "Toy";

    public override string WaitTimeUpgradeName => "BabyChair";

    public override Need Init(SceneObject? owner)
    {
        var instance = base.Init(owner);
        if (instance is ToyNeed toy && !ReferenceEquals(toy, this))
        {
            toy.animation = animation;
            toy.toyName = toyName;
        }
        return instance;
    }

    public override bool CanApplyItem(Item item, Vector3 fromPoint)
    {
        if (!started || !item.IsAlive()) return false;
        return item is Lollipop || (item is Toy && IsRequiredObject(item));
    }

    public override bool OnApply(Item item, Action<bool>? onFinish)
    {
        Lumora.Engine.Diagnostics.Log.Info("Apply " + (item is null ? "null" : item.Name));
        if (!item.IsAlive() || !started || item is not Toy || !IsRequiredObject(item)) return false;
        StartSatisfying();
        SatisfyNeed(false);
        onFinish?.Invoke(true);
        return true;
    }

    public override void SatisfyNeed(bool lollipop)
    {
        if (done) return;
        var icon = requiredObject?.icon;
        ReleaseObject();
        Satisfy(true, lollipop);
        SetWaitForTake(true);
        StartRoutine(Play(icon));
    }

    public override void Apply(IModifier upgrade)
    {
        base.Apply(upgrade);
        if (upgrade.ID == "Toys" && upgrade is IHaveParameters<Parameter> parameters)
            happiness = parameters.GetParameterValue(Parameter.Happiness, happiness);
    }

    public override void StartHints()
    {
        // A need served at once (no toy) leaves nothing attached to the mother.
        if (done) return;
        base.StartHints();
    }

    public override void Remove()
    {
        base.Remove();
        SetWaitForTake(false);
    }

    public override void OnTargetReached(SceneObject? target)
    {
        if (!target.IsAlive() || !player.IsAlive()) return;
        if (ReferenceEquals(target, SceneObject)) CharacterCheck();
        else if (HiddenObjectAt(target) is { } o) HiddenObjectCheck(o);
    }

    protected override void OnTimeIsUp()
    {
        ReleaseObject();
        base.OnTimeIsUp();
    }

    protected override void OnShouldStart()
    {
        Lumora.Engine.Diagnostics.Log.Info("Should start");
        ListenToDrops();
        requiredObject = Require(toyName);
        if (requiredObject is null)
        {
            Satisfy(true, false);
            FinalizeNeed(true);
            return;
        }
        settings.icon = requiredObject.icon;
        if (Scene is not null) UpgradesSystem.Instance.RegisterUpgradable(this);
        base.OnShouldStart();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (playing) ShowToy(null);
        SetWaitForTake(false);
        sound?.Stop();
    }

    private void CharacterCheck()
    {
        if (HoldsLollipop() || GetComponent<Baby>() is not { } baby) return;
        var chair = ItemsManager.Instance.Get("BabyChair");
        switch (baby.state)
        {
            case Baby.State.OnChair:
                if (HoldsRequired()) return;
                if (player!.IsHandsFull) HintHiddenObjects();
                else if (chair.IsAlive()) HintsManager.Instance.Hint(chair.SceneObject, Vector2.Zero);
                break;
            case Baby.State.OnTable or Baby.State.Walking:
                if (!player!.IsHandsFull) return;
                if (chair.IsAlive()) HintsManager.Instance.Hint(chair.SceneObject, Vector2.Zero);
                HintsManager.Instance.HintOnMothersHands();
                break;
        }
    }

    private IEnumerator Play(Lumora.Engine.Rendering.Sprite? icon)
    {
        yield return null;
        playing = true;
        sound = SFXPlayer.Play(PlayingSound, false, true, 1f, 0);
        ShowToy(icon);
        var animator = GetComponent<Character>()?.animator;
        if (animator.IsAlive() && animation is not null)
        {
            var ended = false;
            if (animator.Play(animation, () => ended = true) is null) ended = true;
            while (!ended) yield return null;
        }
        ShowToy(null);
        playing = false;
        FinalizeNeed(true);
        SetWaitForTake(false);
        sound?.Stop();
    }

    // The toy in the baby's left hand while she plays; none puts the hand away again.
    private void ShowToy(Lumora.Engine.Rendering.Sprite? icon)
    {
        if (GetComponent<TakeItemVisualizer>() is not { } hands) return;
        if (icon is null)
        {
            hands.Hide(TakeItemVisualizer.Hand.Left);
            hands.DropItem(TakeItemVisualizer.Hand.Left);
            return;
        }
        hands.Show(TakeItemVisualizer.Hand.Left);
        hands.TakeItem(icon, TakeItemVisualizer.Hand.Left);
    }
}
