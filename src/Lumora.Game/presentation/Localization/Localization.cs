using Lumora.Engine.Rendering;

namespace Lumora.Game.Presentation.Localization;

/// <summary>
/// One built-in language table: the language it is for, the text of the table and the language's
/// icon. The built-in tables are the files of the content folder "Localization" (see
/// <see cref="BuiltInLocalizations"/>); <see cref="Localizer"/> reads them.
/// <para>
/// Table format: lines separated by LF; each line split at TAB, field 0 the key and field 1 the
/// text, further fields ignored; a line with no TAB is skipped; a CR ending the text is dropped,
/// so tables saved with CRLF read the same; a backslash followed by n in the text is a line break.
/// </para>
/// </summary>
public sealed class Localization
{
    public Localization(string language, string asset, Sprite? icon = null)
    {
        ArgumentNullException.ThrowIfNull(language);
        ArgumentNullException.ThrowIfNull(asset);
        this.language = language;
        this.asset = asset;
        this.icon = icon;
    }

    /// <summary>The language's English name ("English", "Russian").</summary>
    public string language { get; }

    /// <summary>The text of the table.</summary>
    public string asset { get; }

    /// <summary>The language's icon; none for the built-in tables.</summary>
    public Sprite? icon { get; }

    public override string ToString() => language;
}
