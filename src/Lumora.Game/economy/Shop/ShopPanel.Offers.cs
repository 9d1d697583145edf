using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Economy.Shop;

// The shop's authored offers: one booster for crystals, and the packs sold through the store.
public sealed partial class ShopPanel
{
    /// <summary>One booster of the single-booster view; its index in the list is its booster type.</summary>
    [Serializable]
    public sealed class IndividualBoosterSettings
    {
        /// <summary>Not read: the entry's index is the type.</summary>
        public int boosterType;

        public Text? lblPrice;

        /// <summary>Crystals.</summary>
        public int price;

        public string titleLocalizationKey = string.Empty;
    }

    /// <summary>A pack offer: what it grants, how its card reads, and the store product that sells it.</summary>
    [Serializable]
    public sealed class BoostersPack
    {
        public int crystals;

        /// <summary>Happiness.</summary>
        public int coins;

        public int speed;
        public int happy;
        public int time;
        public int lamp;
        public int music;

        /// <summary>Hours of infinite lives.</summary>
        public int infinityLifeForWhile;

        public string titleLocalizationKey = string.Empty;
        public bool isOnLabelPlayerChoice;
        public bool isOnLabelDiscount;
        public int discountAmount;

        /// <summary>The store product sold.</summary>
        public string iapID = string.Empty;

        /// <summary>The name and price reported with the sale.</summary>
        public string iapName = string.Empty;
        public string usdPrice = string.Empty;

        /// <summary>The card shown for the offer.</summary>
        public SceneObject? variantKitTemplate;

        /// <summary>The amount of booster type <paramref name="type"/> (5: hours of infinite lives).</summary>
        public int Amount(int type) => type switch
        {
            0 => speed,
            1 => happy,
            2 => time,
            3 => lamp,
            4 => music,
            5 => infinityLifeForWhile,
            _ => 0,
        };
    }
}
