using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Game.Core.Library.SelfInstancing;

namespace Lumora.Game.Services.Backend;

/// <summary>
/// The services' settings: the attribution provider, the ad mediation provider and the back end's
/// servers. The game's copy is the data asset "Settings/PluginsConfig"; keys and addresses live
/// there, never in the code.
/// </summary>
public sealed class PluginsConfig : DataAsset
{
    public const string PluginsConfigAssetName = "PluginsConfig";

    public const string PluginsConfigAssetExtension = ".asset";

    /// <summary>Where <see cref="Get"/> finds the game's copy.</summary>
    public const string AssetPath = "Settings/" + PluginsConfigAssetName;

    private static readonly object gate = new();
    private static PluginsConfig? _instance;

    public AppsFlyerConfig AppsFlyer = new();

    public AppLovinConfig AppLovin = new();

    public ServerConfig Server = new();

    public static string PluginsConfigFullPath => PluginsConfigAssetName + PluginsConfigAssetExtension;

    /// <summary>
    /// The game's settings asset, loaded on first use and kept; null (logged) when there is none,
    /// and then looked for again on the next call.
    /// </summary>
    public static PluginsConfig? Get()
    {
        lock (gate)
        {
            if (_instance is not null) return _instance;
            try
            {
                _instance = ScriptableSingleton.ResourceLoader(AssetPath, typeof(PluginsConfig)) as PluginsConfig;
            }
            catch (Exception e)
            {
                Log.Exception(e, "[Services] Loading " + AssetPath);
            }
            if (_instance is null) Log.Error("[Services] There is no settings asset \"" + AssetPath + "\"; the services have no configuration.");
            return _instance;
        }
    }
}
