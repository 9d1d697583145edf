using System.Runtime.InteropServices;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// How long OpenGL takes a row of the pixels handed to it to be: a rectangle of a larger image is
/// then uploaded from that image's own bytes, row after row, with nothing copied first. Use only
/// while the window is open, from its thread.
/// </summary>
internal static partial class PixelRows
{
    // OpenGL's GL_UNPACK_ROW_LENGTH.
    private const uint UnpackRowLength = 0x0CF2;

    private static bool noGlLibrary;

    /// <summary>
    /// Takes rows of <paramref name="pixels"/> pixels from now on (0: as long as the rectangle
    /// uploaded, OpenGL's default); false where the OpenGL library cannot be reached by that name.
    /// </summary>
    public static bool Set(int pixels)
    {
        if (noGlLibrary) return false;
        try
        {
            GlPixelStorei(UnpackRowLength, pixels);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            noGlLibrary = true;
            return false;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glPixelStorei")]
    private static partial void GlPixelStorei(uint name, int value);
}
