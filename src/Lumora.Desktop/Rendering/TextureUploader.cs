using Lumora.Engine.Diagnostics;
using Raylib_cs;
using Texture = Lumora.Engine.Rendering.Texture;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// Uploads engine textures to the GPU the first time they are drawn and again when their pixels
/// change (their version grows). The GPU copy lives in the texture's native handle; every copy is
/// released when the uploader is disposed, before the window closes.
/// </summary>
internal sealed class TextureUploader : IDisposable
{
    private readonly List<Texture> uploaded = new();

    /// <summary>The GPU texture id of an engine texture, uploading it when needed.</summary>
    public uint IdOf(Texture texture)
    {
        if (texture.NativeHandle is NativeTexture native)
        {
            if (native.Version != texture.Version && native.Gpu.Id != 0)
            {
                Raylib.UpdateTexture(native.Gpu, texture.Pixels);
                native.Version = texture.Version;
            }
            return native.Gpu.Id != 0 ? native.Gpu.Id : Rlgl.GetTextureIdDefault();
        }
        return Upload(texture);
    }

    private unsafe uint Upload(Texture texture)
    {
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
        texture.NativeHandle = new NativeTexture { Gpu = gpu, Version = texture.Version };
        uploaded.Add(texture);
        return gpu.Id;
    }

    public void Dispose()
    {
        foreach (var texture in uploaded)
        {
            if (texture.NativeHandle is NativeTexture native) Raylib.UnloadTexture(native.Gpu);
            texture.NativeHandle = null;
        }
        uploaded.Clear();
    }
}
