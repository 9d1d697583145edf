namespace Lumora.Tools.ContentFormat;

/// <summary>
/// Puts a content document in the form people read: two-space indents, vectors and other short
/// plain values on one line, every comment kept where it was. The result loads to the same tree.
/// </summary>
public static class ContentFormatter
{
    /// <summary>The document in content form; formatting it again gives the same text.</summary>
    /// <exception cref="FormatException">The document is not valid JSON with comments; the message names the line.</exception>
    public static string Format(string text) => SyntaxWriter.Write(SyntaxReader.Read(text));

    /// <summary>Whether <paramref name="text"/> is already in content form (false for a broken document).</summary>
    public static bool IsFormatted(string text)
    {
        try
        {
            return Format(text) == text;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
