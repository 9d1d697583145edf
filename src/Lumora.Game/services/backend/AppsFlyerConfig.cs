namespace Lumora.Game.Services.Backend;

/// <summary>The attribution provider's settings in <see cref="PluginsConfig"/>.</summary>
[Serializable]
public sealed class AppsFlyerConfig
{
    /// <summary>The application id passed to the attribution provider.</summary>
    public string? AppId;

    /// <summary>The attribution provider's dev key; configuration, never part of the code. Empty means not configured.</summary>
    public string AppKey = string.Empty;

    /// <summary>The attribution provider's debug switch.</summary>
    public bool Debug;
}
