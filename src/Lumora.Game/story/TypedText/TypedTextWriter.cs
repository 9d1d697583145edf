namespace Lumora.Game.Story.TypedText;

/// <summary>
/// Types a text one visible character a part. A rich-text tag is never split: it comes whole
/// with the character after it (a closing tag with the one before it), so a half-typed tag
/// never shows as letters. With
/// <see cref="skipInvisible"/> the spaces before a character come with it too.
/// </summary>
public sealed class TypedTextWriter : PartialTextWriter
{
    public bool skipInvisible;

    public TypedTextWriter(float delayPerCharacter, bool skipInvisible, bool delayOnStart)
        : base(delayPerCharacter, delayOnStart)
    {
        this.skipInvisible = skipInvisible;
    }

    public override int GetNextTextPartLength()
    {
        var rest = RemainingText;
        var i = 0;
        while (i < rest.Length)
        {
            var tag = RichTextTags.TagLength(rest, i);
            if (tag > 0)
            {
                i += tag;
                continue;
            }
            if (skipInvisible && rest[i] == ' ')
            {
                i++;
                continue;
            }
            // Closing tags right after the character come with it, so a styled run ends with its last letter.
            var end = i + 1;
            while (end + 1 < rest.Length && rest[end + 1] == '/' && RichTextTags.TagLength(rest, end) is > 0 and var closing) end += closing;
            return end;
        }
        // Only spaces and tags are left: they come together.
        return Math.Max(1, i);
    }
}
