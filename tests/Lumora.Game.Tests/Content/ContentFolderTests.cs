/*
 * Walks through each document path the content database lists and validates it, gathering the
 * failures so that one run names all the broken documents.
 */
using Lumora.Engine.Content;

namespace Lumora.Game.Tests.Content;

/// <summary>Every document the game ships must load, so a broken asset never lands.</summary>
public class ContentFolderTests
{
    [Fact]
    public void EveryDocumentUnderContentLoads()
    {
        var root = ContentRoot.FindInRepository();
        Assert.True(root is not null, "No content/ folder beside Lumora.sln above " + AppContext.BaseDirectory);
        var database = new ContentDatabase(root!);

        var failures = new List<string>();
        foreach (var path in database.DocumentPaths())
        {
            try
            {
                // Only a ContentException is collected; another kind of exception ends the test at
                // that document.
                database.Validate(path);
            }
            catch (ContentException e)
            {
                failures.Add(e.Message);
            }
        }

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }
}
