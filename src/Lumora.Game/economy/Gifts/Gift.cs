using System.Collections;
using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Presentation.Rewards;

namespace Lumora.Game.Economy.Gifts;

/// <summary>
/// One reward of a chapter gift: it draws itself on a reward card (<see cref="Init"/>) and pays
/// itself out with a short flight of icons to the counter that receives it (<see cref="Claim"/>).
/// A milestone names a gift with an amount; the gift bar keeps one live copy of each gift and calls
/// it for every milestone that names it, so a gift holds only the card it was last drawn on.
/// <para>The card (<see cref="CardKey"/>) has the children "Icon" and "SubIcon" (images), "Clock"
/// and "Text" (a label). The claim payload carries the fly targets: <see cref="CrystalsTargetKey"/>,
/// <see cref="HappinessTargetKey"/>, <see cref="BoostersTargetKey"/> (scene objects).</para>
/// </summary>
public class Gift : Component
{
    public const string CardKey = "Object";
    public const string NumKey = "Num";
    public const string PanelKey = "Panel";
    public const string CrystalsTargetKey = "CrystalsWallet";
    public const string HappinessTargetKey = "HappinessWallet";
    public const string BoostersTargetKey = "BoostersTarget";

    /// <summary>The claim payload's stored key that records the gift as claimed and not yet paid (text).</summary>
    public const string UnpaidKey = "Unpaid";

    /// <summary>The amount drawn last.</summary>
    public int num { get; protected set; }

    /// <summary>True while a claim is still flying; the claim sequence waits for every gift to clear it.</summary>
    public bool running { get; protected set; }

    /// <summary>Draws the gift on the card of {"Object": card, "Num": amount}; without a card only the amount is kept.</summary>
    public virtual void Init(IDataProvider data)
    {
    }

    /// <summary>Pays the gift out; a routine of the caller, stepped once a frame. The base waits one frame.</summary>
    public virtual IEnumerator Claim(IDataProvider data)
    {
        yield return null;
    }

    /// <summary>Credits <paramref name="amount"/> at once, without a flight. The base gives nothing.</summary>
    public virtual void Pay(int amount)
    {
    }

    /// <summary>
    /// Credits the claimed amount and removes the claim's record of it being unpaid
    /// (<see cref="UnpaidKey"/> of the claim payload) as one stored change, so a kill during the
    /// flight leaves it to be paid at the next start and a kill after it never pays it twice.
    /// </summary>
    protected void PayClaimed(IDataProvider? data, int amount)
    {
        var settings = Application?.Settings ?? Lumora.Engine.Hosting.Application.Current?.Settings;
        PayloadReader.TryGet<string>(data, UnpaidKey, "[Gift]", out var unpaid);
        StoredChange.Run(settings, () =>
        {
            var recorded = !string.IsNullOrEmpty(unpaid) && settings is not null;
            // Paid already, by the start-up that pays what a cut-short claim left.
            if (recorded && !settings!.HasKey(unpaid!)) return;
            Pay(amount);
            if (recorded) settings!.DeleteKey(unpaid!);
        });
    }

    /// <summary>Takes the card and the amount from an <see cref="Init"/> payload.</summary>
    protected SceneObject? ReadCard(IDataProvider? data)
    {
        PayloadReader.TryGet<int>(data, NumKey, "[Gift]", out var amount);
        num = amount;
        return PayloadReader.TryGet<SceneObject>(data, CardKey, "[Gift]", out var card) && card.IsAlive() ? card : null;
    }

    /// <summary>A fly target of a claim payload, or null.</summary>
    protected static SceneObject? ReadTarget(IDataProvider? data, string key) =>
        PayloadReader.TryGet<SceneObject>(data, key, "[Gift]", out var target) && target.IsAlive() ? target : null;

    /// <summary>Draws an icon kind (happiness, crystals, booster): the picture in "Icon", the amount centred in "Text", no sub-icon or clock.</summary>
    protected static Image? DrawIconCard(SceneObject card, Engine.Rendering.Sprite? icon, int amount)
    {
        var image = card.Find("Icon")?.GetComponent<Image>();
        if (image is not null)
        {
            image.Sprite = icon;
            image.Enabled = true;
        }
        card.Find("SubIcon")?.SetActive(false);
        card.Find("Clock")?.SetActive(false);
        if (card.Find("Text")?.GetComponent<Text>() is { } text)
        {
            text.Value = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            text.Alignment = TextAnchor.MiddleCenter;
        }
        return image;
    }

    /// <summary>
    /// An inactive copy of the flying-icon template under <paramref name="parent"/>, at scale 1 on the
    /// parent's origin: the reward spawner places its template before it copies it, and the authored
    /// template must stay as it was.
    /// </summary>
    protected FlyingCoin? FlightTemplate(FlyingCoin? template, SceneObject parent)
    {
        if (!template.IsAlive() || Scene is null) return null;
        var copy = Scene.Instantiate(template!, parent);
        copy.SceneObject.SetActive(false);
        copy.Transform.LocalScale = Vector3.One;
        copy.Transform.LocalPosition = Vector3.Zero;
        return copy;
    }

    /// <summary>The anchored position of an object in its parent (the origin for an object without a rectangle).</summary>
    protected static Vector2 AnchoredPosition(SceneObject sceneObject) =>
        sceneObject.GetComponent<RectTransform>()?.AnchoredPosition ?? Vector2.Zero;
}
