using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Presentation.Rewards;

namespace Lumora.Game.Economy.Gifts;

/// <summary>
/// A gift drawn as a picture with its amount (happiness, crystals, boosters) that pays out with
/// icons flying from its card.
/// </summary>
public abstract class IconGift : Gift
{
    public Sprite? icon;

    /// <summary>The icon that flies.</summary>
    public FlyingCoin? flyingIcon;

    /// <summary>The card's picture, where the flight starts.</summary>
    public SceneObject? startPoint { get; private set; }

    /// <summary>The card's picture as drawn last.</summary>
    protected Image? picture { get; private set; }

    public override void Init(IDataProvider data)
    {
        var card = ReadCard(data);
        if (card is null) return;
        picture = DrawIconCard(card, icon, num);
        startPoint = card.Find("Icon");
    }
}
