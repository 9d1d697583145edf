using Lumora.Game.Core.Library.Helpers;
using Lumora.Game.Core.Library.SelfInstancing;
using Lumora.Game.Core.Library.Versioning;
using Lumora.Game.Tests.Core.Library.SelfInstancing;

namespace Lumora.Game.Tests.Core.Library;

/// <summary>
/// Puts the library's process-wide state back to its defaults, before and after each test of a
/// class that derives from it (xUnit makes one instance per test and disposes it).
/// </summary>
public abstract class LibraryState : IDisposable
{
    protected LibraryState()
    {
        Reset();
    }

    public virtual void Dispose()
    {
        Reset();
        GC.SuppressFinalize(this);
    }

    private static void Reset()
    {
        ScriptableSingleton.ResourceLoader = null;
        ScriptableSingleton<SelfInstancedTemplates>.ResetInstance();
        ScriptableSingleton<VersionHandlerSettings>.ResetInstance();
        ScriptableSingleton<ProbeAsset>.ResetInstance();
        VersionHandler.ResetOutcome();
        BuildInfo.ProductName = null;
        BuildInfo.Version = null;
        LibraryRandom.Source = null;
        Lumora.Game.Core.Library.LibraryStorage.Override = null;
        Probes.Disarm();
    }
}
