namespace Lumora.Game.Services.Backend;

/// <summary>
/// What the platform tells the back end about the device. A platform that lacks an identifier
/// answers the empty text (or null for a build-record field); it never makes one up.
/// </summary>
public interface IDeviceInfo
{
    /// <summary>The platform's own unique device identifier; empty when it has none.</summary>
    string UniqueDeviceIdentifier { get; }

    /// <summary>The system's language as the engine names it ("English", "Russian").</summary>
    string SystemLanguage { get; }

    /// <summary>System memory in megabytes.</summary>
    long SystemMemoryMegabytes { get; }

    int ProcessorCount { get; }

    /// <summary>The processor's highest frequency as the platform reports it; throws when it cannot be read.</summary>
    long MaxCpuFrequency();

    /// <summary>The operating system's release text; throws when it cannot be read.</summary>
    string OsRelease();

    /// <summary>The operating system's build record, or null on a platform without one.</summary>
    DeviceBuildRecord? BuildRecord();

    /// <summary>The install referrer text; empty when the install has none. Throws when the platform fails to answer.</summary>
    string InstallReferrer();

    /// <summary>Asks for the advertising id; <paramref name="answer"/> gets the id, whether tracking is on, and an error text (empty for none).</summary>
    void RequestAdvertisingId(Action<string, bool, string> answer);
}
