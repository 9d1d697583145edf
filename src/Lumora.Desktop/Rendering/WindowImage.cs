using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// Off-screen images the size of the window that are copied to it (and from it) pixel for pixel.
/// Such an image is held upside down in OpenGL's terms, its rows in the window's own order, and its
/// bytes in the window's blue, green, red, alpha order: software OpenGL, whose window rows run from
/// the top, then finds nothing to turn, scale or convert in a copy and moves memory instead of
/// shading every pixel of the window. What draws into one turns its projection and clip over.
/// Use only while the window is open, from its thread.
/// </summary>
internal static class WindowImage
{
    // OpenGL's framebuffer targets and the colour bit of a blit's mask.
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    // OpenGL's names for a 2D texture, unsized RGBA, BGRA byte order, unsigned bytes.
    private const uint Texture2D = 0x0DE1;
    private const int Rgba = 0x1908;
    private const uint Bgra = 0x80E1;
    private const uint UnsignedByte = 0x1401;

    private static bool noGlLibrary;

    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static extern void GlBindTexture(uint target, uint texture);

    [DllImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    private static extern unsafe void GlTexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, void* pixels);

    /// <summary>
    /// A window-sized image to draw into, with no depth buffer (nothing is depth tested): what
    /// LoadRenderTexture would make, without its window-sized depth buffer. Empty when it cannot be made.
    /// </summary>
    public static unsafe RenderTexture2D Load(int width, int height)
    {
        var made = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (made.Id == 0) return default;
        Rlgl.EnableFramebuffer(made.Id);
        made.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        if (made.Texture.Id != 0) InWindowByteOrder(made.Texture.Id, width, height);
        Rlgl.FramebufferAttach(made.Id, made.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = made.Texture.Id != 0 && Rlgl.FramebufferComplete(made.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Raylib.UnloadRenderTexture(made);
            return default;
        }
        Raylib.SetTextureFilter(made.Texture, TextureFilter.Point);
        return made;
    }

    /// <summary>Keeps <paramref name="image"/> when it is the window's size, else lets it go and loads one that is; empty when none can be made.</summary>
    public static RenderTexture2D Fit(RenderTexture2D image, int width, int height)
    {
        if (image.Id != 0 && image.Texture.Width == width && image.Texture.Height == height) return image;
        if (image.Id != 0) Raylib.UnloadRenderTexture(image);
        return Load(width, height);
    }

    /// <summary>Copies the image over the whole window.</summary>
    public static void ToWindow(RenderTexture2D image, int width, int height) => Blit(image.Id, 0, width, height);

    /// <summary>Copies what was drawn in the window so far into the image.</summary>
    public static void FromWindow(RenderTexture2D image, int width, int height) => Blit(0, image.Id, width, height);

    /// <summary>
    /// Starts drawing into the image, turned over as it is held: the projection here, the clip
    /// through <see cref="Turn"/>. <see cref="Raylib.EndTextureMode"/> ends it.
    /// </summary>
    public static void BeginDrawing(RenderTexture2D image, int width, int height)
    {
        Raylib.BeginTextureMode(image);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, 0, height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>
    /// A window rectangle (rows from the top) as the scissor of an image of <paramref name="height"/>
    /// rows must be given it: the scissor turns a rectangle counted from the top into OpenGL's rows
    /// counted from the bottom, which in such an image are the window's rows.
    /// </summary>
    public static (int X, int Y, int Width, int Height) Turn((int X, int Y, int Width, int Height) rect, int height) =>
        (rect.X, height - rect.Y - rect.Height, rect.Width, rect.Height);

    public static void Unload(ref RenderTexture2D image)
    {
        if (image.Id != 0) Raylib.UnloadRenderTexture(image);
        image = default;
    }

    private static void Blit(uint from, uint to, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        // Turned over, so that in the rasteriser's own terms it is a plain copy.
        BlitFramebuffer(0, 0, width, height, 0, height, width, 0, ColorBufferBit);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>
    /// Lays the image's texture out anew with its bytes in the window's order. Where the OpenGL
    /// library cannot be reached by that name the texture stays as it was: the same pixels, copied for more.
    /// </summary>
    private static unsafe void InWindowByteOrder(uint id, int width, int height)
    {
        if (noGlLibrary) return;
        try
        {
            GlBindTexture(Texture2D, id);
            GlTexImage2D(Texture2D, 0, Rgba, width, height, 0, Bgra, UnsignedByte, null);
            GlBindTexture(Texture2D, 0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            noGlLibrary = true;
        }
    }
}
