using System.Collections;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Presentation.Rewards;

namespace Lumora.Game.Economy.Gifts;

/// <summary>
/// A gift of crystals: at least seven icons (one per crystal above that) fly from the card to the
/// crystals counter on a wobbling path; the crystals are credited when the first one lands (at once
/// when there is no counter to fly to).
/// </summary>
public sealed class CrystalsGift : IconGift
{
    public const int MinimumIcons = 7;

    /// <summary>Seconds the gift stays running after the last icon has landed.</summary>
    public const float SettleSeconds = 0.5f;

    public override IEnumerator Claim(IDataProvider data)
    {
        var target = ReadTarget(data, CrystalsTargetKey);
        var amount = num;
        var card = startPoint?.Parent;
        if (target is null || card?.Parent is not { } parent)
        {
            PayClaimed(data, amount);
            yield return new WaitSeconds(SettleSeconds);
            yield break;
        }
        running = true;
        var template = FlightTemplate(flyingIcon, parent);
        var icons = Math.Max(MinimumIcons, amount);
        var landed = false;
        FlyingCoins.Instance.Run(template, icons, AnchoredPosition(card), target, parent, arrived =>
        {
            if (arrived == 0) PayClaimed(data, amount);
            if (arrived == icons - 1) landed = true;
        }, FlyingCoins.TrajectoryForBoosterInShop);
        while (!landed) yield return null;
        if (template.IsAlive()) Scene?.Destroy(template!.SceneObject);
        yield return new WaitSeconds(SettleSeconds);
        running = false;
    }

    public override void Pay(int amount) => Wallet.GetWallet(Wallet.CurrencyType.crystals).Add(amount);
}
