using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Presentation.Animation;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The bath: the mother, holding the baby, bathes it here. The baby's wash need is served and
/// finalized the moment the bath is used; the mother's bathing animation then plays for
/// <see cref="BathTime"/> seconds of engine time while the bath's own dial empties. The baby stays
/// in her hands. Nothing but the baby is taken.
/// </summary>
public class Bath : Item, IApplyItem
{
    /// <summary>How long a bath lasts, in engine seconds.</summary>
    public const float BathTime = 2f;

    /// <summary>Where the baby sits while it is bathed; optional.</summary>
    public SceneObject? sitPoint;

    /// <summary>The mother's bathing animation.</summary>
    public SkeletalSequenceSettings? anim;

    /// <summary>The bath's own dial; optional.</summary>
    public TimerUI? timerUI;

    /// <summary>The mother's running bathing animation; none when idle.</summary>
    public SkeletalSequence? currentAnimation { get; private set; }

    /// <summary>Seconds left of the bath.</summary>
    public float timer { get; private set; }

    /// <summary>Bathes the carried baby <paramref name="item"/>; false for anything else. <paramref name="onFinish"/> runs when the mother's animation ends.</summary>
    public bool Apply(Item? item, Action<bool> onFinish)
    {
        if (!item.IsAlive()) return false;
        var baby = item.GetComponent<Baby>();
        if (baby is null) return false;
        var mother = item.owner;
        if (mother.IsAlive()) mother.PlayAnimation(anim, running => currentAnimation = running, () => onFinish?.Invoke(true));
        else onFinish?.Invoke(true);
        if (sitPoint.IsAlive()) baby.Transform.Position = sitPoint.Transform.Position;
        if (baby.randomWalk.IsAlive()) baby.randomWalk.Stop();
        baby.GetComponent<WashNeed>()?.SatisfyNeed();
        timer = BathTime;
        if (timerUI.IsAlive()) timerUI.Show(null, 1f);
        return true;
    }

    /// <summary>Never volunteers as the target of an item the mother carries.</summary>
    public bool CanApplyItem(Item? item, Vector3 fromPoint) => false;

    /// <summary>The mother keeps the baby in her hands.</summary>
    public bool RemoveItem() => false;

    // Engine time: the bath is the mother's animation, not a work process of the house.
    protected override void Update()
    {
        if (currentAnimation is null) return;
        timer -= Time.DeltaTime;
        if (timer > 0f)
        {
            if (timerUI.IsAlive()) timerUI.progress.Value = timer / BathTime;
            return;
        }
        var running = currentAnimation;
        currentAnimation = null;
        running.Exit();
        if (timerUI.IsAlive()) timerUI.Hide();
    }
}
