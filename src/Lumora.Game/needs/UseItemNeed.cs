using System.Collections;
using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Presentation.Animation;

namespace Lumora.Game.Needs;

/// <summary>
/// A need of the mother herself, served by her using an object: the need sits on the mother and
/// is at the same time one of her abilities, which takes a use interface
/// (<see cref="InterfaceUseItem"/>) of its own <see cref="itemName"/>. Tapped, she plays
/// <see cref="anim"/>; as it starts the need is satisfied and her work dial fills over
/// <see cref="useTime"/> s; the animation's end finalizes it.
/// </summary>
public class UseItemNeed : Need, IAbility
{
    /// <summary>The mother's use animation.</summary>
    public SkeletalSequenceSettings? anim;

    /// <summary>The <see cref="InterfaceUseItem.itemName"/> of the object that serves the need.</summary>
    public string itemName = "";

    /// <summary>Seconds of the use.</summary>
    public float useTime = 2f;

    /// <summary>The need's priority among the mother's abilities; above her plain use of objects, so the need is tried first.</summary>
    public int _priority;

    /// <summary>The scale of the mother's figure while she uses the object (the place's "Direction" mirrors it).</summary>
    public Vector3 direction { get; private set; } = Vector3.One;

    public int priority => _priority;

    public override Need Init(SceneObject? owner)
    {
        var instance = base.Init(owner);
        if (instance is UseItemNeed use && !ReferenceEquals(use, this))
        {
            use.anim = anim;
            use.itemName = itemName;
            use.useTime = useTime;
            // Copied too: at the default 0 the mother's plain use of objects would be tried first and take the tap.
            use._priority = _priority;
        }
        return instance;
    }

    public override void ApplyTargetPointParameters(IHaveParameters<Parameter>? parameters)
    {
        base.ApplyTargetPointParameters(parameters);
        if (parameters is not null && parameters.HaveParameter(Parameter.Direction))
            direction = direction with { X = parameters.GetParameterValue(Parameter.Direction, 1) };
    }

    /// <summary>Uses the tapped object when it is this need's own and the need runs; any other interface is refused.</summary>
    public bool Interact(IAbilityInterface abilityInterface, Action<bool> onFinish)
    {
        if (abilityInterface is not InterfaceUseItem use || !started || use.itemName != itemName) return false;
        var mother = GetComponent<Player>();
        if (mother.IsAlive() && mother.anim.IsAlive()) mother.anim.Transform.LocalScale = direction;
        if (!mother.IsAlive())
        {
            Satisfy(true, false);
            onFinish?.Invoke(true);
            FinalizeNeed(true);
            return true;
        }
        mother.PlayAnimation(anim, running =>
        {
            Satisfy(true, false);
            StartRoutine(Use(running));
        }, () =>
        {
            onFinish?.Invoke(true);
            FinalizeNeed(true);
        });
        return true;
    }

    public bool CanInteractWith(IAbilityInterface abilityInterface) => true;

    Type? IAbility.GetAbilityType() => typeof(IAbilityUseItem);

    private IEnumerator Use(SkeletalSequence? running)
    {
        var dial = prepareTimer;
        if (dial.IsAlive()) dial.Show(null, 1f);
        for (var elapsed = 0f; elapsed < useTime; elapsed += Time.DeltaTime)
        {
            if (dial.IsAlive()) dial.progress.Value = elapsed / useTime;
            yield return null;
        }
        if (dial.IsAlive()) dial.Hide();
        running?.Exit();
    }
}
