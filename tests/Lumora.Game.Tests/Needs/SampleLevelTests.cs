/*
 * Plays one sample level from its start to the mended sink in a single scripted run: world points
 * are tapped as a player would tap them, and the host is stepped until the game reaches the
 * expected state or a step budget runs out. The stages build on each other, since the repair is
 * reached in the same run that fed the baby. The fixture owns the host, the log and the replaced
 * random sources, and xUnit disposes of it through this class after the test.
 */
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Items;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tests.Needs;

/// <summary>The shipped scene, headless, playing house 1's sample level: a meal, a repair, the hidden toys and the swing.</summary>
public sealed class SampleLevelTests : IDisposable
{
    private readonly ShippedLevelFixture f = new("House1/Levels/Sample.asset");

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The placed needs are filtered by type and then by the started flag, which is read through
    /// the Need base because T is only known to be a reference type. Despite the null-forgiving
    /// mark the result is null until such a need has started, and the waits below test for exactly
    /// that.
    /// </summary>
    private T Started<T>() where T : class => f.Tasks.PlacedNeeds.OfType<T>().FirstOrDefault(n => n is Lumora.Game.Characters.Needs.Need { started: true })!;

    [Fact]
    public void TheMotherFeedsTheBabyFromTheCounterAndBringsTheHusbandTheToolsForTheBurstSink()
    {
        Assert.True(f.Start(), "the sample level did not start");
        Assert.Equal("Sample", f.Tasks.loadedLevel!.Name);
        var mother = Player.instance!;

        // The swing of level 3 comes in as play starts, once for the house.
        Assert.True(f.Host.StepUntil(() => f.Host.App.Settings.GetInt("AlreadyAppearedGardenSwing_1") == 1, 120));
        // Every hidden toy and book lies at a hiding place.
        Assert.All(f.Host.Scene.FindAll<HiddenObject>(), o => Assert.NotNull(o.placePoint));

        Assert.True(f.Host.StepUntil(() => Started<FoodNeed>() is not null, 600), "the baby never asked for her puree");
        var meal = Started<FoodNeed>();
        var bowls = ItemsManager.Instance.Get("PureeBowls")!;
        f.Tap(bowls.Transform.Position + new Vector3(0, 0.2f, 0));
        // Holding a bowl is not enough: the command buffer must have drained too, so that the next
        // tap is given with no command pending.
        Assert.True(f.Host.StepUntil(() => mother.GetItemsInHands<Food>().Count > 0 && CommandBuffer.Instance!.NumCommands() == 0, 900), "the mother never took a bowl");
        var baby = CharactersManager.Instance.Get("Baby")!;
        f.Tap(baby.Transform.Position + new Vector3(0, 0.3f, 0));
        Assert.True(f.Host.StepUntil(() => meal.satisfied, 900), "the baby was never fed");
        Assert.Empty(mother.GetItemsInHands<Food>());

        Assert.True(f.Host.StepUntil(() => Started<Repair>() is not null, 900), "the husband never started his repair");
        var repair = Started<Repair>();
        var sink = ItemsManager.Instance.Get("Sink")!.GetComponent<BrokableSink>()!;
        Assert.True(sink.isBroken);
        var husband = CharactersManager.Instance.Get("Husband")!;
        var place = husband.targetPointForNeed!.Transform.Position;
        // The need starts before the husband stands at his target, and the next tap aims at his
        // position, so the test first waits until X and Y are each within 0.1 of it.
        Assert.True(f.Host.StepUntil(() => MathF.Abs(husband.Transform.Position.X - place.X) < 0.1f && MathF.Abs(husband.Transform.Position.Y - place.Y) < 0.1f, 900), "the husband never reached the sink");
        // Empty-handed at the husband's side, the mother is pointed to the toolbox.
        var toolbox = ItemsManager.Instance.Get("Toolbox")!;
        f.Tap(husband.Transform.Position + new Vector3(0, 0.8f, 0));
        var hints = HintsManager.Instance;
        Assert.True(f.Host.StepUntil(() => hints.Pool.Any(m => m.ActiveSelf), 600), "no hint pointed to the toolbox");
        // Single also fails if more than one pooled hint is active, so this checks the count as
        // well as the place.
        Assert.Equal(toolbox.Transform.Position.X, hints.Pool.Single(m => m.ActiveSelf).Transform.Position.X, 2);
        Assert.True(f.Host.StepUntil(() => CommandBuffer.Instance!.NumCommands() == 0, 300));
        f.Tap(toolbox.Transform.Position + new Vector3(0, 0.3f, 0));
        Assert.True(f.Host.StepUntil(() => mother.GetItemsInHands<Tools>().Count > 0 && CommandBuffer.Instance!.NumCommands() == 0, 900), "the mother never took the tools");
        f.Tap(husband.Transform.Position + new Vector3(0, 0.8f, 0));
        Assert.True(f.Host.StepUntil(() => repair.satisfied, 900), "the husband never got the tools");
        // A satisfied need does not yet mean a mended sink, so the broken flag gets a wait of its
        // own.
        Assert.True(f.Host.StepUntil(() => !sink.isBroken, 150), "the sink was never mended");

        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }
}
