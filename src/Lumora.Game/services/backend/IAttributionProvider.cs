namespace Lumora.Game.Services.Backend;

/// <summary>An install-attribution provider: started once with the install id as customer id, it reports the conversion data to its listener.</summary>
public interface IAttributionProvider
{
    /// <summary>Whether it needs the dev key of the settings to start (a service account does; the desktop's stand-in does not).</summary>
    bool NeedsDevKey { get; }

    void SetCustomerUserId(string customerId);

    void SetIsDebug(bool debug);

    void InitSDK(string devKey, string? appId, IConversionListener listener);

    void StartSDK();

    /// <summary>The provider's own id of this install; empty when it has none.</summary>
    string GetAppsFlyerId();

    void SendEvent(string name, IReadOnlyDictionary<string, string> parameters);
}
