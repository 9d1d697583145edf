using Lumora.Engine.Hosting;
using Lumora.Engine.Storage;

namespace Lumora.Game.Core.Library;

/// <summary>
/// Where the foundation library's static helpers (stored records, the version check) read and
/// write stored settings: <see cref="Override"/> when one is set, else the running application's.
/// </summary>
public static class LibraryStorage
{
    /// <summary>Stored settings to use instead of the running application's; null for the application's.</summary>
    public static IStoredSettings? Override { get; set; }

    /// <summary>The stored settings in use, or null when no application is running and no override is set.</summary>
    public static IStoredSettings? Find() => Override ?? Application.Current?.Settings;

    /// <summary>The stored settings in use.</summary>
    /// <exception cref="InvalidOperationException">No application is running and no override is set.</exception>
    public static IStoredSettings Settings =>
        Find() ?? throw new InvalidOperationException("No stored settings: no application is running and LibraryStorage.Override is not set.");
}
