using Lumora.Engine.Content;

namespace Lumora.Game.Tests.Presentation;

/// <summary>A throw-away content folder: write documents by file name, then load them through a fresh database.</summary>
internal sealed class PresentationContent : IDisposable
{
    public PresentationContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "lumora-presentation-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Database = new ContentDatabase(Root);
    }

    public string Root { get; }

    public ContentDatabase Database { get; }

    /// <summary>Writes a document; <paramref name="file"/> is relative to the root, with its ".json".</summary>
    public PresentationContent Write(string file, string json)
    {
        var full = Path.Combine(Root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
        return this;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file cleanup.
        }
    }
}
