using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Raylib_cs;
using Texture = Lumora.Engine.Rendering.Texture;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// Uploads engine textures to the GPU the first time they are drawn and again when their pixels
/// change (their version grows). The GPU copy lives in the texture's native handle; every copy is
/// released when the uploader is disposed, before the window closes. A large texture whose bytes
/// nobody touched for a while after its upload lets go of them (<see cref="Texture.ReleasePixels"/>):
/// the atlas pages and the house's big sprites would otherwise sit in memory twice, here and in the
/// GPU copy, for nothing. Whoever reads them later gets them read back from the GPU copy. Once a
/// burst of uploads (the game's loading) has settled and its bytes were let go of, the collector is
/// asked to hand back to the system what loading left behind.
/// </summary>
internal sealed class TextureUploader : IDisposable
{
    /// <summary>Frames a texture's bytes stay after its upload or last read-back before they are let go.</summary>
    /// <remarks>
    /// Half a second at the game's frame rate: the level's sprites are packed and uploaded within a
    /// few frames of each other, so this lets go of them within the loading bar's one-second hold,
    /// before the level is played.
    /// </remarks>
    public const int KeepFrames = 15;

    // Smaller textures cost little twice and are the likeliest to be read again.
    private const int LeastReleasedBytes = 256 * 1024;

    private const long ReleaseCollectBytes = 8L * 1024 * 1024;

    private readonly List<Texture> uploaded = new();
    private readonly Func<Texture, byte[]?> readBack;
    private int frame;
    private int lastUpload;
    private long releasedSinceCollect;

    public TextureUploader()
    {
        readBack = ReadBack;
    }

    /// <summary>The GPU texture id of an engine texture, uploading it when needed.</summary>
    public uint IdOf(Texture texture)
    {
        if (texture.NativeHandle is NativeTexture native)
        {
            if (native.Version != texture.Version && native.Gpu.Id != 0)
            {
                UpdateChanged(native.Gpu, texture);
                native.Version = texture.Version;
                native.Touched = frame;
                native.ReadBack = false;
                lastUpload = frame;
            }
            return native.Gpu.Id != 0 ? native.Gpu.Id : Rlgl.GetTextureIdDefault();
        }
        return Upload(texture);
    }

    /// <summary>
    /// Uploads the pixels changed since the last upload: while the game loads, a frame that adds a
    /// sprite to an atlas page changes a small rectangle of its sixteen megabytes. The rectangle's
    /// rows are read from the texture's own bytes, with OpenGL told how long a whole row is.
    /// </summary>
    private static unsafe void UpdateChanged(Texture2D gpu, Texture texture)
    {
        var (x, y, width, height) = texture.TakeChangedArea();
        if (width == 0) return;
        var pixels = texture.Pixels;
        var whole = width == texture.Width && height == texture.Height;
        if (whole || !PixelRows.Set(texture.Width))
        {
            Raylib.UpdateTexture(gpu, pixels);
            return;
        }
        fixed (byte* first = &pixels[(y * texture.Width + x) * 4])
            Raylib.UpdateTextureRec(gpu, new Rectangle(x, y, width, height), first);
        _ = PixelRows.Set(0);
    }

    private unsafe uint Upload(Texture texture)
    {
        _ = texture.TakeChangedArea();
        Texture2D gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        if (gpu.Id == 0)
        {
            Log.Warning($"[Desktop] Texture '{texture.Name}' ({texture.Width} x {texture.Height}) could not be uploaded; it is drawn blank.");
            texture.NativeHandle = new NativeTexture { Gpu = gpu, Version = texture.Version };
            return Rlgl.GetTextureIdDefault();
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        texture.NativeHandle = new NativeTexture { Gpu = gpu, Version = texture.Version, Touched = frame };
        uploaded.Add(texture);
        lastUpload = frame;
        return gpu.Id;
    }

    /// <summary>
    /// Uploads one atlas page that is full and not on the GPU yet. A full page changes seldom after
    /// (only an image that fits the room left at a row's end), so it need not wait for its first
    /// draw: that is the frame a house appears in, which has enough to do drawing it. One a frame
    /// keeps the frames that pay for it short too.
    /// </summary>
    public void UploadFullPage(TextureAtlas? atlas)
    {
        if (atlas is null) return;
        var pages = atlas.Pages;
        for (var i = 0; i < pages.Count - 1; i++)
        {
            if (pages[i].NativeHandle is not null) continue;
            Upload(pages[i]);
            return;
        }
    }

    /// <summary>
    /// Ends a frame: lets go of the bytes of large textures untouched for <see cref="KeepFrames"/>
    /// frames; once no texture was uploaded for as long, collects what the uploads let go of.
    /// </summary>
    public void EndFrame()
    {
        frame++;
        foreach (var texture in uploaded)
        {
            if (!texture.HoldsPixels || texture.NativeHandle is not NativeTexture native || native.Version != texture.Version) continue;
            var bytes = (long)texture.Width * texture.Height * 4;
            if (frame - native.Touched < KeepFrames || bytes < LeastReleasedBytes) continue;
            texture.ReleasePixels(readBack);
            // Bytes read back for a look are garbage like any other; only loading's are worth a pause.
            if (!native.ReadBack) releasedSinceCollect += bytes;
        }
        if (releasedSinceCollect < ReleaseCollectBytes || frame - lastUpload < KeepFrames) return;
        releasedSinceCollect = 0;
        // An idle game allocates next to nothing, so the collector would not come by for the large
        // arrays let go of here, nor for what painting and reading the sprites left behind, for a
        // long while; and a collection alone keeps the memory it frees for the heap. One blocking
        // pass that compacts and returns it costs a few tens of milliseconds, once, while the
        // loading bar is held full.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>The bytes of a texture read back from its GPU copy; null when it has none.</summary>
    private byte[]? ReadBack(Texture texture)
    {
        if (texture.NativeHandle is not NativeTexture native || native.Gpu.Id == 0) return null;
        native.Touched = frame;
        native.ReadBack = true;
        var image = Raylib.LoadImageFromTexture(native.Gpu);
        try
        {
            var length = texture.Width * texture.Height * 4;
            if (image.Width != texture.Width || image.Height != texture.Height || image.Format != PixelFormat.UncompressedR8G8B8A8) return null;
            var pixels = new byte[length];
            unsafe
            {
                new ReadOnlySpan<byte>(image.Data, length).CopyTo(pixels);
            }
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var texture in uploaded)
        {
            // The engine's texture outlives the window (a shared placeholder, a sprite library kept
            // by a test): it takes its bytes back before their last copy goes.
            if (!texture.HoldsPixels) _ = texture.Pixels;
            if (texture.NativeHandle is NativeTexture native) Raylib.UnloadTexture(native.Gpu);
            texture.NativeHandle = null;
        }
        uploaded.Clear();
    }
}
