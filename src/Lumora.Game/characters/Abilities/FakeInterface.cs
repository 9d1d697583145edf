namespace Lumora.Game.Characters.Abilities;

/// <summary>Accepts the abilities of the spoofed interface and completes at once with success, doing nothing.</summary>
public class FakeInterface : AbilityInterface
{
    public AbilityInterface? spoofedInterface;

    public override Type? GetAbilityType() => spoofedInterface?.GetAbilityType();

    public override bool StartInteraction(IAbility ability, Action<bool> onFinish)
    {
        onFinish?.Invoke(true);
        return true;
    }
}
