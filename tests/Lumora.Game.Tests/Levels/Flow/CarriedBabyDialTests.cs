using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Rendering;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Widgets;

namespace Lumora.Game.Tests.Levels.Flow;

/// <summary>
/// Levels where the mother carries the baby, headless and played by the autoplayer: while she holds
/// her, the baby's dial rides just over the mother's head, wherever she walks and whichever way she
/// faces; and a level won while she carries her leaves the baby drawn in her arms.
/// </summary>
public sealed class CarriedBabyDialTests
{
    [Theory]
    [InlineData(1, 11)]
    [InlineData(1, 20)]
    [InlineData(1, 22)]
    [InlineData(1, 24)]
    [InlineData(1, 25)]
    [InlineData(1, 26)]
    public void TheCarriedBabysDialRidesOverTheMothersHead(int house, int number)
    {
        using var level = new HeadlessLevel(house, number);
        level.Start();
        var baby = (Baby)CharactersManager.Instance.Get("Baby")!;
        var figure = Player.instance!.SceneObject.GetComponentInChildren<SkeletonPlayer>()!;
        var carried = 0;
        var faults = new List<string>();
        for (var frame = 0; frame < 30 * 240; frame++)
        {
            level.Play();
            if (baby.state != Baby.State.OnHands || baby.needTimer is not { } dial || !dial.IsShown || dial.backSprite is not { } back || !back.IsActiveAndEnabled) continue;
            if (!back.TryGetWorldBounds(out var drawn) || !figure.TryGetWorldBounds(out var body)) continue;
            carried++;
            var off = drawn.Center.X - body.Center.X;
            var above = drawn.Y - body.YMax;
            if ((MathF.Abs(off) > 0.5f || above < -0.4f || above > 0.6f) && faults.Count < 4)
                faults.Add($"frame {frame}: the dial at {drawn.Center} is {off:0.00} beside and {above:0.00} over the mother's head ({body})");
        }
        Assert.True(carried > 0, $"house {house} level {number}: the mother never carried the baby with a wish: " + string.Join("; ", level.Bot.Journal.TakeLast(6)));
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    [Theory]
    [InlineData(11)]
    [InlineData(20)]
    public void ALevelWonWithTheBabyInHerArmsLeavesHerDrawnThere(int number)
    {
        using var level = new HeadlessLevel(1, number);
        level.Start();
        var baby = (Baby)CharactersManager.Instance.Get("Baby")!;
        var mother = Player.instance!;
        Assert.True(level.PlayUntil(() => baby.state == Baby.State.OnHands, 30 * 240), "the mother never carried the baby: " + string.Join("; ", level.Bot.Journal.TakeLast(6)));
        // The winner panel ends the level this way as it opens.
        mother.Win();
        level.Host.Step(10);

        var hands = level.Host.Scene.FindFirst<DisplayPlayerHands>()!;
        Assert.True(hands.itemLeft!.Enabled || hands.itemRight!.Enabled, "the hands display no longer shows the baby");
        var inArms = mother.SceneObject.GetComponentsInChildren<SpriteRenderer>()
            .Any(r => r.IsActiveAndEnabled && r.Sprite is { } sprite && sprite.Name != "Empty" && r.SceneObject.Parent?.Name.EndsWith("Slot", StringComparison.Ordinal) == true);
        var ownFigure = baby.SceneObject.GetComponentInChildren<SkeletonPlayer>() is { } figure && figure.IsActiveAndEnabled && figure.Alpha > 0.01f;
        Assert.True(inArms || ownFigure, "the baby the hands display shows is drawn nowhere");
    }
}
