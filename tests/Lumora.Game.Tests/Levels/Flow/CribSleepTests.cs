using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Rendering;
using Lumora.Game.Characters;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tests.Levels.Flow;

/// <summary>
/// Levels where the baby sleeps, headless and played by the autoplayer: asleep in her crib she lies
/// on its mattress, inside the crib, and its front rails are drawn over her.
/// </summary>
public sealed class CribSleepTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(18)]
    public void TheSleepingBabyLiesInsideHerCribBehindItsRails(int number)
    {
        using var level = new HeadlessLevel(1, number);
        level.Start();
        var baby = (Baby)CharactersManager.Instance.Get("Baby")!;
        BabySleepNeed? Sleeping() => baby.SceneObject.GetComponent<BabySleepNeed>() is { asleep: true } need && baby.state == Baby.State.OnCrib ? need : null;
        Assert.True(level.PlayUntil(() => Sleeping() is not null, 30 * 200), "the baby never slept in her crib: " + string.Join("; ", level.Bot.Journal.TakeLast(6)));
        // Her sleep has begun to play.
        level.Host.Step(15);

        var crib = level.Host.Scene.FindFirst<Crib>()!;
        var figure = baby.SceneObject.GetComponentInChildren<SkeletonPlayer>()!;
        Assert.True(figure.TryGetWorldBounds(out var lying), "the sleeping baby draws nothing");
        Assert.True(crib.SceneObject.GetComponent<SpriteRenderer>()!.TryGetWorldBounds(out var cribArea));
        // The crib's mattress lies at 30 % of its height, its top rail at 92 %.
        var mattress = cribArea.Y + 0.3f * cribArea.Height;
        var rail = cribArea.Y + 0.92f * cribArea.Height;
        Assert.True(lying.Y >= mattress - 0.1f && lying.Center.Y <= rail, $"the sleeping baby is drawn over {lying}, the crib over {cribArea} (mattress at {mattress:0.00}, rail at {rail:0.00})");
        var railsInFront = crib.SceneObject.GetComponentsInChildren<SpriteRenderer>()
            .Any(r => r.IsActiveAndEnabled && r.TryGetWorldBounds(out var at) && at.Overlaps(lying) && ServedInFrontTests.DrawnAfter(r, figure));
        Assert.True(railsInFront, "no rail of the crib is drawn over the sleeping baby");
    }
}
