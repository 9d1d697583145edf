/*
 * Stands in for the platform in the back-end tests: settable properties hold the answers, and the
 * IDeviceInfo methods return them or throw. A null CpuFrequency or Release, or BuildFails set,
 * makes the matching method throw, whereas a null Build is an ordinary answer.
 */
using Lumora.Game.Services.Backend;

namespace Lumora.Game.Tests.Services.Backend;

/// <summary>A device whose every answer a test sets, failures included.</summary>
internal sealed class FakeDevice : IDeviceInfo
{
    public string UniqueDeviceIdentifier { get; set; } = string.Empty;

    public string SystemLanguage { get; set; } = "Russian";

    public long SystemMemoryMegabytes { get; set; } = 4096;

    public int ProcessorCount { get; set; } = 8;

    public long? CpuFrequency { get; set; } = 2400000;

    public string? Release { get; set; } = "13";

    public DeviceBuildRecord? Build { get; set; }

    public bool BuildFails { get; set; }

    public string Referrer { get; set; } = string.Empty;

    /// <summary>
    /// Null means that the request is never answered; the default is an answer with an empty id and
    /// tracking off.
    /// </summary>
    public (string Id, bool Tracking, string Error)? AdvertisingAnswer { get; set; } = (string.Empty, false, string.Empty);

    public long MaxCpuFrequency() => CpuFrequency ?? throw new InvalidOperationException("no cpu info");

    public string OsRelease() => Release ?? throw new InvalidOperationException("no release");

    public DeviceBuildRecord? BuildRecord() => BuildFails ? throw new InvalidOperationException("no build") : Build;

    public string InstallReferrer() => Referrer;

    public void RequestAdvertisingId(Action<string, bool, string> answer)
    {
        // Calls back before returning, so a test needs no wait after its request.
        if (AdvertisingAnswer is { } a) answer(a.Id, a.Tracking, a.Error);
    }
}
