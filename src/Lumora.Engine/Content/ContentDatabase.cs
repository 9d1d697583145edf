using System.Diagnostics.CodeAnalysis;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Content;

/// <summary>
/// The game's content: JSON documents under one root folder, loaded by content path (see
/// <see cref="ContentPath"/> and content/README.md). An object document (a scene or a template)
/// becomes detached <see cref="SceneObject"/> trees; a data asset document becomes a
/// <see cref="DataAsset"/>.
/// <para>
/// Within one scene load the same path always answers the same object: templates and assets are
/// definitions, shared and never changed by running code (a scene gets copies through
/// <see cref="Scene.Instantiate(SceneObject, SceneObject?)"/>). <see cref="BeginSceneLoad"/> forgets
/// them all. A broken document fails as a whole with a <see cref="ContentException"/> listing every
/// problem; the <c>Try</c> forms and the group loads log it instead. Main thread only.
/// </para>
/// </summary>
public sealed partial class ContentDatabase : ISceneDocumentSource
{
    private readonly Dictionary<string, LoadedDocument> documents = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (ContentNode? Tree, List<ContentError> Errors)> trees = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, Type), (Type? Type, string? Problem)> typeNames = new();
    private readonly Dictionary<string, ContentException> failedInLoad = new(StringComparer.Ordinal);
    private readonly List<string> builtInLoad = new();
    private int loadDepth;
    private bool loadFailed;

    /// <summary>Reads documents under <paramref name="root"/>; a missing folder is logged and reads as empty.</summary>
    public ContentDatabase(string root)
    {
        Root = Path.GetFullPath(root);
        if (!Directory.Exists(Root)) Log.Error($"[Content] The content folder '{Root}' does not exist");
    }

    /// <summary>The full path of the content root folder.</summary>
    public string Root { get; }

    /// <summary>Forgets every loaded template, asset and parsed file: the next loads read the documents afresh.</summary>
    public void BeginSceneLoad()
    {
        documents.Clear();
        trees.Clear();
        typeNames.Clear();
        labelIndex = null;
    }

    /// <summary>The detached roots of an object document, in document order, for the scene manager to copy.</summary>
    /// <exception cref="ContentException">The document is missing, broken, or a data asset.</exception>
    public IReadOnlyList<SceneObject> LoadSceneRoots(string path)
    {
        var document = LoadDocument(path);
        if (document.Asset is not null)
            throw new ContentException(path, new[] { new ContentError(document.File, "$", 0, "a data asset is not a scene") });
        return document.Roots.ToArray();
    }

    /// <summary>
    /// Loads one definition: a data asset of type <typeparamref name="T"/>, the root object of a
    /// template (T = <see cref="SceneObject"/>), or a component (or interface) <typeparamref name="T"/> on
    /// a template's root. A template document has exactly one root object.
    /// </summary>
    /// <exception cref="ContentException">The document is missing, broken, or holds no <typeparamref name="T"/>.</exception>
    public T Load<T>(string path) where T : class
    {
        var document = LoadDocument(path);
        return Select<T>(document, out var problem) ?? throw new ContentException(path, new[] { new ContentError(document.File, "$", 0, problem!) });
    }

    /// <summary>As <see cref="Load{T}"/>, but a failure is logged (every error, one log line) and answers false.</summary>
    public bool TryLoad<T>(string path, [NotNullWhen(true)] out T? value) where T : class
    {
        try
        {
            value = Load<T>(path);
            return true;
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[Content] '{path}' could not be loaded");
        }
        value = null;
        return false;
    }

    /// <summary>
    /// Loads a document and everything it refers to, only to check it; throws what
    /// <see cref="Load{T}"/> would. Whole scenes, templates with several roots and assets alike.
    /// </summary>
    public void Validate(string path) => LoadDocument(path);

    internal Func<string, object?>? FindResolver(Type type) => resolvers.TryGetValue(type, out var r) ? r : null;

    /// <summary>A program type by simple or full name, with a readable problem when there is none or several.</summary>
    internal Type? ResolveType(string name, Type baseType, out string? problem)
    {
        if (!typeNames.TryGetValue((name, baseType), out var entry))
        {
            var type = TypeRegistry.Resolve(name, baseType);
            string? why = null;
            if (type is null)
            {
                var candidates = TypeRegistry.Candidates(name, baseType);
                var what = baseType == typeof(Component) ? "component" : "data asset";
                why = candidates.Count > 1
                    ? $"'{name}' is ambiguous: {string.Join(", ", candidates.Select(c => c.FullName))}; write the full name"
                    : $"unknown {what} type '{name}'";
            }
            typeNames[(name, baseType)] = entry = (type, why);
        }
        problem = entry.Problem;
        return entry.Type;
    }

    /// <summary>
    /// Loads a document that another one refers to; null with the errors added when it cannot be.
    /// A missing document is one error at the reference; a broken one brings its own errors along.
    /// </summary>
    internal LoadedDocument? LoadReferenced(string path, string fromFile, ContentNode at, string jsonPath, List<ContentError> errors)
    {
        if (!ContentPath.TryNormalize(path, out _, out var problem))
        {
            errors.Add(new ContentError(fromFile, jsonPath, at.Line, problem));
            return null;
        }
        try
        {
            return LoadDocument(path);
        }
        catch (ContentException e) when (e.IsMissing)
        {
            errors.Add(new ContentError(fromFile, jsonPath, at.Line, $"dangling reference: there is no document '{path}' ({e.Errors[0].File})"));
        }
        catch (ContentException e)
        {
            foreach (var error in e.Errors)
                if (!errors.Contains(error)) errors.Add(error);
            errors.Add(new ContentError(fromFile, jsonPath, at.Line, $"'{path}' could not be loaded (its errors are listed above)"));
        }
        return null;
    }

    private static T? Select<T>(LoadedDocument document, out string? problem) where T : class
    {
        problem = null;
        if (document.Asset is { } asset)
        {
            if (asset is T t) return t;
            problem = $"'{document.Path}' is a {asset.GetType().Name} data asset, not a {typeof(T).Name}";
            return null;
        }
        if (document.Roots.Count != 1)
        {
            problem = $"'{document.Path}' has {document.Roots.Count} root objects; a template has exactly one";
            return null;
        }
        var root = document.Roots[0];
        if (root is T o) return o;
        if (root.GetComponent(typeof(T)) is T component) return component;
        problem = $"the root object '{root.Name}' of '{document.Path}' has no {typeof(T).Name}";
        return null;
    }

    /// <summary>
    /// The loaded document at a path from outside, from the cache or built now. When a load that
    /// came from outside fails, everything first built during it is forgotten again, so no
    /// definition that points at a broken document (even through a cycle) stays cached.
    /// </summary>
    private LoadedDocument LoadDocument(string rawPath)
    {
        if (!ContentPath.TryNormalize(rawPath, out var path, out var problem))
            throw new ContentException(rawPath ?? string.Empty, new[] { new ContentError(rawPath ?? string.Empty, "$", 0, problem) });
        if (documents.TryGetValue(path, out var cached)) return cached;
        if (failedInLoad.TryGetValue(path, out var failed)) throw failed;
        loadDepth++;
        try
        {
            return Build(path);
        }
        catch
        {
            loadFailed = true;
            throw;
        }
        finally
        {
            if (--loadDepth == 0)
            {
                if (loadFailed)
                    foreach (var built in builtInLoad) documents.Remove(built);
                builtInLoad.Clear();
                failedInLoad.Clear();
                loadFailed = false;
            }
        }
    }

    private LoadedDocument Build(string path)
    {
        var file = ContentPath.ToFileName(path);
        var (tree, parseErrors) = ReadTree(path, file);
        if (tree is null)
        {
            var missing = parseErrors.Count == 1 && parseErrors[0].Line == 0 && !File.Exists(FullPathOf(file));
            throw Fail(path, new ContentException(path, parseErrors) { IsMissing = missing });
        }
        var document = new LoadedDocument(path, file);
        var builder = new DocumentBuilder(this, document, parseErrors);
        builder.BuildStructure(tree);
        // Cached before the fields are read: documents that refer back to this one find it.
        documents[path] = document;
        builtInLoad.Add(path);
        builder.FillFields();
        if (builder.Errors.Count == 0) return document;
        documents.Remove(path);
        throw Fail(path, new ContentException(path, builder.Errors.Distinct().ToArray()));
    }

    private ContentException Fail(string path, ContentException e)
    {
        failedInLoad[path] = e;
        return e;
    }

    /// <summary>The parsed file of a document, read once per scene load.</summary>
    private (ContentNode? Tree, List<ContentError> Errors) ReadTree(string path, string file)
    {
        if (trees.TryGetValue(path, out var entry)) return entry;
        trees[path] = entry = ParseFile(path, file, FullPathOf(file));
        return entry;
    }

    // Touches nothing shared, so the listing parses many documents side by side.
    private static (ContentNode? Tree, List<ContentError> Errors) ParseFile(string path, string file, string full)
    {
        var errors = new List<ContentError>();
        ContentNode? tree = null;
        if (!File.Exists(full)) errors.Add(new ContentError(file, "$", 0, $"there is no document '{path}' (no file {file} under the content root)"));
        else
        {
            try
            {
                tree = ContentJson.Parse(File.ReadAllBytes(full), file, errors);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.Add(new ContentError(file, "$", 0, "the file could not be read: " + e.Message));
            }
        }
        return (tree, errors);
    }

    private string FullPathOf(string file)
    {
        var full = Path.GetFullPath(Path.Combine(Root, file.Replace('/', Path.DirectorySeparatorChar)));
        // Normalised paths cannot climb out; this guards the rule should normalisation ever change.
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new InvalidOperationException($"'{file}' resolves outside the content root.");
        return full;
    }
}
