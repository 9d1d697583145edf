using System.Collections;
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Economy.Boosters;
using Lumora.Game.Presentation.Rewards;
using EngineApplication = Lumora.Engine.Hosting.Application;

namespace Lumora.Game.Economy.Gifts;

/// <summary>
/// A gift of booster charges: the charges are stored as the claim starts, then one icon leaves the
/// card in an arc to the boosters button while the card's picture goes out.
/// </summary>
public sealed class BoosterGift : IconGift
{
    public const float SettleSeconds = 0.5f;

    /// <summary>The booster type (<see cref="BoosterType"/>) whose charges are given.</summary>
    public int boosterType;

    /// <summary>The card's picture, hidden while the icon flies off.</summary>
    public Image? boosterImage => picture;

    public override IEnumerator Claim(IDataProvider data)
    {
        CustomDebug.Log("[Gift] Claim " + Name);
        var target = ReadTarget(data, BoostersTargetKey);
        yield return base.Claim(data);
        PayClaimed(data, num);
        var card = startPoint?.Parent;
        if (target is null || card?.Parent is not { } parent)
        {
            yield return new WaitSeconds(SettleSeconds);
            yield break;
        }
        running = true;
        var template = FlightTemplate(flyingIcon, parent);
        if (template?.GetComponent<Image>() is { } picture) picture.Sprite = icon;
        var landed = false;
        FlyingCoins.Instance.Run(template, 1, AnchoredPosition(card), target, parent, _ => landed = true, Trajectory);
        var growSeconds = template is not null && template.scaleSpeed > 0f ? 1f / template.scaleSpeed : 0f;
        yield return new WaitSeconds(growSeconds);
        if (boosterImage.IsAlive()) boosterImage!.Enabled = false;
        while (!landed) yield return null;
        if (template.IsAlive()) Scene?.Destroy(template!.SceneObject);
        yield return new WaitSeconds(SettleSeconds);
        running = false;
    }

    public override void Pay(int amount) => BoosterCharges.Add(Application?.Settings ?? EngineApplication.Current?.Settings, boosterType, amount);

    /// <summary>
    /// One arc from <paramref name="start"/> to <paramref name="finish"/>, a quarter of the distance
    /// high, always bending to the same side of the screen; it blends onto the arc in the first sixth
    /// of the flight and onto the target in the last.
    /// </summary>
    public static Vector2 Trajectory(Vector2 start, Vector2 finish, float t)
    {
        var d = finish - start;
        var m = d.Length();
        var u = m > 0f ? d / m : Vector2.Zero;
        var p = d.X >= 0f ? new Vector2(-u.Y, u.X) : new Vector2(u.Y, -u.X);
        var k1 = Math.Clamp(6f * t, 0f, 1f);
        var k2 = Math.Clamp(6f * t - 5f, 0f, 1f);
        var q = start + (u * m * t + p * 0.25f * m * MathF.Sin(MathF.PI * t)) * k1;
        return q + (finish - q) * k2;
    }
}
