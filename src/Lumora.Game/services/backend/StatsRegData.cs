/*
 * Holds the values sent with the registration statistics, as plain public fields filled by name
 * from an AppsflyerData in From and then handed to StatsRegRequest. Unlike StatsInstallData it has
 * the af_ fields, and it has no deviceId, language, version or start.
 */
namespace Lumora.Game.Services.Backend;

/// <summary>The body of "/stats/reg": the device record with its attribution.</summary>
[Serializable]
public sealed class StatsRegData
{
    public string? advertising_id;

    public string? af_attribution_response;

    public string? af_status;

    public string? af_sub1;

    public string? af_sub2;

    public string? af_sub3;

    public string? af_sub4;

    public string? af_sub5;

    public string? board;

    public string? brand;

    public string? build;

    public string? cores;

    public string? country;

    public string? cpu;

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

    public string? store_email;

    public string? systemLanguage;

    public string? time;

    public string? utm_campaign;

    public string? utm_content;

    public string? utm_medium;

    public string? utm_source;

    public string? utm_term;

    /// <summary>The fields of <paramref name="device"/> that have the same names.</summary>
    public static StatsRegData From(AppsflyerData device)
    {
        ArgumentNullException.ThrowIfNull(device);
        // The names decide what is carried over, so a field added here gets a value only if
        // AppsflyerData has one spelled the same; otherwise it keeps its default, null.
        var record = BackendJson.Copy<AppsflyerData, StatsRegData>(device);
        return record;
    }
}
