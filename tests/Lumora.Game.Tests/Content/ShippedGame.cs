using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Tests.Content;

/// <summary>
/// What the shipped game holds, read once from the repository: every component of every object
/// document under content/ (loaded by the game's own loader, so references and sounds are resolved
/// as in play), every data asset, every document's JSON, and the game's source text. The reach
/// table asks it whether a component is placed, a field is set, an event is sent, a sound is heard.
/// The samples (the viewing scenes of <c>Samples/</c>, and the sample documents the window tests
/// play and no level names) are not the game and are left out.
/// </summary>
public sealed partial class ShippedGame
{
    private static readonly Lazy<ShippedGame> shared = new(() => new ShippedGame());

    private readonly List<Placed> components = new();
    private readonly List<(string Path, DataAsset Asset)> assets = new();
    private readonly List<(string Path, JsonElement Root)> documents = new();
    private readonly List<(string File, string Text)> sources = new();
    private readonly Dictionary<string, HashSet<string>> constants = new(StringComparer.Ordinal);

    private ShippedGame()
    {
        var root = ContentRoot.FindInRepository() ?? throw new InvalidOperationException("No content/ folder beside Lumora.sln");
        using (var host = new HeadlessHost())
        {
            var database = ContentServices.Attach(host.App, root).Database;
            database.BeginSceneLoad();
            foreach (var path in database.DocumentPaths().Where(IsShipped)) Read(database, path);
            Implementations = database.GroupPaths("Implementations").ToHashSet(StringComparer.Ordinal);
        }
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            if (ContentDatabase.RecipeFolders.Any(f => relative.StartsWith(f + "/", StringComparison.Ordinal)) || !IsShipped(relative)) continue;
            try
            {
                documents.Add((relative, JsonDocument.Parse(File.ReadAllText(file), options).RootElement.Clone()));
            }
            catch (JsonException e)
            {
                Unreadable.Add(relative + ": " + e.Message);
            }
        }
        var src = Path.Combine(Path.GetDirectoryName(root)!, "src", "Lumora.Game");
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            var text = File.ReadAllText(file);
            sources.Add((Path.GetRelativePath(src, file), text));
            foreach (Match m in ConstantText().Matches(text)) Values(m.Groups["name"].Value).Add(m.Groups["value"].Value);
        }
    }

    public static ShippedGame Instance => shared.Value;

    /// <summary>Documents the loader refused or whose JSON could not be read; their content counts for nothing.</summary>
    public List<string> Unreadable { get; } = new();

    /// <summary>The documents of the group "Implementations" (the implementers every scene load gets).</summary>
    public HashSet<string> Implementations { get; private set; } = new();

    public IEnumerable<Placed> Components => components;

    public IEnumerable<(string Path, DataAsset Asset)> Assets => assets;

    /// <summary>A component of the shipped content: its document, its object's path from the document's root, the object itself.</summary>
    public sealed record Placed(string Document, string ObjectPath, SceneObject Object, Component Component)
    {
        public override string ToString() => Document + ": " + ObjectPath + " (" + Component.GetType().Name + ")";
    }

    /// <summary>The shipped components whose class (or a base class) has the simple name <paramref name="type"/>.</summary>
    public IEnumerable<Placed> Of(string type) => components.Where(c => Named(c.Component.GetType(), type));

    /// <summary>The shipped objects and data assets of class <paramref name="type"/>, as (where, the instance).</summary>
    public IEnumerable<(string Where, object Instance)> InstancesOf(string type) =>
        Of(type).Select(c => (c.ToString(), (object)c.Component)).Concat(assets.Where(a => Named(a.Asset.GetType(), type)).Select(a => (a.Path, (object)a.Asset)));

    /// <summary>
    /// The value of the authored field <paramref name="field"/> (public, or non-public, as the loader
    /// reads them) of <paramref name="instance"/>; false when its class has no such field.
    /// </summary>
    public static bool TryField(object instance, string field, out object? value)
    {
        for (var t = instance.GetType(); t is not null; t = t.BaseType)
        {
            var f = t.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is null) continue;
            value = f.GetValue(instance);
            return true;
        }
        value = null;
        return false;
    }

    /// <summary>
    /// Whether a field value says nothing was authored: none, a destroyed object, the empty text, a
    /// collection with nothing present in it, or a number or vector of zeros.
    /// </summary>
    public static bool IsEmpty(object? value) => value switch
    {
        null => true,
        EngineObject o => o.IsDestroyed,
        string s => s.Length == 0,
        IEnumerable items => !items.Cast<object?>().Any(i => !IsEmpty(i)),
        _ when value.GetType().IsValueType => value.Equals(Activator.CreateInstance(value.GetType())),
        _ => false,
    };

    /// <summary>Every JSON object of every content document, with its document.</summary>
    public IEnumerable<(string Document, JsonElement Object)> JsonObjects() => documents.SelectMany(d => Objects(d.Root).Select(o => (d.Path, o)));

    /// <summary>
    /// The text values an argument of a call in the source can take: its string literals, and the
    /// values of the string constants (declared anywhere in the game) its identifiers name.
    /// </summary>
    public IEnumerable<string> ArgumentValues(string argument)
    {
        foreach (Match m in Literal().Matches(argument)) yield return m.Groups["value"].Value;
        foreach (Match m in Identifier().Matches(Literal().Replace(argument, " ")))
            if (constants.TryGetValue(m.Value, out var values))
                foreach (var v in values) yield return v;
    }

    /// <summary>The source files of the game (path from src/Lumora.Game, text).</summary>
    public IEnumerable<(string File, string Text)> Sources => sources;

    private HashSet<string> Values(string name)
    {
        if (!constants.TryGetValue(name, out var set)) constants[name] = set = new HashSet<string>(StringComparer.Ordinal);
        return set;
    }

    private void Read(ContentDatabase database, string path)
    {
        try
        {
            IReadOnlyList<SceneObject> roots;
            try
            {
                roots = database.LoadSceneRoots(path);
            }
            catch (ContentException)
            {
                assets.Add((path, database.Load<DataAsset>(path)));
                return;
            }
            foreach (var r in roots) Walk(path, r, r.Name);
        }
        catch (Exception e) when (e is ContentException or InvalidOperationException)
        {
            Unreadable.Add(path + ": " + e.Message);
        }
    }

    private void Walk(string document, SceneObject o, string objectPath)
    {
        foreach (var c in o.Components) components.Add(new Placed(document, objectPath, o, c));
        foreach (var child in o.Children) Walk(document, child, objectPath + "/" + child.Name);
    }

    /// <summary>False for the samples: <c>Samples/</c>, and documents named Sample… or the kitchen's sample level.</summary>
    public static bool IsShipped(string path)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        return !path.StartsWith("Samples/", StringComparison.Ordinal) && !name.StartsWith("Sample", StringComparison.Ordinal) &&
            !name.StartsWith("Kitchen.asset", StringComparison.Ordinal);
    }

    private static bool Named(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
            if (t.Name == name) return true;
        return false;
    }

    private static IEnumerable<JsonElement> Objects(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            yield return e;
            foreach (var p in e.EnumerateObject())
                foreach (var o in Objects(p.Value)) yield return o;
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
                foreach (var o in Objects(item)) yield return o;
        }
    }

    [GeneratedRegex("""const\s+string\s+(?<name>\w+)\s*=\s*"(?<value>[^"\\]*)"\s*;""")]
    private static partial Regex ConstantText();

    [GeneratedRegex(@"""(?<value>[^""\\]*)""")]
    private static partial Regex Literal();

    [GeneratedRegex(@"[A-Za-z_]\w*")]
    private static partial Regex Identifier();
}
