using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Economy.Wallets;

/// <summary>The lives counter's layout: wider with its add button than without.</summary>
public sealed class LifeWalletDisplay : Component
{
    public static readonly Vector2 SizeWithButton = new(300, 100);

    public static readonly Vector2 SizeWithoutButton = new(236, 100);

    /// <summary>The add button's object.</summary>
    public SceneObject? addBtn;

    /// <summary>The counter's rectangle; its own when left out.</summary>
    public RectTransform? parentLifeWallet;

    /// <summary>Shows or hides the add button and sizes the counter to fit.</summary>
    public void AdditionBtnSetActive(bool active)
    {
        if (addBtn.IsAlive()) addBtn.SetActive(active);
        var rect = parentLifeWallet.IsAlive() ? parentLifeWallet : GetComponent<RectTransform>();
        if (rect is not null) rect.SizeDelta = active ? SizeWithButton : SizeWithoutButton;
    }
}
