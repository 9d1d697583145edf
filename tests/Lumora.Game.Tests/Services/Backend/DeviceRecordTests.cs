/*
 * Checks which device id is chosen, how the advertising id reacts to tracking and errors, and
 * which fields the cooked form record carries. One FakeDevice feeds both the AdvertisingIdHelper
 * and the CookFormDataHelper, and the storage rests on in-memory settings. A test first sets the
 * device's answers, then requests the advertising id where it matters, and only then reads the
 * device id or cooks a record. The form tests compare strings, and treat null (absent) and the
 * empty string as different results.
 */
using Lumora.Engine.Storage;
using Lumora.Game.Services.Backend;

namespace Lumora.Game.Tests.Services.Backend;

public class DeviceRecordTests
{
    private readonly FakeDevice device = new();
    private readonly MemoryStoredSettings settings = new();
    private readonly SettingsStorage storage;
    private readonly AdvertisingIdHelper advertising = new();

    public DeviceRecordTests()
    {
        storage = new SettingsStorage(settings, new MemoryCredentialStore());
        advertising.Device = device;
    }

    /// <summary>
    /// Each read builds a new helper over the shared fakes, so a test may change the device between
    /// two records. The fixed clock makes localTime predictable.
    /// </summary>
    private CookFormDataHelper Forms => new(device, advertising, storage, () => new DateTime(2021, 3, 5, 7, 8, 9, DateTimeKind.Local));

    [Fact]
    public void AFirstRunWithoutIdsStoresFortyRandomHexDigitsAndKeepsThem()
    {
        // The fake's default answer is an empty id with tracking off, and its platform identifier
        // is empty too, so neither source offers an id and one has to be generated.
        advertising.RequestAdvertisingId();
        Assert.Equal(string.Empty, advertising.AdvertisingId);
        var first = advertising.GetDeviceId(storage);
        Assert.Matches("^[0-9a-f]{40}$", first);
        Assert.Equal(first, storage.DeviceId);
        // A new helper and a new storage over the same settings act as the next run. The
        // credential store is new and empty, so the id can only come back from the settings.
        Assert.Equal(first, new AdvertisingIdHelper { Device = device }.GetDeviceId(new SettingsStorage(settings, new MemoryCredentialStore())));
    }

    [Theory]
    [InlineData("platform-id", "ad-id", "platform-id")]
    [InlineData("", "ad-id", "ad-id")]
    public void TheDeviceIdPrefersThePlatformsIdentifierThenTheAdvertisingId(string identifier, string adId, string expected)
    {
        device.UniqueDeviceIdentifier = identifier;
        device.AdvertisingAnswer = (adId, true, string.Empty);
        // The fake answers inside this call, so the advertising id is set before GetDeviceId looks
        // for one.
        advertising.RequestAdvertisingId();
        Assert.Equal(expected, advertising.GetDeviceId(storage));
    }

    /// <summary>
    /// Tracking turned off or an error blanks the id even when one was given. An empty id with
    /// tracking on leaves null instead, so callers can tell the two cases apart.
    /// </summary>
    [Theory]
    [InlineData("id-1", true, "", "id-1")]
    [InlineData("id-1", false, "", "")]
    [InlineData("id-1", true, "denied", "")]
    [InlineData("", true, "", null)]
    public void TheAdvertisingIdFollowsTrackingAndErrors(string id, bool tracking, string error, string? expected)
    {
        device.AdvertisingAnswer = (id, tracking, error);
        advertising.RequestAdvertisingId();
        Assert.Equal(expected, advertising.AdvertisingId);
    }

    [Fact]
    public void TheRecordCarriesTheDeviceAndSystemInTheInvariantCulture()
    {
        // The null parts must stay null in the record. The time exceeds the range of an int and
        // must come out as plain digits, without group separators.
        device.Build = new DeviceBuildRecord("Maker", "Brand", null, "M1", null, 1234567890123, "b");
        var record = Forms.CookFormData(string.Empty, AppsFlyerCallbackStates.NoCallback);
        Assert.Equal("google", record.market);
        Assert.Equal("Russian", record.systemLanguage);
        Assert.Equal("2021-03-05 07:08:09", record.localTime);
        Assert.Equal("4096", record.ram);
        Assert.Equal("8", record.cores);
        Assert.Equal("2400000", record.cpu);
        Assert.Equal("13", record.os_version);
        Assert.Equal("Maker", record.manufacturer);
        Assert.Null(record.product);
        Assert.Equal("1234567890123", record.time);
        // Empty conversion data and the fake's empty referrer give null fields here, not empty
        // strings.
        Assert.Null(record.af_attribution_response);
        Assert.Null(record.utm_source);
    }

    [Fact]
    public void APlatformThatFailsLeavesItsFieldsAbsentAndStillGivesARecord()
    {
        // A null frequency makes the fake throw, as BuildFails does for the build record. The cpu
        // field then falls back to "0" and the build fields to null, while the release, read
        // separately, survives.
        device.CpuFrequency = null;
        device.BuildFails = true;
        var record = Forms.CookFormData(string.Empty, AppsFlyerCallbackStates.NoCallback);
        Assert.Equal("0", record.cpu);
        Assert.Equal("13", record.os_version);
        Assert.Null(record.manufacturer);
        device.Release = null;
        Assert.Null(Forms.CookFormData(string.Empty, AppsFlyerCallbackStates.NoCallback).os_version);
    }

    [Fact]
    public void TheDesktopMakesUpNoIdentifiers()
    {
        // No advertising id is requested here, so that field stays null along with the others the
        // desktop cannot supply.
        var desktop = new DesktopDeviceInfo("English");
        var record = new CookFormDataHelper(desktop, new AdvertisingIdHelper { Device = desktop }, storage).CookFormData(string.Empty, AppsFlyerCallbackStates.NoCallback);
        Assert.Equal(string.Empty, desktop.UniqueDeviceIdentifier);
        Assert.Null(record.serial);
        Assert.Null(record.model);
        Assert.Null(record.manufacturer);
        Assert.Null(record.advertising_id);
        Assert.Null(record.store_email);
    }

    /// <summary>
    /// Spaces become underscores, as "a b" gives "a_b". The google_id yields a hash only in the row
    /// where "?" stands before it and its value holds no further "="; without the "?", or with
    /// "4=2", store_email is empty.
    /// </summary>
    [Theory]
    [InlineData("utm_source=abc&utm_medium=cpc", "abc", "cpc", "", "")]
    [InlineData("utm_source=a b&utm_term=x y", "a_b", "", "x_y", "")]
    [InlineData("?google_id=42&utm_campaign=c", "", "", "", "A1D0C6E83F027327D8461063F4AC58A6")]
    [InlineData("google_id=42", "", "", "", "")]
    [InlineData("?google_id=4=2", "", "", "", "")]
    public void TheReferrerFillsItsFieldsAndHashesTheGoogleId(string referrer, string source, string medium, string term, string storeEmail)
    {
        device.Referrer = referrer;
        var record = Forms.CookFormData(string.Empty, AppsFlyerCallbackStates.NoCallback);
        Assert.Equal(source, record.utm_source);
        Assert.Equal(medium, record.utm_medium);
        Assert.Equal(term, record.utm_term);
        Assert.Equal(storeEmail, record.store_email);
        // No row has utm_content: once there is a referrer, a missing key gives an empty string,
        // not null.
        Assert.Equal(string.Empty, record.utm_content);
    }

    /// <summary>
    /// Only DataReceived lets af_sub3 and af_sub5 through from the JSON. An error replaces them
    /// with "1" and "-1", no callback with "2" and "-1"; the other fields are read from the JSON in
    /// all three states.
    /// </summary>
    [Theory]
    [InlineData(AppsFlyerCallbackStates.DataReceived, "Organic", "s3", "s5")]
    [InlineData(AppsFlyerCallbackStates.DataError, "Organic", "1", "-1")]
    [InlineData(AppsFlyerCallbackStates.NoCallback, "Organic", "2", "-1")]
    public void TheAttributionFieldsFollowTheState(AppsFlyerCallbackStates state, string status, string sub3, string sub5)
    {
        // af_sub1 is a number, to show that it is turned into text, and af_sub2 is left out, to
        // show that a missing key gives null.
        const string conversion = "{\"af_status\":\"Organic\",\"af_sub1\":7,\"af_sub3\":\"s3\",\"af_sub5\":\"s5\"}";
        var record = Forms.CookFormData(conversion, state);
        Assert.Equal(conversion, record.af_attribution_response);
        Assert.Equal(status, record.af_status);
        Assert.Equal("7", record.af_sub1);
        Assert.Null(record.af_sub2);
        Assert.Equal(sub3, record.af_sub3);
        Assert.Equal(sub5, record.af_sub5);
    }

    /// <summary>
    /// "[1]" is valid JSON but not an object. Both rows give empty strings, unlike a key missing
    /// from a readable object, which gives null.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1]")]
    public void ConversionDataThatIsNoObjectIsSentAsItCameWithEmptyFields(string conversion)
    {
        var record = Forms.CookFormData(conversion, AppsFlyerCallbackStates.DataReceived);
        Assert.Equal(conversion, record.af_attribution_response);
        Assert.All(new[] { record.af_status, record.af_sub1, record.af_sub2, record.af_sub3, record.af_sub4, record.af_sub5 }, f => Assert.Equal(string.Empty, f));
    }
}
