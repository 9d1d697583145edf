/*
 * Runs the apple and dining table of house 1 through their state changes in a headless host.
 * LoadHouse instantiates the house and steps once, so the tests can find the apples through the
 * item registry and the table through the scene. Each test then disposes the host, keeping the
 * house only as part of that scene.
 */
using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Physics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Places;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tests.Content;

/// <summary>The shipped apples and dining table of house 1, as the game loads them.</summary>
public class HouseOneGardenAndTableTests
{
    private static (HeadlessHost host, SceneObject house) LoadHouse()
    {
        var root = ContentRoot.FindInRepository();
        Assert.True(root is not null, "No content/ folder beside Lumora.sln");
        var host = new HeadlessHost();
        var database = ContentServices.Attach(host.App, root!).Database;
        database.BeginSceneLoad();
        var house = host.Scene.Instantiate(database.Load<SceneObject>("House1/House.prefab"));
        host.Step();
        return (host, house);
    }

    [Fact]
    public void AnApplePickedInTheGardenLooksDirtyUntilWashedAndTheNextOneLiesReady()
    {
        var (host, _) = LoadHouse();
        using var _ = host;
        var apples = ItemsManager.Instance.Get<Apples>(Apples.UpgradeName);
        Assert.NotNull(apples);
        Assert.NotNull(apples.GetComponent<Collider2D>());

        // Keep this reference: after the take, Template yields a different apple, so reading it
        // again would no longer give the picked one.
        var picked = apples.Template!;
        picked.onBeforeTake.Invoke();
        // The checks on the picked apple and its successor are made after this step, once the take
        // has had a frame to run.
        host.Step();

        Assert.True(DirtyComponent.IsDirty(picked));
        Assert.Equal("House1/AppleDirty", picked.inHandIcon!.Name);
        // The sink's wash ends by cleaning the marker: the picked apple, not the template, turns clean.
        picked.GetComponent<DirtyComponent>()!.SetDirty(false);
        // Washing changes the in-hand icon from the dirty to the clean sprite on this one apple;
        // the next one is checked below and must still be dirty.
        Assert.Equal("House1/Apple", picked.inHandIcon!.Name);
        Assert.Equal("House1/Apple", picked.icon!.Name);
        Assert.False(SpriteLibrary.IsPlaceholder(picked.icon));
        var next = apples.Template!;
        Assert.NotSame(picked, next);
        Assert.True(DirtyComponent.IsDirty(next));
        Assert.Equal("House1/AppleDirty", next.inHandIcon!.Name);
    }

    [Fact]
    public void TheDiningTableServesBothSeatsAndShowsItsOldChairsOnTheFirstLevels()
    {
        var (host, _) = LoadHouse();
        using var _ = host;
        var table = host.Scene.FindFirst<DiningTable>();
        Assert.NotNull(table);
        Assert.Equal(2, table.sitPoints.Count);
        Assert.All(table.sitPoints, seat => Assert.NotNull(seat.GetComponent<Lumora.Game.Core.ParameterLists.Parameters>()));
        // Each seat needs at least one mark ending in "Food", compared case-sensitively; other
        // marks may stand beside it.
        Assert.All(table.sitPoints, seat => Assert.Contains(seat.marks, m => m.EndsWith("Food", StringComparison.Ordinal)));

        // Level 1 must show the old chairs and none of the newer pieces; a single active chair or
        // vase fails the combined check.
        table.Init(1, null!);
        Assert.True(table.oldChairs!.SceneObject.ActiveSelf);
        Assert.False(table.chair1!.SceneObject.ActiveSelf || table.chair2!.SceneObject.ActiveSelf || table.vase!.SceneObject.ActiveSelf);
        // Tests the boundary itself: the old chairs must already be gone on the level equal to
        // useFromLevel, not one later.
        table.Init(table.useFromLevel, null!);
        Assert.False(table.oldChairs.SceneObject.ActiveSelf);
    }
}
