/*
 * Checks how ServerConfig builds the back end's address for an environment and what the shipped
 * plugin settings hold. The address tests fill in a ServerConfig by hand, while the last test
 * loads the real asset from the content folder and so depends on that folder being found.
 */
using Lumora.Engine.Content;
using Lumora.Game.Services.Backend;
using Environment = Lumora.Game.Services.Backend.Environment;

namespace Lumora.Game.Tests.Services.Backend;

public class PluginsConfigTests
{
    /// <summary>
    /// The address is the environment's server, the API path and the version. Version 0 leaves the
    /// number off, so the path ends in "/api/v".
    /// </summary>
    [Theory]
    [InlineData(Environment.Develop, 1, "http://dev.test/api/v1")]
    [InlineData(Environment.Develop, 0, "http://dev.test/api/v")]
    [InlineData(Environment.Production, 2, "https://prod.test/api/v2")]
    [InlineData(Environment.Local, 1, "http://127.0.0.1:1/api/v1")]
    public void FullUrlIsTheEnvironmentsServerWithTheApiPath(Environment environment, int version, string expected)
    {
        var server = new ServerConfig { BaseUrlDevelop = "http://dev.test", BaseUrlProduction = "https://prod.test", BaseUrlLocal = "http://127.0.0.1:1", ApiVersion = version };
        Assert.Equal(expected, server.GetFullUrl(environment));
        Assert.Equal(expected, server.GetFullUrl((int)environment));
    }

    /// <summary>
    /// The values lie just outside the environments on either side; both lookups answer null
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void AValueThatIsNoEnvironmentHasNoUrl(int environment)
    {
        var server = new ServerConfig { BaseUrlDevelop = "http://dev.test" };
        Assert.Null(server.GetFullUrl(environment));
        Assert.Null(server.GetServer((Environment)environment));
    }

    [Fact]
    public void TheShippedSettingsLoadWithTheirDefaultsAndNoKeys()
    {
        var root = ContentRoot.Find();
        Assert.NotNull(root);
        var config = new ContentDatabase(root).Load<PluginsConfig>(PluginsConfig.AssetPath);
        Assert.Equal("/api/v", config.Server.ApiUrl);
        Assert.Equal(1, config.Server.ApiVersion);
        Assert.Equal(Environment.Local, config.Server.GetEnvironment());
        Assert.Equal(string.Empty, config.AppsFlyer.AppKey);
        Assert.Equal(string.Empty, config.AppLovin.SdkKey);
        Assert.False(config.AppsFlyer.Debug);
        // PluginsConfig.Get reaches the shipped settings by itself, without the database built
        // above.
        Assert.Equal("/api/v", PluginsConfig.Get()!.Server.ApiUrl);
    }
}
