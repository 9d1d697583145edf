using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Game.Story.Dialogues;
using Lumora.Game.Story.DialogueSystem;

namespace Lumora.Game.Tests.Content;

/// <summary>The shipped dialogue graphs and action assets: each builds without a problem.</summary>
public sealed class StoryContentTests
{
    [Fact]
    public void EveryShippedDialogueGraphBuildsWithoutAProblem()
    {
        var root = ContentRoot.FindInRepository();
        Assert.True(root is not null, "No content/ folder beside Lumora.sln");
        using var host = new HeadlessHost();
        var database = ContentServices.Attach(host.App, root!).Database;
        database.BeginSceneLoad();
        var graphs = database.DocumentPaths().Where(p => p.StartsWith("Story/Dialogues/", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(graphs);
        foreach (var path in graphs)
        {
            var graph = database.Load<Dialogue>(path);
            Assert.True(graph.BuildErrors.Count == 0, path + ": " + string.Join("; ", graph.BuildErrors));
            Assert.NotEmpty(graph.Nodes);
        }
        foreach (var path in database.DocumentPaths().Where(p => p.StartsWith("Story/Actions/", StringComparison.Ordinal)))
        {
            var action = database.Load<GameAction>(path);
            Assert.Equal(ActionCommands.Advances(action.actionName), action.wait);
        }
    }
}
