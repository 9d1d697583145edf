using System.Runtime.CompilerServices;
using Lumora.Engine.Hosting;

namespace Lumora.Engine.Localization;

/// <summary>Gives each <see cref="Application"/> its one <see cref="LocalizationManager"/>, made on first use with the application's system language.</summary>
public static class ApplicationLocalization
{
    // Keyed by the application and dropped with it: no process-wide localization state.
    private static readonly ConditionalWeakTable<Application, LocalizationManager> managers = new();

    public static LocalizationManager Localization(this Application app)
    {
        ArgumentNullException.ThrowIfNull(app);
        if (managers.TryGetValue(app, out var manager)) return manager;
        manager = new LocalizationManager(app.SystemLanguage);
        managers.Add(app, manager);
        return manager;
    }
}
