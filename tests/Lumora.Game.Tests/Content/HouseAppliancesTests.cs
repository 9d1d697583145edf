/*
 * Loads a shipped house into a headless host and checks that its repair places, pacifier dispenser
 * and oven cake behave as wired. Load builds the house and runs one step, and each test then
 * disposes the host it gets back. The repair test follows place parameters to their appliances
 * through Target, while the other two change state, by direct calls or by named events, and read
 * the visible result.
 */
using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tests.Content;

/// <summary>
/// The shipped houses' breakable appliances and the oven's cake, read from the houses as the game
/// loads them: a repair place whose appliance cannot break is one the husband's need never takes.
/// </summary>
public sealed class HouseAppliancesTests
{
    [Theory]
    [InlineData("House1")]
    [InlineData("House2")]
    public void EveryRepairPlaceNamesAnApplianceThatCanBreak(string house)
    {
        var (host, root) = Load(house);
        using var _ = host;
        // Inactive places are included, so one that is switched off in the prefab is still held to
        // the rule.
        var places = root.GetComponentsInChildren<PointOfInterest>(includeInactive: true).Where(p => p.marks.Contains("Repair")).ToList();
        var targets = places.Select(p => Target(p.SceneObject)).ToList();

        // A null target makes the first test false, so a place without a target fails as "nothing
        // cannot break" instead of throwing.
        Assert.All(targets, t => Assert.True(t?.GetComponent<Brokable>() is not null && t.GetComponent<Item>() is not null, (t?.Name ?? "nothing") + " cannot break"));
        // Names are sorted first, so hierarchy order is irrelevant, but the count is not: two
        // repair places for one appliance would fail.
        Assert.Equal(new[] { "Lemonator", "PacifierDispenser", "Sink", "TVSet" }, targets.Select(t => t!.Name).Order());
    }

    [Theory]
    [InlineData("House1")]
    [InlineData("House2")]
    public void TheBrokenPacifierDispenserShowsCrackedGlassAndOneFaultUntilRepaired(string house)
    {
        var (host, root) = Load(house);
        using var _ = host;
        var dispenser = root.Children.Single(c => c.Name == "Objects").Children.Single(c => c.Name == "PacifierDispenser");
        var glass = dispenser.GetComponent<BrokablePacifiers>()!;
        var pane = dispenser.Children.Single(c => c.Name == "Glass").GetComponent<SpriteRenderer>()!;
        var faults = glass.animations;
        Assert.Equal("House1/PacifierGlass", pane.Sprite?.Name);

        glass.Broke();

        Assert.Equal("House1/PacifierGlassBroken", pane.Sprite?.Name);
        // Exactly one fault object may be active after a break; none or two both fail.
        Assert.Single(faults, f => f.ActiveSelf);
        glass.Repair();
        Assert.Equal("House1/PacifierGlass", pane.Sprite?.Name);
        Assert.DoesNotContain(faults, f => f.ActiveSelf);
    }

    [Fact]
    public void TheStorysCakeGoesIntoHouseOnesOvenAndComesOut()
    {
        var (host, root) = Load("House1");
        using var _ = host;
        var cake = root.Children.Single(c => c.Name == "Objects").Children.Single(c => c.Name == "Oven").Children.Single(c => c.Name == "Cake");
        Assert.False(cake.ActiveSelf);

        // The cake is reached only through the event, so this passes only if something in the
        // loaded house already listens for it.
        EventDelegate.GetEvent(ChangeOvenAnimation.InEvent).Trigger(null);
        Assert.True(cake.ActiveSelf);
        EventDelegate.GetEvent(ChangeOvenAnimation.OutEvent).Trigger(null);
        Assert.False(cake.ActiveSelf);
    }

    /// <summary>
    /// Gives null when the place has no Parameters, no TargetObject entry, or an entry holding
    /// something other than a SceneObject. With several such entries the first one counts.
    /// </summary>
    private static SceneObject? Target(SceneObject place) =>
        place.GetComponent<Parameters>()?.elements.FirstOrDefault(e => e.parameter == Parameter.TargetObject)?.obj as SceneObject;

    private static (HeadlessHost host, SceneObject house) Load(string house)
    {
        var root = ContentRoot.FindInRepository();
        Assert.True(root is not null, "No content/ folder beside Lumora.sln");
        var host = new HeadlessHost();
        var database = ContentServices.Attach(host.App, root!).Database;
        database.BeginSceneLoad();
        var copy = host.Scene.Instantiate(database.Load<SceneObject>(house + "/House.prefab"));
        host.Step();
        return (host, copy);
    }
}
