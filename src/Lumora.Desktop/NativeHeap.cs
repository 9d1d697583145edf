using System.Runtime.InteropServices;

namespace Lumora.Desktop;

/// <summary>
/// The C library's heap, which the OpenGL driver, the sound library and the compression of the
/// sprite cache allocate from. By default it learns from each large block freed: a texture's
/// staging copy of sixteen megabytes freed once makes every later block up to that size come from
/// the heaps, and lets each heap keep twice that much free at its top. A first start compresses
/// hundreds of painted sprites on worker threads, each with a third of a megabyte of working
/// memory; learnt that way, every worker's heap keeps megabytes free that no later frame asks for.
/// </summary>
internal static partial class NativeHeap
{
    // mallopt's M_TRIM_THRESHOLD; setting it also fixes where blocks are mapped of their own
    // (from an eighth of a megabyte up), so a freed block of working memory goes straight back.
    private const int TrimThresholdOption = -1;

    /// <summary>
    /// The free memory a heap keeps at its top before the rest goes back to the system: above what
    /// a frame allocates and frees again, so that a frame does not hand memory back only to ask for
    /// it again the next.
    /// </summary>
    public const int KeptAtTop = 4 * 1024 * 1024;

    /// <summary>Sets the fixed limits above; nothing where the C library has no such setting (not glibc). Call early, before loading starts.</summary>
    public static void KeepLittleFree()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = MallOpt(TrimThresholdOption, KeptAtTop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: it keeps its own ways.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);
}
