using System.Diagnostics.CodeAnalysis;
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using ContentPaths = Lumora.Engine.Content.ContentPath;

namespace Lumora.Game.Core.Library.SelfInstancing;

/// <summary>
/// The non-generic side of <see cref="ScriptableSingleton{T}"/>: how a singleton asset is found.
/// <para>
/// <see cref="ResourceLoader"/> is asked for the built-in resource of a name (the singleton type's
/// simple name) and the type expected; it answers the asset or null. By default it reads the data
/// asset document of that name at the top of the content folder
/// (<see cref="ContentRoot.Find"/>, e.g. content/VersionHandlerSettings.json) through a content
/// database of its own. Whoever owns the game's content at start-up replaces it, for example with
/// <c>ScriptableSingleton.ResourceLoader = ScriptableSingleton.LoaderFor(database)</c>, so that
/// singletons share the game's database; set it before the first singleton is used, since a found
/// (or defaulted) asset is kept for the life of the program.
/// </para>
/// </summary>
public abstract class ScriptableSingleton : DataAsset
{
    private static readonly object defaultGate = new();
    private static Func<string, Type, object?>? defaultLoader;
    private static Func<string, Type, object?>? loader;

    /// <summary>Answers the built-in resource of a name, or null; setting null restores the default content-folder loader.</summary>
    [AllowNull]
    public static Func<string, Type, object?> ResourceLoader
    {
        get => loader ?? DefaultLoader;
        set => loader = value;
    }

    /// <summary>
    /// A loader over <paramref name="database"/>: the data asset document whose content path is the
    /// name. A missing document answers null quietly; a broken one is logged and answers null.
    /// </summary>
    public static Func<string, Type, object?> LoaderFor(ContentDatabase database)
    {
        ArgumentNullException.ThrowIfNull(database);
        var gate = new object();
        return (name, expectedType) =>
        {
            if (!ContentPaths.TryNormalize(name, out var path, out _)) return null;
            if (!File.Exists(Path.Combine(database.Root, ContentPaths.ToFileName(path)))) return null;
            // The database is not thread-safe, and singletons may be asked for from any thread.
            lock (gate) return database.TryLoad<DataAsset>(path, out var asset) ? asset : null;
        };
    }

    private static Func<string, Type, object?> DefaultLoader
    {
        get
        {
            lock (defaultGate)
            {
                if (defaultLoader is not null) return defaultLoader;
                var root = ContentRoot.Find();
                defaultLoader = root is null ? static (_, _) => null : LoaderFor(new ContentDatabase(root));
                return defaultLoader;
            }
        }
    }

    /// <summary>Asks the loader, keeping only an asset of the expected type; anything else is null.</summary>
    private protected static object? LoadResource(string name, Type type)
    {
        object? found;
        try
        {
            found = ResourceLoader(name, type);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[ScriptableSingleton] Loading the resource '{name}'");
            return null;
        }
        if (found is null || type.IsInstanceOfType(found)) return found;
        Log.Warning($"[ScriptableSingleton] The resource '{name}' is a {found.GetType().Name}, not a {type.Name}; it is not used");
        return null;
    }
}
