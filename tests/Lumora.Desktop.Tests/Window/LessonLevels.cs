using System.Globalization;
using System.Text.Json;
using Lumora.Engine.Content;
using Lumora.Game.Tutorials;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// The levels whose content lists a lesson among its level scripts (a scripted tutorial, not one of
/// the repeat finger hints), read from the content folder's level documents, so a lesson added to a
/// level is played by the lesson road with nothing else to change. The levels are dealt round the
/// road's shares in order, one each in turn, so each share of the window tests plays about as many.
/// </summary>
internal static class LessonLevels
{
    /// <summary>How many test classes share the lesson road out (one in each window test project).</summary>
    public const int Shares = 6;

    private static readonly JsonDocumentOptions Form = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly Lazy<IReadOnlyList<(int House, int Level, string Lessons)>> all = new(Read);

    /// <summary>Every lesson level: its house, its number and the names of its lessons, in house and level order.</summary>
    public static IReadOnlyList<(int House, int Level, string Lessons)> All => all.Value;

    /// <summary>The levels of share <paramref name="share"/> (counted from 1) as theory rows (house, level).</summary>
    public static TheoryData<int, int> Share(int share)
    {
        var rows = new TheoryData<int, int>();
        for (var i = share - 1; i < All.Count; i += Shares) rows.Add(All[i].House, All[i].Level);
        return rows;
    }

    /// <summary>The class names of the lessons content lists for the level.</summary>
    public static IReadOnlyList<string> LessonsOf(int house, int level) =>
        (All.FirstOrDefault(l => l.House == house && l.Level == level).Lessons ?? string.Empty).Split(", ", StringSplitOptions.RemoveEmptyEntries);

    /// <summary>How many levels house <paramref name="house"/> has (its numbered level documents).</summary>
    public static int LevelCount(int house)
    {
        var levels = Path.Combine(Root(), "House" + house.ToString(CultureInfo.InvariantCulture), "Levels");
        return Directory.Exists(levels) ? Directory.GetFiles(levels, "Level*.asset.json").Count(f => int.TryParse(Path.GetFileName(f)["Level".Length..^".asset.json".Length], NumberStyles.None, CultureInfo.InvariantCulture, out _)) : 0;
    }

    private static string Root() => ContentRoot.FindInRepository() ?? ContentRoot.Find() ?? throw new InvalidOperationException("no content folder beside the tests");

    private static IReadOnlyList<(int, int, string)> Read()
    {
        var root = Root();
        // A component is written by its class's simple name or its full one.
        var lessons = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var t in typeof(TutorialBase).Assembly.GetTypes())
            if (typeof(TutorialBase).IsAssignableFrom(t) && !t.IsAbstract) lessons[t.Name] = lessons[t.FullName!] = t.Name;
        var found = new List<(int, int, string)>();
        foreach (var folder in Directory.GetDirectories(root, "House*").Order(StringComparer.Ordinal))
        {
            if (!int.TryParse(Path.GetFileName(folder)["House".Length..], NumberStyles.None, CultureInfo.InvariantCulture, out var house)) continue;
            var levels = Path.Combine(folder, "Levels");
            if (!Directory.Exists(levels)) continue;
            foreach (var file in Directory.GetFiles(levels, "Level*.asset.json"))
            {
                using var level = JsonDocument.Parse(File.ReadAllText(file), Form);
                if (!IsLevel(level.RootElement, out var fields) || !fields.TryGetProperty("levelNumber", out var number)) continue;
                var names = new List<string>();
                if (fields.TryGetProperty("levelScripts", out var scripts))
                    foreach (var script in scripts.EnumerateArray())
                        if (script.ValueKind == JsonValueKind.Object && script.TryGetProperty("asset", out var asset) && asset.GetString() is { } path)
                            names.AddRange(ComponentTypes(root, path).Where(lessons.ContainsKey).Select(t => lessons[t]));
                if (names.Count > 0) found.Add((house, number.GetInt32(), string.Join(", ", names)));
            }
        }
        return found.OrderBy(l => l.Item1).ThenBy(l => l.Item2).ToList();
    }

    private static bool IsLevel(JsonElement document, out JsonElement fields)
    {
        fields = default;
        return document.TryGetProperty("type", out var type) && type.GetString() is "Level" or "Lumora.Game.Core.Levels.Level"
            && document.TryGetProperty("fields", out fields);
    }

    // The component types of a template's objects, its children's included.
    private static IEnumerable<string> ComponentTypes(string root, string path)
    {
        var file = Path.Combine(root, path.Replace('/', Path.DirectorySeparatorChar) + ".json");
        if (!File.Exists(file)) yield break;
        using var template = JsonDocument.Parse(File.ReadAllText(file), Form);
        if (!template.RootElement.TryGetProperty("objects", out var objects)) yield break;
        var pending = new Stack<JsonElement>(objects.EnumerateArray());
        while (pending.Count > 0)
        {
            var item = pending.Pop();
            if (item.TryGetProperty("components", out var components))
                foreach (var component in components.EnumerateArray())
                    if (component.TryGetProperty("type", out var type) && type.GetString() is { } name) yield return name;
            if (item.TryGetProperty("children", out var children))
                foreach (var child in children.EnumerateArray()) pending.Push(child);
        }
    }
}
