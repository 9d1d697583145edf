using System.Globalization;
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Library.Helpers;
using Lumora.Game.Presentation.Localization;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// The view of a house card on the map: its chapter title, picture, description and progress, and
/// one of three states. Open and complete cards offer selection and Play; a closed card shows its
/// lock and, when tapped, the map's info panel for its chapter. The list box that shows the card
/// sets the three callbacks.
/// </summary>
public sealed class HouseCard : Component
{
    /// <summary>How much a selected card grows.</summary>
    public const float MULTIPLIER = 1.08f;

    /// <summary>The card's own root, scaled when selected.</summary>
    public SceneObject? houseCard;
    public SceneObject? availableGO;

    /// <summary>The selection marker, holding the Play button.</summary>
    public SceneObject? selectGO;

    /// <summary>The lock of a closed card.</summary>
    public SceneObject? cardLogo;
    public SceneObject? blurEffect;
    public Image? backIconCard;
    public Text? descriptionsText;
    public Text? notAvailableText;
    public Text? cardTitleText;
    public Image? ribbonImage;

    /// <summary>The ribbon's sprites: 0 open, 1 complete, 2 closed.</summary>
    public List<Sprite?> ribbonsSprites = new();
    public SceneObject? bottomProgress;
    public SceneObject? bottomProgressComplete;
    public Image? fill;
    public Text? amountCardText;

    /// <summary>Plays the card's house.</summary>
    public Action? onPlay;

    /// <summary>Told the card's index when the card is selected.</summary>
    public Action<int>? CardSelected;

    /// <summary>Told the chapter number when a closed card is tapped.</summary>
    public Action<int>? OpenInfoPanelEvent;

    /// <summary>The chapter number shown.</summary>
    public int Level { get; set; }

    public int IdCard { get; set; }

    public bool isSelectedCard { get; private set; }

    /// <summary>The card shows closed: no selection and no Play.</summary>
    public bool IsClosed { get; private set; }

    /// <summary>The total of the by-hand random progress.</summary>
    public const int RandomProgressTotal = 30;

    /// <summary>The random numbers of the by-hand progress; tests give a seeded one.</summary>
    public static Random RandomSource
    {
        get => ownRandomSource ?? LibraryRandom.Source;
        set => ownRandomSource = value;
    }

    private static Random? ownRandomSource;

    /// <summary>By hand: shows the card, or hides it when it is shown.</summary>
    public void ToggleShown() => SceneObject.SetActive(!SceneObject.ActiveSelf);

    /// <summary>By hand: a progress of fewer than <see cref="RandomProgressTotal"/> levels out of that many, to see the bar at any length.</summary>
    public void ShowRandomProgress() => SetProgress(RandomSource.Next(RandomProgressTotal), RandomProgressTotal);

    /// <summary>The title: "map_house_title" with the chapter number, or "Chapter " and the number when the text is empty.</summary>
    public void SetTextHomeNumber(int n)
    {
        var number = n.ToString(CultureInfo.InvariantCulture);
        var title = Localizer.GetString("map_house_title", string.Empty).Replace("%%", number, StringComparison.Ordinal);
        PanelParts.SetText(cardTitleText, string.IsNullOrEmpty(title) ? "Chapter " + number : title);
    }

    public void SetTextDescriptions(string key) => PanelParts.SetText(descriptionsText, Translated(key));

    public void SetTextNotAvailable(string key) => PanelParts.SetText(notAvailableText, Translated(key));

    /// <summary>Shows <paramref name="current"/> of <paramref name="total"/> levels won; all of them (and some) makes the card complete.</summary>
    public void SetProgress(int current, int total)
    {
        if (fill.IsAlive()) fill!.FillAmount = total > 0 ? Math.Clamp((float)current / total, 0f, 1f) : 0f;
        PanelParts.SetText(amountCardText, current.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture));
        if (total > 0 && current >= total) SetCompleteCard();
    }

    public void SetOpenCard()
    {
        IsClosed = false;
        PanelParts.SetActive(cardLogo, false);
        PanelParts.SetActive(blurEffect, false);
        PanelParts.SetActive(bottomProgressComplete, false);
        PanelParts.SetActive(availableGO, true);
        PanelParts.SetActive(bottomProgress, true);
        PanelParts.SetActive(backIconCard?.SceneObject, true);
        SetRibbon(0);
    }

    public void SetCompleteCard()
    {
        IsClosed = false;
        PanelParts.SetActive(cardLogo, false);
        PanelParts.SetActive(blurEffect, false);
        PanelParts.SetActive(availableGO, true);
        PanelParts.SetActive(bottomProgress, false);
        PanelParts.SetActive(bottomProgressComplete, true);
        PanelParts.SetActive(backIconCard?.SceneObject, true);
        SetRibbon(1);
    }

    public void SetCloseCard()
    {
        IsClosed = true;
        PanelParts.SetActive(cardLogo, true);
        PanelParts.SetActive(availableGO, false);
        PanelParts.SetActive(backIconCard?.SceneObject, false);
        // A chapter not open yet has no progress to show ("0/0" for one still being made).
        PanelParts.SetActive(bottomProgress, false);
        DeselectCard();
        SetRibbon(2);
    }

    public void SetBackIconCard(Sprite? sprite)
    {
        if (backIconCard.IsAlive() && sprite is not null) backIconCard!.Sprite = sprite;
    }

    /// <summary>The card's select button: deselects every other card, then marks this one.</summary>
    public void SelectCard()
    {
        if (IsClosed) return;
        CardSelected?.Invoke(IdCard);
        isSelectedCard = true;
        PanelParts.SetActive(selectGO, true);
        SetScale(MULTIPLIER);
    }

    public void DeselectCard()
    {
        isSelectedCard = false;
        PanelParts.SetActive(selectGO, false);
        SetScale(1f);
    }

    /// <summary>Play: refused on a closed card.</summary>
    public void LoadLevel()
    {
        if (IsClosed) return;
        onPlay?.Invoke();
    }

    /// <summary>The closed card's button: the info panel for its chapter.</summary>
    public void OpenInfoPanel()
    {
        if (IsClosed) OpenInfoPanelEvent?.Invoke(Level);
    }

    private void SetRibbon(int index)
    {
        if (ribbonImage.IsAlive() && index < ribbonsSprites.Count && ribbonsSprites[index] is { } sprite) ribbonImage!.Sprite = sprite;
    }

    private void SetScale(float scale)
    {
        if (houseCard.IsAlive()) houseCard!.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    private static string Translated(string key) => string.IsNullOrEmpty(key) ? string.Empty : Localizer.GetString(key, key) ?? key;
}
