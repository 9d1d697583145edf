namespace Lumora.Game.Services.Backend;

/// <summary>The ad mediation provider's settings in <see cref="PluginsConfig"/>.</summary>
[Serializable]
public sealed class AppLovinConfig
{
    /// <summary>The mediation SDK key; configuration, never part of the code.</summary>
    public string SdkKey = string.Empty;

    /// <summary>The rewarded ad unit on Android.</summary>
    public string AdUnit_Android = string.Empty;

    /// <summary>The rewarded ad unit on iOS; not read.</summary>
    public string AdUnit_iOS = string.Empty;
}
