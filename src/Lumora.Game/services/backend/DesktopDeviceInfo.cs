using System.Globalization;

namespace Lumora.Game.Services.Backend;

/// <summary>
/// The desktop's answers: no advertising id (tracking is off), no device identifier, no build
/// record and no install referrer. Identifiers a desktop lacks stay empty rather than being made
/// up from hardware ids; only counts (memory, cores, the processor's top frequency) are read.
/// </summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    private const string CpuMaxFrequencyFile = "/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq";

    public DesktopDeviceInfo(string systemLanguage)
    {
        SystemLanguage = string.IsNullOrEmpty(systemLanguage) ? "English" : systemLanguage;
    }

    public string UniqueDeviceIdentifier => string.Empty;

    public string SystemLanguage { get; }

    public long SystemMemoryMegabytes => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);

    public int ProcessorCount => System.Environment.ProcessorCount;

    /// <summary>The Linux kernel's figure (kHz); other systems do not report one.</summary>
    public long MaxCpuFrequency()
    {
        if (!OperatingSystem.IsLinux()) throw new PlatformNotSupportedException("The processor frequency is read on Linux only.");
        return long.Parse(File.ReadAllText(CpuMaxFrequencyFile).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    public string OsRelease() => System.Environment.OSVersion.Version.ToString();

    public DeviceBuildRecord? BuildRecord() => null;

    public string InstallReferrer() => string.Empty;

    public void RequestAdvertisingId(Action<string, bool, string> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        answer(string.Empty, false, string.Empty);
    }
}
