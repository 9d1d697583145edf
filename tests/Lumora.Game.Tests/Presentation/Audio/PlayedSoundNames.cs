using System.Text.RegularExpressions;
using Lumora.Engine.Content;

namespace Lumora.Game.Tests.Presentation.Audio;

/// <summary>
/// Every sound name the game can ask the sound library for, read from the game's own sources and
/// content, so that a name added anywhere is held to a clip without anyone keeping a list:
/// <list type="bullet">
/// <item>a lower-case literal handed to a sound call (the player's <c>Play</c> and <c>Stop</c>, the
/// library's <c>GetClip</c>, and the panels' own sound helpers <c>Sound</c>, <c>Play</c>,
/// <c>PlaySound</c> and <c>Close</c> called without a receiver);</item>
/// <item>a member's literal default (<c>const</c>, field or property) whose name appears in such a call;</item>
/// <item>in content, the fields that name sounds (their names end in SFX, SFXs or Sound, and the
/// lessons' <c>soundClip</c> and the buttons' <c>clipName</c>) and the dialogues' "SFX" parameters.</item>
/// </list>
/// Content also plays sounds on its own audio sources (the music, the cutscenes); those are sound
/// references (<c>{"sound": ..}</c>) that the loader resolves, read by <see cref="References"/>.
/// </summary>
internal static class PlayedSoundNames
{
    private static readonly Regex Call = new(
        @"(?:SFXPlayer\.(?:Play|Stop)|SFXLibrary\.GetClip|PanelTexts\.Sound|(?<![.\w])(?:Sound|Play|PlaySound|Close))\((?<args>[^;\n]*)",
        RegexOptions.Compiled);

    private static readonly Regex Literal = new("\"(?<name>[a-z][a-z0-9_]*)\"", RegexOptions.Compiled);

    private static readonly Regex Identifier = new(@"\b[A-Za-z_]\w*\b", RegexOptions.Compiled);

    // "public const string A = "a", B = "b";", "public string idleSFX = "...";", "protected override string LoopClip => "...";"
    private static readonly Regex Member = new(
        @"(?:^[ \t]*(?:public|private|protected|internal)\b[^=(\n]*?|,\s*)\b(?<member>[A-Za-z_]\w*)\s*(?:=>|=)\s*""(?<name>[a-z][a-z0-9_]*)""",
        RegexOptions.Compiled | RegexOptions.Multiline);

    private static readonly Regex ContentName = new(
        @"""(?:\w*(?:SFX|SFXs|Sound)|soundClip|clipName)""\s*:\s*(?<value>""[^""]*""|\[[^\]]*\])",
        RegexOptions.Compiled);

    private static readonly Regex SfxParameter = new(
        @"\{\s*""name""\s*:\s*""SFX""\s*,\s*""value""\s*:\s*""(?<name>[^""]*)""",
        RegexOptions.Compiled);

    private static readonly Regex Reference = new(@"\{\s*""sound""\s*:\s*""(?<name>[^""]*)""\s*\}", RegexOptions.Compiled);

    private static readonly Regex Quoted = new("\"(?<name>[^\"]+)\"", RegexOptions.Compiled);

    public static string ContentFolder => ContentRoot.FindInRepository()!;

    public static string SourceFolder => Path.Combine(Path.GetDirectoryName(ContentFolder)!, "src", "Lumora.Game");

    /// <summary>Each name the game asks the sound library for, with the files that ask (paths relative to the repository).</summary>
    public static IReadOnlyDictionary<string, SortedSet<string>> Played()
    {
        var names = new Names();
        var Add = names.Add;

        var sources = Directory.EnumerateFiles(SourceFolder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                && !f.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .ToDictionary(f => f, Code);
        var passed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (file, text) in sources)
        foreach (Match call in Call.Matches(text))
        {
            var args = call.Groups["args"].Value;
            foreach (Match literal in Literal.Matches(args)) Add(literal.Groups["name"].Value, file);
            foreach (Match identifier in Identifier.Matches(args)) passed.Add(identifier.Value);
        }
        foreach (var (file, text) in sources)
        foreach (Match member in Member.Matches(text))
            if (passed.Contains(member.Groups["member"].Value)) Add(member.Groups["name"].Value, file);

        foreach (var (file, text) in Documents())
        {
            foreach (Match field in ContentName.Matches(text))
            foreach (Match quoted in Quoted.Matches(field.Groups["value"].Value))
                Add(quoted.Groups["name"].Value, file);
            foreach (Match parameter in SfxParameter.Matches(text)) Add(parameter.Groups["name"].Value, file);
        }
        return names.Table;
    }

    /// <summary>Each sound that content refers to by name (<c>{"sound": ..}</c>), with the documents that do.</summary>
    public static IReadOnlyDictionary<string, SortedSet<string>> References()
    {
        var names = new Names();
        foreach (var (file, text) in Documents())
        foreach (Match reference in Reference.Matches(text))
            names.Add(reference.Groups["name"].Value, file);
        return names.Table;
    }

    // A source file without its comment lines: a documentation comment names members, not sounds.
    private static string Code(string file) =>
        string.Join('\n', File.ReadLines(file).Where(l => !l.TrimStart().StartsWith("//", StringComparison.Ordinal)));

    // The content documents: every JSON file but the sound recipes.
    private static IEnumerable<(string File, string Text)> Documents()
    {
        var soundsFolder = Path.Combine(ContentFolder, "Sounds") + Path.DirectorySeparatorChar;
        foreach (var file in Directory.EnumerateFiles(ContentFolder, "*.json", SearchOption.AllDirectories))
            if (!file.StartsWith(soundsFolder, StringComparison.Ordinal)) yield return (file, File.ReadAllText(file));
    }

    private sealed class Names
    {
        private readonly string root = Path.GetDirectoryName(ContentFolder)!;

        public SortedDictionary<string, SortedSet<string>> Table { get; } = new(StringComparer.Ordinal);

        public void Add(string name, string file)
        {
            if (name.Length == 0) return;
            if (!Table.TryGetValue(name, out var files)) Table[name] = files = new SortedSet<string>(StringComparer.Ordinal);
            files.Add(Path.GetRelativePath(root, file));
        }
    }
}
