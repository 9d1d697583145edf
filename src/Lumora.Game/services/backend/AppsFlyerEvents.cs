/*
 * Turns each call into one event sent straight to the attribution provider given at construction;
 * nothing is remembered here, so a repeated call sends the event again.
 */
namespace Lumora.Game.Services.Backend;

/// <summary>Attribution events: up-time, retention and registration, each with "af_quantity" 1.</summary>
public sealed class AppsFlyerEvents
{
    private static readonly Dictionary<string, string> One = new(StringComparer.Ordinal) { ["af_quantity"] = "1" };
    private readonly IAttributionProvider provider;

    public AppsFlyerEvents(IAttributionProvider provider)
    {
        this.provider = provider ?? throw new ArgumentNullException(nameof(provider));
    }

    /// <summary>
    /// The invariant culture keeps the name independent of the device's language: 5 gives
    /// "af_uptime_5".
    /// </summary>
    public void SendUptime(int minutes) => provider.SendEvent(FormattableString.Invariant($"af_uptime_{minutes}"), One);

    public void SendRetention(int days) => provider.SendEvent(FormattableString.Invariant($"af_retention_d{days}"), One);

    public void SendRegistration() => provider.SendEvent("registration", One);
}
