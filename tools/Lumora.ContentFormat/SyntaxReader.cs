/*
 * Turns text into a tree in one forward pass, with a tokenizer feeding a recursive descent parser.
 * Read loads the first token, then ReadValue and ReadContainer call each other down the nesting,
 * while NextToken cuts the next token from the text. They share one token of lookahead, and each
 * parsing method starts on its first token and leaves the token after its last as current.
 * Comments are tokens too, so the parser has to collect them wherever they may stand and decide
 * which entry owns them. The first error throws, and no partial tree is returned.
 */
using System.Globalization;

namespace Lumora.Tools.ContentFormat;

/// <summary>
/// Reads a content document (JSON with // and /* */ comments and trailing commas, as the game's
/// loader accepts) into a <see cref="SyntaxDocument"/> that keeps every comment.
/// </summary>
internal sealed class SyntaxReader
{
    private const int MaxDepth = 64;

    private enum TokenKind { OpenObject, CloseObject, OpenArray, CloseArray, Colon, Comma, Scalar, Comment, End }

    /// <summary>
    /// NewlinesBefore counts the line feeds in the whitespace just before the token: 0 means the
    /// same line as the previous token, 1 the next line, and 2 or more that an empty line lies
    /// between.
    /// </summary>
    private readonly record struct Token(TokenKind Kind, string Text, int Line, int NewlinesBefore);

    private readonly string text;
    private int position;
    private int line = 1;
    /// <summary>
    /// The token being looked at. The position is already past it, so the line field may be ahead
    /// of current.Line.
    /// </summary>
    private Token current;

    private SyntaxReader(string text)
    {
        // A byte order mark is dropped here because NextToken would refuse it as an unexpected
        // character.
        this.text = text.StartsWith('\uFEFF') ? text[1..] : text;
    }

    /// <exception cref="FormatException">The document is not valid; the message names the line.</exception>
    public static SyntaxDocument Read(string text)
    {
        var reader = new SyntaxReader(text);
        // Loads the first token; until then current is a default Token, whose kind reads as
        // OpenObject.
        reader.Advance();
        var leading = reader.TakeComments();
        if (reader.current.Kind == TokenKind.End) throw reader.Error("the document is empty");
        var root = reader.ReadValue(0);
        var trailing = new List<SyntaxComment>();
        while (reader.current.Kind == TokenKind.Comment)
        {
            trailing.Add(reader.Comment());
            reader.Advance();
        }
        if (reader.current.Kind != TokenKind.End) throw reader.Error("more than one value in the document");
        return new SyntaxDocument(leading, root, trailing);
    }

    /// <summary>
    /// The root is read at depth 0 and each container adds one, so a value at depth 64 is accepted
    /// and one at 65 throws. This bounds the recursion.
    /// </summary>
    private SyntaxValue ReadValue(int depth)
    {
        if (depth > MaxDepth) throw Error("nested too deeply");
        switch (current.Kind)
        {
            case TokenKind.Scalar:
            {
                var scalar = new SyntaxValue { Kind = SyntaxKind.Scalar, Text = current.Text };
                Advance();
                return scalar;
            }
            case TokenKind.OpenObject:
                return ReadContainer(SyntaxKind.Object, TokenKind.CloseObject, depth);
            case TokenKind.OpenArray:
                return ReadContainer(SyntaxKind.Array, TokenKind.CloseArray, depth);
            default:
                throw Error("expected a value, found " + Describe(current));
        }
    }

    private SyntaxValue ReadContainer(SyntaxKind kind, TokenKind close, int depth)
    {
        var container = new SyntaxValue { Kind = kind };
        // Must be taken before Advance, while current is still the opening bracket; Close compares
        // it with the closing bracket's line.
        var firstLine = current.Line;
        Advance();
        while (true)
        {
            // A comment on the opening bracket's line reads as the first entry's note.
            var leading = TakeComments();
            // Reached for an empty container and after a trailing comma. With no entry left to own
            // them, the comments just taken become the container's dangling ones.
            if (current.Kind == close) return Close(container, leading, firstLine);
            // Measured from the last leading comment if there is one, since that is the token
            // before. An empty line above the comment is recorded on the comment itself.
            var blankLineBefore = current.NewlinesBefore >= 2;
            string? key = null;
            if (kind == SyntaxKind.Object)
            {
                // Names, numbers and true share the Scalar kind, so the first character tells a
                // quoted name from the rest.
                if (current.Kind != TokenKind.Scalar || current.Text[0] != '"') throw Error("expected a quoted name, found " + Describe(current));
                key = current.Text;
                Advance();
                // Comments around the colon join the entry's leading ones, so they move above the
                // entry instead of being lost.
                leading.AddRange(TakeComments());
                if (current.Kind != TokenKind.Colon) throw Error("expected ':' after " + key + ", found " + Describe(current));
                Advance();
                leading.AddRange(TakeComments());
            }
            var entry = new SyntaxEntry(key, ReadValue(depth + 1)) { BlankLineBefore = blankLineBefore };
            entry.Leading.AddRange(leading);
            container.Entries.Add(entry);
            TakeTrailing(entry);
            if (current.Kind == TokenKind.Comma)
            {
                Advance();
                TakeTrailing(entry);
                continue;
            }
            // No comma followed, so only the closing bracket may come next. Comments here start on
            // a later line than the entry, or TakeTrailing would have taken them.
            var dangling = TakeComments();
            if (current.Kind != close)
                throw Error("expected ',' or '" + (kind == SyntaxKind.Object ? '}' : ']') + "', found " + Describe(current));
            return Close(container, dangling, firstLine);
        }
    }

    private SyntaxValue Close(SyntaxValue container, List<SyntaxComment> dangling, int firstLine)
    {
        container.Dangling.AddRange(dangling);
        container.WrittenOnOneLine = current.Line == firstLine;
        Advance();
        return container;
    }

    /// <summary>
    /// Stops at the first comment that starts on a new line; that one is left for the next entry or
    /// for the container's end.
    /// </summary>
    private void TakeTrailing(SyntaxEntry entry)
    {
        while (current.Kind == TokenKind.Comment && current.NewlinesBefore == 0)
        {
            entry.Trailing.Add(Comment());
            Advance();
        }
    }

    private List<SyntaxComment> TakeComments()
    {
        var comments = new List<SyntaxComment>();
        while (current.Kind == TokenKind.Comment)
        {
            comments.Add(Comment());
            Advance();
        }
        return comments;
    }

    /// <summary>
    /// Only reads the current token; the caller must Advance afterwards or its loop would never
    /// end.
    /// </summary>
    private SyntaxComment Comment() => new(current.Text, current.NewlinesBefore >= 2);

    private void Advance() => current = NextToken();

    private Token NextToken()
    {
        // Starts from zero for each token, while line keeps running through the whole text.
        var newlines = 0;
        while (position < text.Length && text[position] is ' ' or '\t' or '\r' or '\n')
        {
            if (text[position] == '\n') { newlines++; line++; }
            position++;
        }
        if (position >= text.Length) return new Token(TokenKind.End, "", line, newlines);
        var start = position;
        var c = text[position];
        switch (c)
        {
            case '{': position++; return new Token(TokenKind.OpenObject, "{", line, newlines);
            case '}': position++; return new Token(TokenKind.CloseObject, "}", line, newlines);
            case '[': position++; return new Token(TokenKind.OpenArray, "[", line, newlines);
            case ']': position++; return new Token(TokenKind.CloseArray, "]", line, newlines);
            case ':': position++; return new Token(TokenKind.Colon, ":", line, newlines);
            case ',': position++; return new Token(TokenKind.Comma, ",", line, newlines);
            case '"':
                return new Token(TokenKind.Scalar, ReadString(), line, newlines);
            case '/':
                return ReadComment(newlines);
        }
        if (c == '-' || char.IsAsciiDigit(c) || char.IsAsciiLetter(c))
        {
            // Takes signs and dots anywhere in the word, so 1-2 is read whole and refused as one
            // bad value, not split into two tokens.
            while (position < text.Length && (char.IsAsciiLetterOrDigit(text[position]) || text[position] is '-' or '+' or '.'))
                position++;
            var word = text[start..position];
            if (word is not ("true" or "false" or "null") && !IsNumber(word)) throw ErrorAt(line, "'" + word + "' is not a value");
            return new Token(TokenKind.Scalar, word, line, newlines);
        }
        throw ErrorAt(line, "unexpected character '" + c + "'");
    }

    private string ReadString()
    {
        var start = position;
        var startLine = line;
        position++;
        while (position < text.Length)
        {
            var c = text[position];
            // Skips the escaped character too, so the \" in "a\"b" does not end the string. A
            // backslash at the very end moves past the text, which ends the loop and reaches the
            // throw.
            if (c == '\\') { position += 2; continue; }
            if (c == '\n') break;
            position++;
            if (c == '"') return text[start..position];
        }
        throw ErrorAt(startLine, "a string is not closed on its line");
    }

    private Token ReadComment(int newlines)
    {
        var start = position;
        var startLine = line;
        // The line feed is left unread, so the next token counts it and is not taken for one on
        // the same line. TrimEnd also drops the carriage return of a Windows line ending.
        if (position + 1 < text.Length && text[position + 1] == '/')
        {
            while (position < text.Length && text[position] != '\n') position++;
            return new Token(TokenKind.Comment, text[start..position].TrimEnd(), startLine, newlines);
        }
        if (position + 1 < text.Length && text[position + 1] == '*')
        {
            var end = text.IndexOf("*/", position + 2, StringComparison.Ordinal);
            if (end < 0) throw ErrorAt(startLine, "a /* comment is not closed");
            position = end + 2;
            var comment = text[start..position];
            // Line feeds inside the comment move the line number on but are not added to the next
            // token's NewlinesBefore, which counts only whitespace.
            foreach (var ch in comment)
                if (ch == '\n') line++;
            return new Token(TokenKind.Comment, comment, startLine, newlines);
        }
        throw ErrorAt(line, "unexpected character '/'");
    }

    // The loader reads numbers as JSON numbers; anything else (hex, a leading '+', NaN) is refused
    // here too, so the formatter never blesses a document the game cannot load.
    private static bool IsNumber(string word)
    {
        var i = 0;
        if (i < word.Length && word[i] == '-') i++;
        if (i >= word.Length || !char.IsAsciiDigit(word[i])) return false;
        // A leading zero must stand alone: 0 and 0.5 pass, 01 does not.
        if (word[i] == '0' && i + 1 < word.Length && char.IsAsciiDigit(word[i + 1])) return false;
        while (i < word.Length && char.IsAsciiDigit(word[i])) i++;
        if (i < word.Length && word[i] == '.')
        {
            i++;
            if (i >= word.Length || !char.IsAsciiDigit(word[i])) return false;
            while (i < word.Length && char.IsAsciiDigit(word[i])) i++;
        }
        if (i < word.Length && word[i] is 'e' or 'E')
        {
            i++;
            if (i < word.Length && word[i] is '+' or '-') i++;
            if (i >= word.Length || !char.IsAsciiDigit(word[i])) return false;
            while (i < word.Length && char.IsAsciiDigit(word[i])) i++;
        }
        // True only if the whole word was used up. -1.5e+3 passes through sign, digits, fraction
        // and exponent to the end; 0x1F stops at the x and is refused.
        return i == word.Length;
    }

    private static string Describe(Token token) => token.Kind == TokenKind.End ? "the end of the document" : "'" + token.Text + "'";

    /// <summary>
    /// For the parser, which complains about the current token. The tokenizer calls ErrorAt
    /// instead, because current still holds the previous token while the next is being read.
    /// </summary>
    private FormatException Error(string message) => ErrorAt(current.Line, message);

    private static FormatException ErrorAt(int lineNumber, string message) =>
        new("line " + lineNumber.ToString(CultureInfo.InvariantCulture) + ": " + message);
}
