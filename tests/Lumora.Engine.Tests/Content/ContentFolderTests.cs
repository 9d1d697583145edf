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
        Assert.Null(ContentRoot.FindInRepository(content.Folder));
    }
}
