using System.Collections;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Presentation.Rewards;

namespace Lumora.Game.Economy.Gifts;

/// <summary>
/// A gift of happiness: seven icons fly from the card to the happiness counter, and the amount is
/// credited when the last one has landed (at once when there is no counter to fly to).
/// </summary>
public sealed class HappinessGift : IconGift
{
    public const int Icons = 7;

    public override IEnumerator Claim(IDataProvider data)
    {
        var target = ReadTarget(data, HappinessTargetKey);
        var amount = num;
        if (target is null || startPoint?.Parent is not { } parent)
        {
            PayClaimed(data, amount);
            yield break;
        }
        running = true;
        var template = FlightTemplate(flyingIcon, parent);
        var landed = false;
        FlyingCoins.Instance.Run(template, Icons, AnchoredPosition(startPoint), target, parent, arrived =>
        {
            if (arrived < Icons - 1) return;
            landed = true;
        }, null);
        while (!landed) yield return null;
        if (template.IsAlive()) Scene?.Destroy(template!.SceneObject);
        running = false;
        PayClaimed(data, amount);
    }

    public override void Pay(int amount) => Wallet.GetWallet(Wallet.CurrencyType.happiness).Add(amount);
}
