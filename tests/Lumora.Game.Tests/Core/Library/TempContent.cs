/*
 * Writes the given JSON texts into a uniquely named temporary folder, opens a ContentDatabase on
 * it and deletes the folder on Dispose.
 */
using Lumora.Engine.Content;

namespace Lumora.Game.Tests.Core.Library;

/// <summary>A throw-away content folder with documents written by the test, and a database over it.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent(params (string Path, string Json)[] documents)
    {
        Root = Path.Combine(Path.GetTempPath(), "lumora-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        foreach (var (path, json) in documents) Write(path, json);
        Database = new ContentDatabase(Root);
    }

    public string Root { get; }

    public ContentDatabase Database { get; }

    /// <summary>
    /// Appends ".json" to the content path, so "Services/Templated.prefab" becomes
    /// Templated.prefab.json in a Services folder, which is created when missing.
    /// </summary>
    public void Write(string contentPath, string json)
    {
        var file = Path.Combine(Root, contentPath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    public void Dispose()
    {
        // An IOException during clean-up must not fail the test.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
