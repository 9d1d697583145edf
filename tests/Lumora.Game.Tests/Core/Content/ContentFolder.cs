using Lumora.Engine.Content;

namespace Lumora.Game.Tests.Core.Content;

/// <summary>A data asset the tests' documents hold.</summary>
public sealed class NoteAsset : DataAsset
{
    public string text = string.Empty;
}

/// <summary>A content folder of the test's own, deleted afterwards.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "lumora-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>Writes the document of <paramref name="path"/> ("House1/Levels/Level1.asset" → House1/Levels/Level1.asset.json).</summary>
    public void Write(string path, string json)
    {
        var file = Path.Combine(Root, (path + ".json").Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    /// <summary>A note data asset, in the groups of <paramref name="labels"/>.</summary>
    public void Note(string path, string text, params string[] labels) =>
        Write(path, "{ \"labels\": [" + string.Join(", ", labels.Select(l => "\"" + l + "\"")) + "], \"type\": \"NoteAsset\", \"fields\": { \"text\": \"" + text + "\" } }");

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
