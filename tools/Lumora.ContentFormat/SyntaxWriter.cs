using System.Text;

namespace Lumora.Tools.ContentFormat;

/// <summary>
/// Writes a <see cref="SyntaxDocument"/> in the content form: two-space indents, one entry per
/// line, and on one line: short lists of numbers (vectors, sizes, colours as numbers), containers
/// the author wrote on one line, and containers of plain values that fit within the width.
/// A container holding a comment is always written out, since a // comment ends its line.
/// </summary>
/// <remarks>
/// Every choice depends only on the tree and on where a value starts, never on the layout it was
/// read in (beyond "written on one line", which this writer keeps), so formatting is idempotent.
/// </remarks>
internal sealed class SyntaxWriter
{
    /// <summary>Widest line a container is joined into, indent included.</summary>
    public const int Width = 100;

    /// <summary>A number list this long or shorter (a vector, a size, a border) always sits on one line.</summary>
    public const int ShortNumberList = 4;

    private const int IndentStep = 2;

    private readonly StringBuilder output = new();

    public static string Write(SyntaxDocument document)
    {
        var writer = new SyntaxWriter();
        writer.WriteComments(document.Leading, 0, first: true);
        if (writer.output.Length > 0) writer.output.Append('\n');
        writer.WriteValue(document.Root, 0, root: true);
        foreach (var comment in document.Trailing)
            writer.output.Append('\n').Append(comment.Text);
        writer.output.Append('\n');
        return writer.output.ToString();
    }

    private void WriteValue(SyntaxValue value, int indent, bool root = false, int suffix = 0)
    {
        if (value.Kind == SyntaxKind.Scalar)
        {
            output.Append(value.Text);
            return;
        }
        // The root is written out even when it would fit, as every document opens.
        if (value.IsEmptyContainer || (!root && FitsOnOneLine(value, CurrentColumn(), suffix)))
        {
            WriteFlat(value);
            return;
        }
        output.Append(value.Kind == SyntaxKind.Object ? '{' : '[');
        var inner = indent + IndentStep;
        for (var i = 0; i < value.Entries.Count; i++)
        {
            var entry = value.Entries[i];
            var first = i == 0;
            WriteComments(entry.Leading, inner, first);
            NewLine(inner, blank: entry.BlankLineBefore && (!first || entry.Leading.Count > 0));
            if (entry.Key is not null) output.Append(entry.Key).Append(": ");
            var last = i == value.Entries.Count - 1;
            WriteValue(entry.Value, inner, suffix: last ? 0 : 1);
            if (!last) output.Append(',');
            foreach (var comment in entry.Trailing)
                output.Append(' ').Append(comment.Text);
        }
        WriteComments(value.Dangling, inner, first: value.Entries.Count == 0);
        NewLine(indent, blank: false);
        output.Append(value.Kind == SyntaxKind.Object ? '}' : ']');
    }

    private void WriteComments(List<SyntaxComment> comments, int indent, bool first)
    {
        for (var i = 0; i < comments.Count; i++)
        {
            NewLine(indent, blank: comments[i].BlankLineBefore && !(first && i == 0));
            output.Append(comments[i].Text);
        }
    }

    private void NewLine(int indent, bool blank)
    {
        if (output.Length == 0) { output.Append(' ', indent); return; }
        if (blank) output.Append('\n');
        output.Append('\n').Append(' ', indent);
    }

    private int CurrentColumn()
    {
        var lineStart = output.Length;
        while (lineStart > 0 && output[lineStart - 1] != '\n') lineStart--;
        return output.Length - lineStart;
    }

    private static bool FitsOnOneLine(SyntaxValue value, int column, int suffix)
    {
        if (value.HasComments()) return false;
        if (value.IsEmptyContainer) return true;
        if (value.IsNumberList && value.Entries.Count <= ShortNumberList) return true;
        if (value.WrittenOnOneLine) return true;
        return IsPlain(value) && column + FlatLength(value) + suffix <= Width;
    }

    // Plain: nothing inside but scalars, short number lists and empty containers, so one line of
    // it reads at a glance (a reference, a transform, a shape).
    private static bool IsPlain(SyntaxValue value)
    {
        foreach (var entry in value.Entries)
        {
            var item = entry.Value;
            if (item.Kind == SyntaxKind.Scalar || item.IsEmptyContainer) continue;
            if (item.IsNumberList && item.Entries.Count <= ShortNumberList) continue;
            return false;
        }
        return true;
    }

    private static int FlatLength(SyntaxValue value)
    {
        var writer = new SyntaxWriter();
        writer.WriteFlat(value);
        return writer.output.Length;
    }

    // Objects get a space inside their braces ({ "ref": "Door" }); a list of plain values does
    // not ([0, 1.5]), a list of containers does ([ { .. }, { .. } ]).
    private void WriteFlat(SyntaxValue value)
    {
        if (value.Kind == SyntaxKind.Scalar)
        {
            output.Append(value.Text);
            return;
        }
        var isObject = value.Kind == SyntaxKind.Object;
        if (value.Entries.Count == 0)
        {
            output.Append(isObject ? "{}" : "[]");
            return;
        }
        var spaced = isObject || value.Entries.Exists(e => e.Value.Kind != SyntaxKind.Scalar);
        output.Append(isObject ? '{' : '[');
        if (spaced) output.Append(' ');
        for (var i = 0; i < value.Entries.Count; i++)
        {
            if (i > 0) output.Append(", ");
            var entry = value.Entries[i];
            if (entry.Key is not null) output.Append(entry.Key).Append(": ");
            WriteFlat(entry.Value);
        }
        if (spaced) output.Append(' ');
        output.Append(isObject ? '}' : ']');
    }
}
