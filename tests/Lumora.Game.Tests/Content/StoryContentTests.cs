/*
 * Loads shipped dialogue graphs, dialogue actions and the intro cutscenes of three levels through
 * the content database, and fails on the problems those assets report about themselves. Each test
 * starts its own HeadlessHost, attaches the repository's content folder to it and calls
 * BeginSceneLoad before the first Load.
 */
using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Game.Core.Levels;
using Lumora.Game.Story.Cutscenes;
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
        // With no match the loop below would check nothing and still pass, so a moved or renamed
        // folder has to fail here.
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
            // The wait flag stored in the asset must agree with what ActionCommands.Advances
            // answers for the action's name.
            Assert.Equal(ActionCommands.Advances(action.actionName), action.wait);
        }
    }

    [Theory]
    [InlineData("House1/Levels/Level1.asset", 3)]
    [InlineData("House1/Levels/Level15.asset", 1)]
    [InlineData("House2/Levels/Level1.asset", 1)]
    public void EveryIntroOfALevelHasATimelineThatPlaysAsWritten(string level, int intros)
    {
        using var host = new HeadlessHost();
        var database = ContentServices.Attach(host.App, ContentRoot.FindInRepository()!).Database;
        database.BeginSceneLoad();
        var scripts = database.Load<Level>(level).levelScripts.OfType<IntroCutscene>().ToList();
        // The count comes first because OfType silently drops a script that is not an
        // IntroCutscene, and its timeline would then go unchecked.
        Assert.Equal(intros, scripts.Count);
        foreach (var intro in scripts)
        {
            var problems = intro.TimelineProblems();
            Assert.True(problems.Count == 0, string.Join("; ", problems));
        }
    }
}
