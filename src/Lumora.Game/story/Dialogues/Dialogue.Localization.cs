namespace Lumora.Game.Story.Dialogues;

public sealed partial class Dialogue
{
    /// <summary>
    /// Puts a table's texts on the lines whose ids it has (a line's row, then its answers' rows of
    /// the same id); nothing unless the table belongs to this graph.
    /// </summary>
    public void ApplyLoacalization(DialogueLocalization table)
    {
        if (!string.Equals(table.dialogue, guid, StringComparison.Ordinal)) return;
        var rows = Math.Min(table.guids.Count, table.texts.Count);
        foreach (var node in Nodes)
        {
            if (node is not DialogueNode line) continue;
            var row = table.guids.IndexOf(node.guid);
            if (row < 0 || row >= rows) continue;
            line.text = table.texts[row];
            for (var j = 0; j < line.answers.Count; j++)
            {
                var r = row + 1 + j;
                if (r >= rows || !string.Equals(table.guids[r], node.guid, StringComparison.Ordinal)) break;
                line.answers[j].text = table.texts[r];
            }
        }
    }
}
