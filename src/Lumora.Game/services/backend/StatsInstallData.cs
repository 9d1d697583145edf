/*
 * Holds the values sent when an install is registered, as plain public fields that stay null until
 * something fills them. From builds one out of an AppsflyerData, pairing fields by name, so a
 * field renamed on one side only is no longer filled. The result goes to StatsInstallRequest as
 * its data.
 */
namespace Lumora.Game.Services.Backend;

/// <summary>The body of "/stats/install": the device record without attribution, with start 1.</summary>
[Serializable]
public sealed class StatsInstallData
{
    public string? advertising_id;

    public string? board;

    public string? brand;

    public string? build;

    public string? cores;

    public string? country;

    public string? cpu;

    public string? deviceId;

    public string? language;

    public string? localTime;

    public string? manufacturer;

    public string? market;

    public string? model;

    public string? operatorCode;

    public string? operatorName;

    public string? os_version;

    public string? phoneNumber;

    public string? product;

    public string? ram;

    public string? serial;

    public int start = 1;

    public string? store_email;

    public string? systemLanguage;

    public string? time;

    public string? utm_campaign;

    public string? utm_content;

    public string? utm_medium;

    public string? utm_source;

    public string? utm_term;

    public string? version;

    /// <summary>The fields of <paramref name="device"/> that have the same names.</summary>
    public static StatsInstallData From(AppsflyerData device)
    {
        ArgumentNullException.ThrowIfNull(device);
        var record = BackendJson.Copy<AppsflyerData, StatsInstallData>(device);
        // Set after the copy, so the body carries 1 whatever the copy left in the field.
        record.start = 1;
        return record;
    }
}
