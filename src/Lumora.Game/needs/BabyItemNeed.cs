using System.Collections;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Audio;

namespace Lumora.Game.Needs;

/// <summary>
/// A need of the baby served on the high chair with an item the mother gives (milk, a pacifier):
/// the item's <c>Happiness</c> is the reward, then the baby enjoys it (<see cref="anim"/> with a
/// looping sound) and only at its end is the need finalized; meanwhile a take of the baby waits.
/// The magic lollipop, given or through the lamp, serves it with a like and the same enjoying.
/// The baby takes items for it only while it sits on the chair.
/// </summary>
public abstract class BabyItemNeed : ItemNeed
{
    /// <summary>The sound of the lollipop's magic.</summary>
    public const string LollipopSound = "magic_lamp_booster_use";

    /// <summary>The loop played while the baby enjoys the item.</summary>
    public const string EnjoySound = "character_baby_sucking_pacifier";

    /// <summary>The baby's animation while it enjoys the item; optional.</summary>
    public SkeletalSequenceSettings? anim;

    private bool enjoying;

    /// <summary>The item served was a lollipop.</summary>
    public bool lollipop { get; private set; }

    /// <summary>The identifier of the storage upgrade whose <c>Icon</c> becomes this need's icon.</summary>
    protected abstract string IconUpgradeName { get; }

    public override string WaitTimeUpgradeName => Lumora.Game.Needs.HouseObjects.BabyChair.RegistryName;

    public override Need Init(SceneObject? owner)
    {
        var instance = base.Init(owner);
        if (instance is BabyItemNeed need && !ReferenceEquals(need, this)) need.anim = anim;
        return instance;
    }

    /// <summary>Whether <paramref name="item"/> (not a lollipop) is one this kind is served with, ready to use.</summary>
    protected abstract bool Serves(Item item);

    public override bool CanApplyItem(Item item, System.Numerics.Vector3 fromPoint) =>
        item.IsAlive() && (item is Lollipop || Serves(item));

    public override bool OnApply(Item item, Action<bool>? onFinish)
    {
        CustomDebug.Log("[" + GetType().Name + "] Applyed " + item);
        if (!item.IsAlive() || !started || done) return false;
        var magic = item is Lollipop;
        if (!magic && !Serves(item)) return false;
        if (magic) SFXPlayer.Play(LollipopSound, false, true, 1f, 0);
        if (item.GetComponent<IHaveParameters<Parameter>>() is { } values)
        {
            happiness = values.GetParameterValue(Parameter.Happiness, happiness);
            Lumora.Engine.Diagnostics.Log.Info("Happiness " + happiness.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        lollipop = magic;
        Enjoy(magic);
        onFinish?.Invoke(true);
        return true;
    }

    /// <summary>The lamp: served with a like, then enjoyed and finalized as a given item is.</summary>
    public override void SatisfyNeed(bool lollipop)
    {
        if (done) return;
        this.lollipop = lollipop;
        Enjoy(lollipop);
    }

    public override void Apply(IModifier upgrade)
    {
        base.Apply(upgrade);
        if (upgrade.ID == IconUpgradeName && upgrade is IHaveParameters<Parameter> parameters)
            settings.icon = parameters.GetParameterValue(Parameter.Icon, settings.icon);
    }

    public override void Remove()
    {
        StopEnjoying();
        base.Remove();
    }

    protected override void OnDestroyed()
    {
        StopEnjoying();
        base.OnDestroyed();
    }

    private void Enjoy(bool forceLike)
    {
        Satisfy(true, forceLike);
        if (BabyItem() is { } baby) baby.waitForTake = true;
        enjoying = true;
        StartRoutine(Enjoying());
    }

    private IEnumerator Enjoying()
    {
        yield return null;
        SFXPlayer.Play(EnjoySound, true, true, 1f, 0);
        var animator = character is Character owner && owner.IsAlive() ? owner.animator : null;
        if (animator.IsAlive() && anim is not null)
        {
            var ended = false;
            if (animator.Play(anim, () => ended = true) is not null)
                while (!ended) yield return null;
        }
        StopEnjoying();
        FinalizeNeed(true);
    }

    private void StopEnjoying()
    {
        if (!enjoying) return;
        enjoying = false;
        if (BabyItem() is { } baby) baby.waitForTake = false;
        SFXPlayer.Stop(SFXLibrary.GetClip(EnjoySound));
    }

    private Item? BabyItem() => SceneObject.IsAlive() ? GetComponent<Baby>()?.Item : null;
}
