/*
 * Turns each .json file under the content folder into a theory case, then checks that formatting
 * would leave its text unchanged and keeps the tree LoadedTree reads from it.
 */
using Lumora.Engine.Content;
using Lumora.Tools.ContentFormat;

namespace Lumora.Tools.Tests.ContentFormat;

/// <summary>Every document in the repository's content folder is kept in content form.</summary>
public class ShippedContentFormTests
{
    /// <summary>
    /// Throws when no folder is found, because ContentFiles.Documents would answer a missing path
    /// with an empty list.
    /// </summary>
    private static string Content => ContentRoot.FindInRepository() ?? throw new InvalidOperationException("no content folder above the tests");

    public static TheoryData<string> Documents()
    {
        var documents = new TheoryData<string>();
        // Relative, forward-slash names read the same on Windows and Linux; the tests join them to
        // Content again.
        foreach (var file in ContentFiles.Documents(Content))
            documents.Add(Path.GetRelativePath(Content, file).Replace('\\', '/'));
        return documents;
    }

    [Theory]
    [MemberData(nameof(Documents))]
    public void TheDocumentIsInContentForm(string document)
    {
        var text = File.ReadAllText(Path.Combine(Content, document));

        Assert.True(ContentFormatter.IsFormatted(text),
            $"content/{document} is not in content form; run: dotnet run --project tools/Lumora.ContentFormat");
    }

    [Theory]
    [MemberData(nameof(Documents))]
    public void FormattingTheDocumentLeavesWhatTheGameLoads(string document)
    {
        var text = File.ReadAllText(Path.Combine(Content, document));

        // Trees are compared, not text, so a badly laid out document can still pass here; one that
        // does not parse throws.
        Assert.Equal(LoadedTree.Of(text), LoadedTree.Of(ContentFormatter.Format(text)));
    }
}
