using System.Runtime.InteropServices;
using Lumora.Engine.Diagnostics;

namespace Lumora.Desktop;

/// <summary>
/// Bounds the raster threads of Mesa's software OpenGL (llvmpipe) for this process, before the
/// window loads OpenGL. Hardware drivers ignore the setting.
/// </summary>
internal static partial class SoftwareRendererThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>The raster threads the game asks for at most.</summary>
    public const int Wanted = 4;

    // llvmpipe starts one raster thread per processor and wakes every one of them each frame, so
    // on a many-core machine an idle level costs far more processor time than its few flat quads
    // need; four threads fill a frame as fast. A value the user set (even empty) is left as it is,
    // and only this process's environment changes: setenv, because the C library, not .NET's own
    // copy of the environment, is what Mesa reads.
    public static void Limit()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (ValueFor(Environment.GetEnvironmentVariable(Variable), Environment.ProcessorCount) is not { } value) return;
        try
        {
            if (SetEnv(Variable, value, overwrite: 0) != 0)
            {
                Log.Warning($"[Desktop] {Variable} could not be set; software OpenGL keeps its own number of threads.");
                return;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"[Desktop] {Variable} could not be set ({e.Message}); software OpenGL keeps its own number of threads.");
            return;
        }
        Environment.SetEnvironmentVariable(Variable, value);
    }

    /// <summary>The value to set for the user's own value (null when unset) on this many processors; null to leave it.</summary>
    internal static string? ValueFor(string? userValue, int processors) =>
        userValue is not null ? null : Math.Clamp(processors, 1, Wanted).ToString(System.Globalization.CultureInfo.InvariantCulture);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
