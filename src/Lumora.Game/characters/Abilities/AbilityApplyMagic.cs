using System.Collections;
using Lumora.Engine.Animation;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Audio;

namespace Lumora.Game.Characters.Abilities;

/// <summary>
/// Lamp magic: the lollipop in the mother's hand satisfies a running need. The lollipop adds this
/// ability to the mother when taken (tried last) and removes it when it leaves her hands. The
/// effect takes 1.5 s: the lamp plays on the hand, the effect shows over the need's countdown,
/// then the lollipop is used up and the need satisfied.
/// </summary>
public class AbilityApplyMagic : Ability
{
    private static readonly WaitSeconds step = new(0.75f);

    /// <summary>The mother; her global slot when unset.</summary>
    public IPlayer? player;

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
        var mother = player ?? PlayerInstance.Instance;
        if (need is null || !need.started || need.done || mother is null) return false;
        StartRoutine(Magic(mother, need, onFinish));
        return true;
    }

    private IEnumerator Magic(IPlayer mother, INeed need, Action<bool> onFinish)
    {
        need.PauseCountdown(true);
        var hand = mother.leftHand is IApplyMagic ? 0 : 1;
        if (mother.GetHandSlot(hand) is { } slot && slot.IsAlive())
        {
            var lamp = slot.SceneObject.AddComponent<FrameAnimation>();
            lamp.sr = slot as ISpriteTarget;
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

        SceneObject? effect = null;
        if (lampedVFX.IsAlive() && Scene is { } scene)
        {
            effect = scene.Instantiate(lampedVFX, need.CountdownWidget);
            effect.Transform.LocalPosition = default;
            effect.SetActive(true);
        }
        yield return step;

        if (mother.leftHand is IApplyMagic)
        {
            mother.RemoveItem(mother.leftHand);
            need.SatisfyNeed(true);
            CustomDebug.Log("Apply lamp left");
        }
        else if (mother.rightHand is IApplyMagic)
        {
            mother.RemoveItem(mother.rightHand);
            need.SatisfyNeed(true);
            CustomDebug.Log("Apply lamp right");
        }
        SFXPlayer.Play("magic_lamp_booster_use", false, false, 1f, 0);
        onFinish?.Invoke(true);
        if (effect.IsAlive()) Destroy(effect);
    }

    private void Destroy(EngineObject target) => (Scene ?? Application.Current?.Scene)?.Destroy(target);
}
