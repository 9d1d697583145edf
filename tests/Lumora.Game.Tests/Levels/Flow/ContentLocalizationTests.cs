/*
 * Walks the content's JSON files, gathers the localization keys they name, and checks each against
 * the set of keys defined for a language. Collect fills one sorted map from key to the file that
 * named it, recursing through each document. Texts then builds a fresh set per language from the
 * main table and the house tables. A key absent from that set becomes one line of the failure
 * message, so a single run reports the gaps of both languages together.
 */
using System.Text.Json;
using Lumora.Engine.Content;

namespace Lumora.Game.Tests.Levels.Flow;

/// <summary>
/// Every localization key the shipped content names (the texts of the panels, the goals' tooltips
/// and fail reasons, the map cards' descriptions, the characters' phrases) has a text in English
/// and in Russian, in the game's own tables or in a house's text table.
/// </summary>
public sealed class ContentLocalizationTests
{
    private static readonly string[] Languages = { "English", "Russian" };

    // Fields holding a localization key wherever they appear.
    private static readonly HashSet<string> KeyFields = new(StringComparer.Ordinal)
    {
        "tooltip", "failReason", "universalFailReason", "localizationKeyDescription",
    };

    // Components whose "key" is a localization key (elsewhere "key" may mean a note or a stored setting).
    private static readonly HashSet<string> TextComponents = new(StringComparer.Ordinal) { "LocalizeText", "LocalizeRichText" };

    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static string Root => ContentRoot.FindInRepository()!;

    [Fact]
    public void EveryKeyTheContentUsesHasAnEnglishAndARussianText()
    {
        var keys = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(Root, "*.json", SearchOption.AllDirectories))
        {
            // Forward slashes make the folder prefixes below match on Windows too.
            var relative = Path.GetRelativePath(Root, file).Replace('\\', '/');
            if (relative.StartsWith("Sprites/", StringComparison.Ordinal) || relative.StartsWith("Sounds/", StringComparison.Ordinal)) continue;
            using var document = JsonDocument.Parse(File.ReadAllText(file), Lenient);
            var phrases = Path.GetFileName(file).StartsWith("CharacterPhrases", StringComparison.Ordinal);
            Collect(document.RootElement, relative, phrases, keys);
        }
        // With no keys collected the check below would pass without testing anything.
        Assert.NotEmpty(keys);

        var missing = new List<string>();
        foreach (var language in Languages)
        {
            var texts = Texts(language);
            foreach (var (key, where) in keys)
                if (!texts.Contains(key)) missing.Add(language + ": " + key + " (" + where + ")");
        }
        Assert.Empty(missing);
    }

    /// <summary>
    /// Recursion carries the file's path and its phrases flag down unchanged. TryAdd keeps the
    /// first file seen for a key, so a key used in several files is reported once. Strings directly
    /// inside an array are ignored, since only a named property can mark a key.
    /// </summary>
    private static void Collect(JsonElement element, string where, bool phrases, IDictionary<string, string> keys)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray()) Collect(item, where, phrases, keys);
            return;
        }
        if (element.ValueKind != JsonValueKind.Object) return;
        // The type sits beside "fields" on the component's object, so it has to be read here,
        // before descending to where the key is.
        var textComponent = element.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String && TextComponents.Contains(type.GetString()!);
        foreach (var property in element.EnumerateObject())
        {
            if (property.Value.ValueKind == JsonValueKind.String)
            {
                // && binds tighter than ||: "key" counts only in a phrases file, while the
                // KeyFields names count in any file.
                var key = property.NameEquals("key") && phrases || KeyFields.Contains(property.Name);
                if (key && property.Value.GetString() is { Length: > 0 } text) keys.TryAdd(text, where);
            }
            else if (textComponent && property.NameEquals("fields") && property.Value.TryGetProperty("key", out var own) && own.GetString() is { Length: > 0 } ownKey)
            {
                keys.TryAdd(ownKey, where);
                // The fields are still walked after their own key is taken, as they may hold
                // nested objects or KeyFields names.
                Collect(property.Value, where, phrases, keys);
            }
            else Collect(property.Value, where, phrases, keys);
        }
    }

    // The game's own table of the language and every house's terms in it.
    private static HashSet<string> Texts(string language)
    {
        var texts = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in File.ReadAllLines(Path.Combine(Root, "Localization", language + ".txt")))
        {
            var tab = line.IndexOf('\t', StringComparison.Ordinal);
            // Only the part before the first tab is kept: "play\tPlay" adds "play". A line without
            // a tab gives -1 and one starting with a tab gives 0, so both are skipped.
            if (tab > 0) texts.Add(line[..tab]);
        }
        foreach (var table in Directory.GetFiles(Root, "Localization.asset.json", SearchOption.AllDirectories))
        {
            using var document = JsonDocument.Parse(File.ReadAllText(table), Lenient);
            // GetProperty throws when a name is absent, so a house table of another shape fails
            // the test instead of being passed over.
            foreach (var entry in document.RootElement.GetProperty("fields").GetProperty("languages").EnumerateArray())
            {
                if (entry.GetProperty("language").GetString() != language) continue;
                foreach (var term in entry.GetProperty("terms").EnumerateArray()) texts.Add(term.GetProperty("term").GetString()!);
            }
        }
        return texts;
    }
}
