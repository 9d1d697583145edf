/*
 * Gathers one device record from several sources. CookFormData takes the device id first, which
 * may create and store it through AdvertisingIdHelper, then adds the attribution, the referrer,
 * the hardware figures and the system's build values. AppsFlyerController calls it when its wait
 * for attribution ends, or at once when no provider can be started, and passes the result to
 * AppsFlyerData.Complete. Each call builds a new record, but the stored device id and the referrer
 * text are reused.
 */
using System.Globalization;
using System.Text.Json;
using Lumora.Engine.Diagnostics;

namespace Lumora.Game.Services.Backend;

/// <summary>
/// Assembles the device record <see cref="AppsflyerData"/> from the device, the system, the
/// install referrer and the attribution's conversion data. A part the platform cannot answer
/// leaves its fields absent (sent as ""); it never fails the record.
/// </summary>
public sealed class CookFormDataHelper
{
    private readonly IDeviceInfo device;
    private readonly AdvertisingIdHelper advertising;
    private readonly SettingsStorage storage;
    private readonly AdTrackersManager referrer;
    private readonly Func<DateTime> localNow;

    /// <param name="localNow">The local date and time now; default the system's.</param>
    public CookFormDataHelper(IDeviceInfo device, AdvertisingIdHelper advertising, SettingsStorage storage, Func<DateTime>? localNow = null)
    {
        this.device = device ?? throw new ArgumentNullException(nameof(device));
        this.advertising = advertising ?? throw new ArgumentNullException(nameof(advertising));
        this.storage = storage ?? throw new ArgumentNullException(nameof(storage));
        // Owned by this helper, so the referrer is read once and later records reuse it, even the
        // empty text left by a failed read.
        referrer = new AdTrackersManager(device);
        this.localNow = localNow ?? (() => DateTime.Now);
    }

    /// <summary>A new device record with <paramref name="conversion"/> (empty for none) reported in <paramref name="state"/>.</summary>
    public AppsflyerData CookFormData(string? conversion, AppsFlyerCallbackStates state)
    {
        var record = new AppsflyerData
        {
            deviceId = advertising.GetDeviceId(storage),
            advertising_id = advertising.AdvertisingId,
            market = "google",
            systemLanguage = device.SystemLanguage,
            localTime = StringTools.CookDateTimeString(localNow()),
        };
        // Without conversion text every af_ field stays null whatever the state, so a timeout with
        // no data does not set af_sub3 to "2".
        if (!string.IsNullOrEmpty(conversion)) AddAttribution(record, conversion, state);
        AddReferrer(record);
        record.ram = device.SystemMemoryMegabytes.ToString(CultureInfo.InvariantCulture);
        record.cores = device.ProcessorCount.ToString(CultureInfo.InvariantCulture);
        try
        {
            record.cpu = device.MaxCpuFrequency().ToString(CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // An unreadable frequency is reported as "0", not left absent like the build values.
            record.cpu = "0";
        }
        AddSystem(record);
        return record;
    }

    /// <inheritdoc cref="StringTools.ParseReferrerString"/>
    public static Dictionary<string, string> ParseReferrerString(string? text) => StringTools.ParseReferrerString(text);

    private static void AddAttribution(AppsflyerData record, string conversion, AppsFlyerCallbackStates state)
    {
        record.af_attribution_response = conversion;
        JsonElement? parsed = null;
        try
        {
            using var document = JsonDocument.Parse(conversion);
            // The clone outlives the document, which is disposed at the end of this block. Only an
            // object is kept, because looking up a property on an array or a number would throw;
            // such a root is treated like unparsable text, but without the warning.
            if (document.RootElement.ValueKind == JsonValueKind.Object) parsed = document.RootElement.Clone();
        }
        catch (JsonException)
        {
            Log.Warning("[Attribution] The conversion data is not JSON; it is sent as it came.");
        }
        // Gives "" when there is no parsed object, but null when the object lacks the key.
        string? Read(string key) => parsed is null ? string.Empty : TextOf(parsed.Value, key);
        record.af_status = Read("af_status");
        record.af_sub1 = Read("af_sub1");
        record.af_sub2 = Read("af_sub2");
        // The provider's own value counts only after a successful report. If data arrived and a
        // failure followed, the old text is still here but the state is DataError, so the result
        // is "1".
        record.af_sub3 = state switch
        {
            AppsFlyerCallbackStates.DataReceived => Read("af_sub3"),
            AppsFlyerCallbackStates.DataError => "1",
            _ => "2",
        };
        record.af_sub4 = Read("af_sub4");
        record.af_sub5 = state == AppsFlyerCallbackStates.DataReceived ? Read("af_sub5") : "-1";
    }

    private void AddReferrer(AppsflyerData record)
    {
        var text = referrer.GetRefferalString();
        if (string.IsNullOrEmpty(text)) return;
        // Spaces are replaced before parsing, so "a b" reaches the parser as "a_b".
        var values = ParseReferrerString(text.Replace(' ', '_'));
        string Value(string key) => values.TryGetValue(key, out var v) ? v : string.Empty;
        // Only the hash of the id enters the record, never the id itself.
        record.store_email = values.TryGetValue("google_id", out var google) ? StringTools.CalculateMD5Hash(google) : string.Empty;
        record.utm_source = Value("source");
        record.utm_campaign = Value("campaign");
        record.utm_content = Value("content");
        record.utm_term = Value("term");
        record.utm_medium = Value("medium");
    }

    private void AddSystem(AppsflyerData record)
    {
        try
        {
            // Read first, so the version survives when the build record is missing or fails; if
            // this call throws, the build fields are skipped too.
            record.os_version = device.OsRelease();
            if (device.BuildRecord() is not { } build) return;
            record.manufacturer = build.Manufacturer;
            record.brand = build.Brand;
            record.product = build.Product;
            record.model = build.Model;
            record.serial = build.Serial;
            record.time = build.Time.ToString(CultureInfo.InvariantCulture);
            record.board = build.Board;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[Attribution] The system's build record could not be read (" + e.GetType().Name + ").");
        }
    }

    // A key missing from the object leaves the field absent; a non-text value keeps its JSON text.
    private static string? TextOf(JsonElement obj, string key)
    {
        // Absent and JSON null both give null, while the number 12 gives "12" and true gives
        // "true".
        if (!obj.TryGetProperty(key, out var value)) return null;
        return value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Null => null,
            _ => value.GetRawText(),
        };
    }
}
