using System.Globalization;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Library.SelfInstancing;

namespace Lumora.Game.Core.Library.Versioning;

/// <summary>
/// Compares the running version with the one that ran last on this device, once per program
/// start, one frame after start-up (it creates itself). The outcome stays readable in
/// <see cref="VersionChangeInfo"/>; when the version changed, the handlers of
/// <see cref="VersionHandlerSettings"/> whose condition holds run in list order, and then the
/// running version is stored under <see cref="VersionPrefsKey"/>. A handler that throws stops the
/// check: the later handlers do not run and the version is not stored, so the next start tries again.
/// </summary>
public sealed class VersionHandler : SelfInstancedBehaviour
{
    /// <summary>The power of ten that separates the major from the minor number.</summary>
    public const int POWER_FACTOR = 4;

    /// <summary>The last version when none is stored.</summary>
    public const string ZERO_VERSION = "0.0.0";

    private static readonly int majorFactor = (int)Math.Pow(10, POWER_FACTOR);

    /// <summary>The condition of each comparer on the outcome; <see cref="VersionComparer.None"/> has none.</summary>
    public static readonly IReadOnlyDictionary<VersionComparer, Func<VersionChangeInfo, bool>> CompareFunction =
        new Dictionary<VersionComparer, Func<VersionChangeInfo, bool>>
        {
            [VersionComparer.NotEqual] = static info => info.CurrentVersionNumber != info.LastVersionNumber,
            [VersionComparer.Less] = static info => info.CurrentVersionNumber < info.LastVersionNumber,
            [VersionComparer.Greater] = static info => info.CurrentVersionNumber > info.LastVersionNumber,
            [VersionComparer.Always] = static _ => true,
        };

    /// <summary>The outcome of the last check; (Same, 0, 0) until a check has run.</summary>
    public static VersionChangeInfo VersionChangeInfo { get; private set; }

    public static int CurrentVersionNumber => VersionChangeInfo.CurrentVersionNumber;

    public static int LastVersionNumber => VersionChangeInfo.LastVersionNumber;

    public static VersionComparisonResult VersionComparisonResult => VersionChangeInfo.ComparisonResult;

    /// <summary>The stored-settings key: the product name followed by "_VERSION".</summary>
    public static string VersionPrefsKey => BuildInfo.ProductName + "_VERSION";

    /// <summary>The version text of the last run ("0.0.0" when none is stored); writing stores it.</summary>
    public static string LastVersion
    {
        get => ReadLastVersion(LibraryStorage.Settings);
        set => LibraryStorage.Settings.SetString(VersionPrefsKey, value ?? ZERO_VERSION);
    }

    public static IEnumerable<IVersionChangeHandler> VersionChangeHandlers => VersionHandlerSettings.Instance.Handlers;

    /// <summary>
    /// major × 10000 + minor from "major.minor[.more]": 0 for an empty text; a part that is missing
    /// or not a whole number counts 0; later parts are ignored. Out-of-range values are clamped.
    /// </summary>
    public static int AppVersionToInt(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        var parts = text.Split('.');
        var major = ReadPart(parts[0]);
        var minor = parts.Length > 1 ? ReadPart(parts[1]) : 0;
        return (int)Math.Clamp((long)major * majorFactor + minor, int.MinValue, int.MaxValue);
    }

    /// <summary>The comparer's condition applied to the stored outcome; false for a comparer without one.</summary>
    public static bool TryCompare(VersionComparer comparer) =>
        CompareFunction.TryGetValue(comparer, out var condition) && condition(VersionChangeInfo);

    /// <summary>Compares the versions and runs the handlers whose condition holds; does not store the running version.</summary>
    public static void HandleVersion() => HandleVersion(LibraryStorage.Settings);

    protected override void OnLaunch()
    {
        // This application's own settings: in tests several applications exist one after another.
        var settings = Application?.Settings ?? LibraryStorage.Settings;
        HandleVersion(settings);
        settings.SetString(VersionPrefsKey, BuildInfo.Version);
    }

    internal static void HandleVersion(IStoredSettings settings)
    {
        var current = AppVersionToInt(BuildInfo.Version);
        var last = AppVersionToInt(ReadLastVersion(settings));
        var result = current < last ? VersionComparisonResult.Downgrade
            : current != last ? VersionComparisonResult.Upgrade
            : VersionComparisonResult.Same;
        VersionChangeInfo = new VersionChangeInfo(result, current, last);
        if (result == VersionComparisonResult.Same) return;

        foreach (var handler in VersionChangeHandlers)
        {
            if (handler.VersionComparer == VersionComparer.None)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Game Version Processor <b>{0}</b> has <b>{1}</b> comparer!", handler.GetType().FullName, handler.VersionComparer));
                continue;
            }
            if (TryCompare(handler.VersionComparer)) handler.Execute(VersionChangeInfo);
        }
    }

    /// <summary>Forgets the outcome of the last check (tests).</summary>
    internal static void ResetOutcome() => VersionChangeInfo = default;

    private static string ReadLastVersion(IStoredSettings settings) => settings.GetString(VersionPrefsKey, ZERO_VERSION);

    private static int ReadPart(string part) =>
        int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
}
