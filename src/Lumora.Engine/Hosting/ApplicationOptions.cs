using Lumora.Engine.Storage;
using Lumora.Engine.Timing;

namespace Lumora.Engine.Hosting;

/// <summary>What an application is built with; every field has a sensible default so tests set only what they need.</summary>
public sealed class ApplicationOptions
{
    /// <summary>The real-time source; the headless host passes a <see cref="ManualClock"/>.</summary>
    public IClock? Clock { get; init; }

    /// <summary>The calendar clock (UTC dates that survive restarts: recovery stamps, expiries); default the system's.</summary>
    public TimeProvider? WallClock { get; init; }

    /// <summary>The user data folder; default <see cref="Storage.DataFolder.Resolve()"/>.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The stored settings; default the SQLite store in the data folder.</summary>
    public IStoredSettings? Settings { get; init; }

    /// <summary>The desktop's language by English name ("English", "Russian", ...); default read from the locale.</summary>
    public string? SystemLanguage { get; init; }

    /// <summary>A development build: cheats and the developer panel are available.</summary>
    public bool IsDevelopmentBuild { get; init; }

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;
}
