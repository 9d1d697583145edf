using System.Globalization;

namespace Lumora.Game.Services.Backend;

/// <summary>The back end's addresses in <see cref="PluginsConfig"/>: one server per <see cref="Environment"/> and the API path below it.</summary>
[Serializable]
public sealed class ServerConfig
{
    /// <summary>The <see cref="Environment"/> in use; the start-up chain takes its address.</summary>
    public int EnvironmentId;

    public string? BaseUrlProduction;

    public string? BaseUrlDevelop;

    public string? BaseUrlLocal;

    /// <summary>The API's path below the server address.</summary>
    public string ApiUrl = "/api/v";

    /// <summary>Appended to <see cref="ApiUrl"/> when above 0.</summary>
    public int ApiVersion = 1;

    /// <summary>Names of the environments, for editing.</summary>
    public string[] Environments = Enum.GetNames<Environment>();

    public Environment GetEnvironment() => (Environment)EnvironmentId;

    public void SetEnvironment(Environment environment) => EnvironmentId = (int)environment;

    /// <summary>
    /// The environment's server address + <see cref="ApiUrl"/> + the version (when above 0); null
    /// for a value that is no environment. An environment without an address answers
    /// <see cref="ApiUrl"/> and the version alone, which the caller treats as not configured.
    /// </summary>
    public string? GetFullUrl(Environment environment)
    {
        if (!Enum.IsDefined(environment)) return null;
        var version = ApiVersion > 0 ? ApiVersion.ToString(CultureInfo.InvariantCulture) : string.Empty;
        return AddressOf(environment) + ApiUrl + version;
    }

    /// <inheritdoc cref="GetFullUrl(Environment)"/>
    public string? GetFullUrl(int environment) => GetFullUrl((Environment)environment);

    /// <summary>The server address of the environment, or null when it has none or is no environment.</summary>
    public string? GetServer(Environment environment) => AddressOf(environment) is { Length: > 0 } server ? server : null;

    private string? AddressOf(Environment environment) => environment switch
    {
        Environment.Production => BaseUrlProduction,
        Environment.Develop => BaseUrlDevelop,
        Environment.Local => BaseUrlLocal,
        _ => null,
    };
}
