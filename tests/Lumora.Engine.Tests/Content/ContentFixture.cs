using Lumora.Engine.Content;

namespace Lumora.Engine.Tests.Content;

/// <summary>A throw-away content root: write documents by file name, then load them through a fresh database.</summary>
public sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "lumora-content-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(Folder, "content");
        Directory.CreateDirectory(Root);
        Database = new ContentDatabase(Root);
    }

    /// <summary>The parent of <see cref="Root"/>, for files that must stay out of reach.</summary>
    public string Folder { get; }

    public string Root { get; }

    public ContentDatabase Database { get; }

    /// <summary>Writes a document file; <paramref name="file"/> is relative to the root, with its ".json".</summary>
    public ContentFixture Write(string file, string json)
    {
        var full = Path.Combine(Root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
        return this;
    }

    /// <summary>Loads a document expected to fail and answers its exception.</summary>
    public ContentException Fails(string path) => Assert.Throws<ContentException>(() => Database.Validate(path));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleanup.
        }
    }
}
