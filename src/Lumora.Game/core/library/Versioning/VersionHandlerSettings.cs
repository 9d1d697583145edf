using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Game.Core.Library.SelfInstancing;

namespace Lumora.Game.Core.Library.Versioning;

/// <summary>The version-change handlers, in the order they run; the built-in resource "VersionHandlerSettings".</summary>
public sealed class VersionHandlerSettings : ScriptableSingleton<VersionHandlerSettings>
{
    /// <summary>Data assets implementing <see cref="IVersionChangeHandler"/>.</summary>
    public List<DataAsset> handlers = new();

    /// <summary><see cref="handlers"/> seen as handlers, in list order; an entry that is not a handler is logged and left out.</summary>
    public IEnumerable<IVersionChangeHandler> Handlers
    {
        get
        {
            foreach (var asset in handlers)
            {
                if (asset is IVersionChangeHandler handler)
                {
                    yield return handler;
                    continue;
                }
                Log.Warning(asset is null
                    ? "[VersionHandler] An empty entry in the version-change handlers is skipped"
                    : $"[VersionHandler] '{asset.Name}' ({asset.GetType().Name}) is not a version-change handler and is skipped");
            }
        }
    }
}
