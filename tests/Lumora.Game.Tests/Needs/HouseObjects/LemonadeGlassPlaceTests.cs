using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Tests.Needs.HouseObjects;

/// <summary>
/// The glass a lemonade maker has ready stands on the maker, as the houses ship them: its foot on
/// the maker's top and its middle over the maker's, not hanging off its side in the air.
/// </summary>
public sealed class LemonadeGlassPlaceTests
{
    [Theory]
    [InlineData("House1/House.prefab")]
    [InlineData("House2/House.prefab")]
    public void TheReadyGlassStandsOnTheMaker(string path)
    {
        using var host = new HeadlessHost();
        var content = ContentServices.Attach(host.App, ContentRoot.FindInRepository()!).Database;
        content.BeginSceneLoad();
        var house = host.Scene.Instantiate(content.Load<SceneObject>(path));
        var maker = Named(house, "Lemonator")!;
        var glass = Named(house, "LemonadeGlass")!;
        glass.SetActive(true);
        Assert.True(Named(maker, "IdleLook")!.GetComponent<SpriteRenderer>()!.TryGetWorldBounds(out var body), "the maker draws nothing");
        Assert.True(glass.GetComponent<SpriteRenderer>()!.TryGetWorldBounds(out var drawn), "the glass draws nothing");
        Assert.True(MathF.Abs(drawn.Y - body.YMax) <= 0.05f, $"the glass's foot at {drawn.Y:0.00} is not on the maker's top at {body.YMax:0.00}");
        Assert.True(MathF.Abs(drawn.Center.X - body.Center.X) <= 0.1f && drawn.Width <= body.Width + 0.05f,
            $"the glass over {drawn.X:0.00}..{drawn.XMax:0.00} hangs off the maker over {body.X:0.00}..{body.XMax:0.00}");
    }

    private static SceneObject? Named(SceneObject root, string name)
    {
        if (root.Name == name) return root;
        foreach (var child in root.Children)
            if (Named(child, name) is { } found) return found;
        return null;
    }
}
