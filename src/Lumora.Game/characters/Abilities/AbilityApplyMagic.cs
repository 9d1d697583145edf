using System.Collections;
using Lumora.Engine.Animation;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Events;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Audio;

namespace Lumora.Game.Characters.Abilities;

/// <summary>
/// Lamp magic: the magic item (a lollipop) in the mother's hand satisfies a running need. The
/// ability refuses unless a hand holds a magic item. The effect takes 1.5 s with the need's
/// countdown paused: the lamp plays on the hand, the effect shows over the need's countdown, then
/// the item is used up and the need satisfied with a like. When the item leaves the hands or the
/// need ends or goes away during the effect, the countdown runs again and the interaction reports
/// false. Either way the mother then gets back what she set aside for the magic item.
/// </summary>
public class AbilityApplyMagic : Ability
{
    /// <summary>The named event fired as the lamp's magic is worked on a need.</summary>
    public const string UseLampEvent = "UseLamp";

    private static readonly WaitSeconds step = new(0.75f);

    /// <summary>The mother; her global slot when unset.</summary>
    public Player? player;

    /// <summary>The effect shown over the need's countdown (a template).</summary>
    public SceneObject? lampedVFX;

    /// <summary>The lamp's frames, played once on the hand.</summary>
    public List<Sprite> useAnimation = new();

    public List<Sprite> appearAnimation = new();

    public override Type? GetAbilityType() => typeof(AbilityApplyMagic);

    public void SetPriority(int value) => _priority = value;

    public override bool Interact(IAbilityInterface abilityInterface, Action<bool> onFinish)
    {
        CustomDebug.Log("[Magic] Try to apply magic");
        if (abilityInterface is not InterfaceApplyMagic magic) return false;
        var need = magic.GetComponent<INeed>();
        var mother = player ?? Player.instance;
        if (need is null || !need.started || need.done || mother is null) return false;
        var item = MagicItem(mother);
        if (item is null) return false;
        StartRoutine(Magic(mother, need, item, onFinish));
        return true;
    }

    private static Item? MagicItem(Player mother) =>
        mother.leftHand is IApplyMagic ? mother.leftHand : mother.rightHand is IApplyMagic ? mother.rightHand : null;

    private IEnumerator Magic(Player mother, INeed need, Item item, Action<bool> onFinish)
    {
        need.PauseCountdown(true);
        var hand = ReferenceEquals(mother.leftHand, item) ? TakeItemVisualizer.Hand.Left : TakeItemVisualizer.Hand.Right;
        if (useAnimation.Count > 0 && mother.takeVisualizer?.GetHand(hand) is { } slot && slot.IsAlive())
        {
            var lamp = slot.SceneObject.AddComponent<FrameAnimation>();
            lamp.sr = slot;
            lamp.frames = useAnimation;
            lamp.loop = false;
            lamp.onEnd = () =>
            {
                if (lamp.sr is { } target) target.Sprite = null;
                lamp.onEnd = null;
                Destroy(lamp);
            };
        }
        yield return step;
        if (Interrupted(mother, need, item))
        {
            Abort(mother, need, null, onFinish);
            yield break;
        }

        SceneObject? effect = null;
        if (lampedVFX.IsAlive() && Scene is { } scene)
        {
            effect = scene.Instantiate(lampedVFX, need.CountdownWidget);
            effect.Transform.LocalPosition = default;
            effect.SetActive(true);
        }
        yield return step;
        if (Interrupted(mother, need, item))
        {
            Abort(mother, need, effect, onFinish);
            yield break;
        }

        // The lamp is used: a level with its own lamp story hears it while the lamp is still in hand.
        EventDelegate.GetEvent(UseLampEvent).Trigger(null);
        mother.RemoveItem(item);
        need.SatisfyNeed(true);
        CustomDebug.Log("Apply lamp " + hand);
        SFXPlayer.Play("magic_lamp_booster_use", false, true, 1f, 0);
        onFinish?.Invoke(true);
        if (effect.IsAlive()) Destroy(effect);
        mother.ItemApplied(true);
    }

    private static bool Interrupted(Player mother, INeed need, Item item) =>
        (need is EngineObject needObject && !needObject.IsAlive()) || need.done
        || !item.IsAlive() || !(ReferenceEquals(mother.leftHand, item) || ReferenceEquals(mother.rightHand, item));

    private void Abort(Player mother, INeed need, SceneObject? effect, Action<bool> onFinish)
    {
        CustomDebug.Log("[Magic] Interrupted");
        if (need is not EngineObject needObject || needObject.IsAlive()) need.PauseCountdown(false);
        if (effect.IsAlive()) Destroy(effect);
        onFinish?.Invoke(false);
        mother.ItemApplied(false);
    }

    private void Destroy(EngineObject target) => (Scene ?? Application.Current?.Scene)?.Destroy(target);
}
