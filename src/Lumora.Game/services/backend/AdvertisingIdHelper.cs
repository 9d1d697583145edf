using Lumora.Engine.Scenes;

namespace Lumora.Game.Services.Backend;

/// <summary>
/// Asks the platform for the advertising id when it starts, and makes the stable device id: the
/// stored one, else the platform's identifier, else the advertising id, else 40 random hex digits,
/// stored for good. Neither id is ever logged.
/// </summary>
public sealed class AdvertisingIdHelper : Component
{
    private const string HexDigits = "0123456789abcdef";

    /// <summary>The platform; set before the component starts.</summary>
    public IDeviceInfo? Device { get; set; }

    /// <summary>Absent until the platform has answered; then the id, or the empty text without tracking.</summary>
    public string? AdvertisingId { get; set; }

    /// <summary>Draws the digits of a made-up device id; injectable for tests.</summary>
    public Random Random { get; set; } = Random.Shared;

    /// <summary>The device id, stored on first use.</summary>
    public string GetDeviceId(SettingsStorage storage)
    {
        ArgumentNullException.ThrowIfNull(storage);
        if (storage.DeviceId is { } stored) return stored;
        var id = Device?.UniqueDeviceIdentifier;
        if (string.IsNullOrEmpty(id)) id = string.IsNullOrEmpty(AdvertisingId) ? RandomString(40) : AdvertisingId;
        storage.DeviceId = id;
        return id;
    }

    /// <summary><paramref name="length"/> characters drawn uniformly from the hex digits.</summary>
    public string RandomString(int length)
    {
        var chars = new char[Math.Max(0, length)];
        for (var i = 0; i < chars.Length; i++) chars[i] = HexDigits[Random.Next(HexDigits.Length)];
        return new string(chars);
    }

    /// <summary>Asks the platform for the advertising id (the component does it when it starts).</summary>
    public void RequestAdvertisingId() => Device?.RequestAdvertisingId(OnAnswer);

    protected override void Start() => RequestAdvertisingId();

    private void OnAnswer(string id, bool trackingEnabled, string error)
    {
        if (!trackingEnabled || !string.IsNullOrEmpty(error)) AdvertisingId = string.Empty;
        else if (!string.IsNullOrEmpty(id)) AdvertisingId = id;
        // An empty id with tracking on changes nothing: the chain keeps waiting for a later answer.
    }
}
