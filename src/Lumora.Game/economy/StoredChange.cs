using Lumora.Engine.Storage;
using EngineApplication = Lumora.Engine.Hosting.Application;

namespace Lumora.Game.Economy;

/// <summary>
/// A step of the economy that moves value across several stored keys (a price and what it buys, a
/// claim and the order it ends, a reward and the mark that it was paid) is written as one change,
/// so a game killed in the middle keeps all of it or none: nothing is paid twice, and nothing is
/// paid for without being had.
/// </summary>
public static class StoredChange
{
    /// <summary>
    /// Runs <paramref name="changes"/> as one change of <paramref name="settings"/> (the running
    /// application's when none is given); without stored settings they simply run.
    /// </summary>
    public static void Run(IStoredSettings? settings, Action changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        settings ??= EngineApplication.Current?.Settings;
        if (settings is null) changes();
        else settings.Transact(changes);
    }

    /// <summary>
    /// Runs <paramref name="change"/> as one change, as <see cref="Run"/> does, for a step that may
    /// find it cannot be paid for; whether it went through (what it answered).
    /// </summary>
    public static bool TryRun(IStoredSettings? settings, Func<bool> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        var done = false;
        Run(settings, () => done = change());
        return done;
    }
}
