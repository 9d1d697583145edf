using Lumora.Game.Core.Library.General;

namespace Lumora.Game.Core.Library.SelfInstancing;

/// <summary>
/// A data asset with one instance per type, found in the built-in resources under the type's
/// simple name (see <see cref="ScriptableSingleton.ResourceLoader"/>). The asset is looked up on
/// first use and kept for the life of the program; when there is none, a new asset with the
/// type's default values stands in and is kept the same way.
/// </summary>
public abstract class ScriptableSingleton<T> : ScriptableSingleton where T : ScriptableSingleton<T>, new()
{
    private static readonly object gate = new();
    private static T? instance;

    /// <summary>The resource name: the simple name of <typeparamref name="T"/>.</summary>
    public static string FileName => typeof(T).Name;

    /// <summary>The asset: loaded on first use, or a default one when there is no resource.</summary>
    public static T Instance
    {
        get
        {
            lock (gate)
            {
                if (instance is not null) return instance;
                instance = LoadResource(FileName, typeof(T)) as T;
                if (instance is null)
                {
                    CustomDebug.LogWarning("No instance of " + FileName + " found, using default values");
                    instance = new T();
                }
                return instance;
            }
        }
    }

    /// <summary>Whether an asset is at hand: loads the resource when nothing is kept yet, but never makes a default.</summary>
    public static bool DoesInstanceExist
    {
        get
        {
            lock (gate)
            {
                instance ??= LoadResource(FileName, typeof(T)) as T;
                return instance is not null;
            }
        }
    }

    /// <summary>Forgets the kept asset, so the next use looks it up again (tests).</summary>
    internal static void ResetInstance()
    {
        lock (gate) instance = null;
    }
}
