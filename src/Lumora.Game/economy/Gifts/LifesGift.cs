/*
 * Fills a gift card with its pictures and duration text, and converts the gift's minutes into
 * infinite lives. Init prepares the card, while Claim first yields the base claim and then hands
 * the amount to PayClaimed. Pay multiplies in 64 bits and caps the seconds at int.MaxValue, so a
 * huge amount cannot wrap negative; Lifes.AddInfLifes then extends any expiry already set and
 * ignores zero or less.
 */
using System.Collections;
using System.Globalization;
using Lumora.Engine.Rendering;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Economy.Lives;
using Lumora.Game.Presentation.Localization;

namespace Lumora.Game.Economy.Gifts;

/// <summary>
/// A gift of infinite lives for <see cref="Gift.num"/> minutes; the card reads minutes below an
/// hour and whole hours from there. Nothing flies.
/// </summary>
public sealed class LifesGift : Gift
{
    public Sprite? icon;
    public Sprite? subIcon;
    public string postfixMinuteLocalizationKey = "chapter_gifts_minutes";
    public string postfixHoursLocalizationKey = "chapter_gifts_hours";

    /// <summary>
    /// Both postfixes stay empty until Init has found a card.
    /// </summary>
    public string postfixMinutes { get; private set; } = string.Empty;
    public string postfixHours { get; private set; } = string.Empty;

    public override void Init(IDataProvider data)
    {
        var card = ReadCard(data);
        if (card is null) return;
        // A null text falls back to the key, so the label still gets a postfix.
        postfixMinutes = Localizer.GetString(postfixMinuteLocalizationKey, postfixMinuteLocalizationKey) ?? postfixMinuteLocalizationKey;
        postfixHours = Localizer.GetString(postfixHoursLocalizationKey, postfixHoursLocalizationKey) ?? postfixHoursLocalizationKey;
        if (card.Find("SubIcon")?.GetComponent<Image>() is { } sub) sub.Sprite = subIcon;
        if (card.Find("Text")?.GetComponent<Text>() is { } text)
        {
            // Only the text is rounded: 90 minutes reads as 1 hour, yet Pay turns 90 into 5400
            // seconds.
            text.Value = Label(num, postfixMinutes, postfixHours);
            text.Alignment = TextAnchor.UpperLeft;
        }
        if (card.Find("Icon")?.GetComponent<Image>() is { } image)
        {
            image.Sprite = icon;
            image.Enabled = true;
        }
    }

    /// <summary>"30 min" below an hour, "2 h" from there (whole hours, rounded down).</summary>
    public static string Label(int minutes, string minutesPostfix, string hoursPostfix) => minutes < 60
        ? minutes.ToString(CultureInfo.InvariantCulture) + " " + minutesPostfix
        : (minutes / 60).ToString(CultureInfo.InvariantCulture) + " " + hoursPostfix;

    public override IEnumerator Claim(IDataProvider data)
    {
        CustomDebug.Log("[Gift] Claim " + Name);
        // Payment waits for the iterator to be resumed after this yield; if it is abandoned here,
        // PayClaimed is not reached.
        yield return base.Claim(data);
        CustomDebug.Log("[Gift] Add infinite lives " + num);
        PayClaimed(data, num);
    }

    /// <summary>Infinite lives for <paramref name="amount"/> minutes.</summary>
    public override void Pay(int amount) => Lifes.AddInfLifes((int)Math.Min(int.MaxValue, amount * 60L));
}
