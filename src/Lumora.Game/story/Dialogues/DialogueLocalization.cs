using Lumora.Engine.Content;

namespace Lumora.Game.Story.Dialogues;

/// <summary>
/// The texts of one graph in one language, keyed by node id: an authoring table imported from a
/// tab-separated text and applied to its graph (<see cref="Dialogue.ApplyLoacalization"/>). The
/// running game localizes lines through their keys instead.
/// </summary>
public sealed class DialogueLocalization : DataAsset
{
    public string language = "default";

    /// <summary>The <see cref="Dialogue.guid"/> of the graph the rows belong to.</summary>
    public string dialogue = "";

    public List<string> guids = new();
    public List<string> texts = new();

    /// <summary>
    /// The source the rows are imported from: lines split at line feeds, each a node id, a tab and
    /// the text; a line's answers follow it in rows of the same id.
    /// </summary>
    public string? asset;

    /// <summary>Reads the rows anew from <see cref="asset"/>; a line without a tab is skipped, fields past the second ignored.</summary>
    public void Import()
    {
        if (asset is null) return;
        guids.Clear();
        texts.Clear();
        foreach (var line in asset.Split('\n'))
        {
            var fields = line.Split('\t');
            if (fields.Length < 2) continue;
            guids.Add(fields[0]);
            texts.Add(fields[1]);
        }
    }

    /// <summary>Writing a table back is left to the authors' tools; it does nothing here.</summary>
    public void Export()
    {
    }
}
