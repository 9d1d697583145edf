/*
 * Checks that ContentRoot.Find, given a program's directory, answers the content folder beside it
 * or one in a directory further up.
 */
using Lumora.Engine.Content;

namespace Lumora.Engine.Tests.Content;

/// <summary>Where the content folder is found.</summary>
public class ContentFolderTests
{
    [Fact]
    public void TheContentRootIsFoundBesideTheProgramFirst()
    {
        using var content = new ContentFixture();

        Assert.Equal(content.Root, ContentRoot.Find(content.Folder));
        // The repository search finds nothing from here, so the match above did not come from it.
        Assert.Null(ContentRoot.FindInRepository(content.Folder));
    }

    [Fact]
    public void AProgramCopyInsideAFolderThatHoldsTheContentFindsItWithoutASolution()
    {
        var top = Path.Combine(Path.GetTempPath(), "lumora-copy-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(top, ContentRoot.FolderName));
            // Two levels below the content's parent, so Find has to climb from "bin" past "game".
            var program = Directory.CreateDirectory(Path.Combine(top, "game", "bin")).FullName;

            Assert.Equal(Path.Combine(top, ContentRoot.FolderName), ContentRoot.Find(program));
        }
        finally
        {
            Directory.Delete(top, recursive: true);
        }
    }
}
