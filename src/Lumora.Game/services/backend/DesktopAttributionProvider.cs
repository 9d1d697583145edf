using Lumora.Engine.Diagnostics;

namespace Lumora.Game.Services.Backend;

/// <summary>
/// The desktop has no attribution service: every install is organic. Once started, it reports
/// organic conversion data after a short real-time delay, resuming on the context it was started
/// on (the main thread in the game). Events go nowhere.
/// </summary>
public sealed class DesktopAttributionProvider : IAttributionProvider
{
    /// <summary>The conversion data of an organic install.</summary>
    public const string OrganicConversionData = "{\"af_status\":\"Organic\",\"af_message\":\"organic install\",\"is_first_launch\":true}";

    private IConversionListener? listener;

    public TimeSpan Delay { get; init; } = TimeSpan.FromSeconds(1);

    public bool NeedsDevKey => false;

    public void SetCustomerUserId(string customerId)
    {
    }

    public void SetIsDebug(bool debug)
    {
    }

    public void InitSDK(string devKey, string? appId, IConversionListener listener) => this.listener = listener;

    public void StartSDK()
    {
        if (listener is { } l) _ = ReportAsync(l);
    }

    public string GetAppsFlyerId() => string.Empty;

    public void SendEvent(string name, IReadOnlyDictionary<string, string> parameters)
    {
    }

    private async Task ReportAsync(IConversionListener l)
    {
        try
        {
            await Task.Delay(Delay);
            l.onConversionDataSuccess(OrganicConversionData);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Attribution] Reporting the organic install");
        }
    }
}
