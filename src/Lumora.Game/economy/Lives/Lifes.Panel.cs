using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Services;

namespace Lumora.Game.Economy.Lives;

// The panel that offers a life for crystals or for a rewarded ad.
public sealed partial class Lifes
{
    /// <summary>The panel's name in the "OpenPanel" question and the panel signals.</summary>
    public const string PanelName = "LifesForAd";

    /// <summary>Seconds from closing the panel to <see cref="GameActions.PanelClosed"/>.</summary>
    public const float CloseDelay = 0.5f;

    /// <summary>Opens the panel, unless "OpenPanel" is refused for it.</summary>
    public void ShowLifeForAd()
    {
        if (!Permissions.IsActionAllowed("OpenPanel", new DataBox("Panel", PanelName))) return;
        PlaySound("plus_button_click");
        databus?.Signal(GameActions.PanelOpening, new DataBox("Panel", PanelName));
        if (!lifeForAdPanel.IsAlive()) return;
        lifeForAdPanel.SceneObject.SetActive(true);
        PlayPanel("Appear");
    }

    /// <summary>Closes the panel; <see cref="GameActions.PanelClosed"/> follows half a second later.</summary>
    public void CloseLifeForAd()
    {
        PlaySound("close_window_button_click");
        HidePanel();
        Invoke(nameof(SignalPanelClosed), CloseDelay);
    }

    /// <summary>
    /// Asks for an unskippable rewarded video; when it was watched, a life is added and the panel
    /// closes; otherwise the panel stays open. Ignored while an ad is showing, and refused at five
    /// lives, where there is nothing to gain.
    /// </summary>
    public void BuyLifeForAd()
    {
        if (waitingForAd) return;
        if (numLifes >= MAX_LIFE)
        {
            Log.Info("[Lifes] Lives are full; no ad is shown for a life.");
            return;
        }
        waitingForAd = true;
        AdsController.Instance.ShowAd(AdsProvider.AdType.unskipablevideo, OnLifeAdFinished);
        PlaySound("regular_button_click");
    }

    /// <summary>
    /// Pays <see cref="costOneLifeInCrystal"/> crystals for one life: too few crystals open the small
    /// shop instead; at five lives the purchase is refused and nothing is paid.
    /// </summary>
    public void BuyLifeForCrystal()
    {
        var crystals = crystalWallet ?? Wallet.GetWallet(Wallet.CurrencyType.crystals, string.Empty);
        if (crystals.amount < costOneLifeInCrystal)
        {
            databus?.Signal(GameActions.BtnShopPressed, new DataBox("SmallShop", true));
            return;
        }
        if (numLifes >= MAX_LIFE)
        {
            Log.Info("[Lifes] Lives are full; no life is bought.");
            HidePanel();
            return;
        }
        var bought = StoredChange.TryRun(Settings, () =>
        {
            if (!crystals.Spend(costOneLifeInCrystal)) return false;
            AddLife();
            return true;
        });
        if (bought)
        {
            databus?.Signal(GameActions.Spend, new DataBox(
                "Currency", Wallet.CurrencyType.crystals, "Place", "restore_life", "Amount", costOneLifeInCrystal, "Place2", "buy_1heart_10k"));
        }
        HidePanel();
    }

    /// <summary>The tutorial switch: a level played in a tutorial owes no life.</summary>
    public void OnTutorialStarted() => Settings?.SetInt(RemoveLifesKey, 0);

    /// <summary>The tutorial switch back: the level owes its life again.</summary>
    public void OnTutorialFinished() => Settings?.SetInt(RemoveLifesKey, 1);

    private void OnLifeAdFinished(bool watched)
    {
        // A second answer, or one arriving after the wait was given up, grants nothing.
        if (!waitingForAd || IsDestroyed) return;
        waitingForAd = false;
        if (!watched) return;
        databus?.Signal("AdWatched", new DataBox("Type", "Rewarded", "Place", "restore_life", "Place2", "buy_1heart_adv"));
        AddLife();
        HidePanel();
    }

    private void SignalPanelClosed() => databus?.Signal(GameActions.PanelClosed, new DataBox("Panel", PanelName));

    private void PlayPanel(string state)
    {
        if (lifeForAdPanel.IsAlive() && lifeForAdPanel.controller is not null && lifeForAdPanel.HasState(state)) lifeForAdPanel.Play(state);
    }

    // A panel without a "Disappear" state has nothing to play its closing with, so it is hidden at once.
    private void HidePanel()
    {
        if (!lifeForAdPanel.IsAlive()) return;
        if (lifeForAdPanel.controller is not null && lifeForAdPanel.HasState("Disappear")) lifeForAdPanel.Play("Disappear");
        else lifeForAdPanel.SceneObject.SetActive(false);
    }

    private static void PlaySound(string name) => SFXPlayer.Play(name, false, true, 1f, 0);
}
