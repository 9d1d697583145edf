/*
 * Runs TemplateSpawner in a headless host in two ways: inside the viewing scenes read from the
 * repository's content folder, and on a bare object that was given no template. The scene test
 * needs the content root found and set as the document source before the scene loads. Both tests
 * read the spawner's result only after one host step.
 */
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Game.Core.Levels;

namespace Lumora.Game.Tests.Core.Levels;

/// <summary>The viewing scenes show the house through the spawner, as the window opens them.</summary>
public class TemplateSpawnerTests
{
    [Theory]
    [InlineData("Samples/HouseView")]
    [InlineData("Samples/HouseInside")]
    public void AViewingSceneCopiesTheHouseUnderItsSpawner(string scene)
    {
        var root = ContentRoot.FindInRepository();
        Assert.True(root is not null, "No content/ folder beside Lumora.sln");
        using var host = new HeadlessHost();
        host.App.Scenes.DocumentSource = new ContentDatabase(root!);
        host.App.Scenes.LoadNow(scene);
        host.Step();

        var spawner = host.Scene.FindFirst<TemplateSpawner>()!;
        var house = spawner.spawned!.GetComponent<House>();
        Assert.NotNull(house);
        Assert.Same(spawner.SceneObject, spawner.spawned.Parent);
        Assert.NotNull(host.Scene.MainCamera);
    }

    [Fact]
    public void WithoutATemplateItWarnsAndShowsNothing()
    {
        using var host = new HeadlessHost();
        // Opened before the step, because the warning is logged while that step runs.
        using var log = new LogCapture();
        var spawner = host.Scene.CreateObject("Spawner").AddComponent<TemplateSpawner>();
        host.Step();

        Assert.Null(spawner.spawned);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("[TemplateSpawner] Spawner has no template"));
    }
}
