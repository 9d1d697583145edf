using Raylib_cs;

namespace Lumora.Desktop.Rendering;

/// <summary>The GPU copy of an engine texture, kept in the texture's native handle.</summary>
internal sealed class NativeTexture
{
    public Texture2D Gpu;

    public int Version;

    /// <summary>The uploader's frame in which the engine's bytes were last uploaded or read back.</summary>
    public int Touched;

    /// <summary>Whether the engine's bytes were last read back from this copy rather than uploaded to it.</summary>
    public bool ReadBack;
}
