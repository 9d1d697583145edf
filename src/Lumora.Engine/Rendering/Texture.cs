namespace Lumora.Engine.Rendering;

/// <summary>
/// An image held as RGBA bytes (straight alpha), rows from the top. The window uploads it to the
/// GPU the first time it is drawn and again whenever <see cref="Version"/> changes. Once the window
/// holds a copy it may let go of the bytes here (<see cref="ReleasePixels"/>); reading
/// <see cref="Pixels"/> then reads them back from that copy, so callers never see the difference.
/// </summary>
public sealed class Texture
{
    private byte[]? pixels;
    private Func<Texture, byte[]?>? readBack;
    private (int X, int Y, int Width, int Height) changed;

    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        this.pixels = pixels ?? new byte[width * height * 4];
        if (this.pixels.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(pixels));
        changed = (0, 0, width, height);
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, row-major from the top row (read back first when they were released).</summary>
    public byte[] Pixels => pixels ??= ReadBack();

    /// <summary>Whether the bytes are held here now; false after <see cref="ReleasePixels"/> until they are read again.</summary>
    public bool HoldsPixels => pixels is not null;

    /// <summary>
    /// Lets go of the bytes, which another copy holds (the window's GPU copy): the next read of
    /// <see cref="Pixels"/> asks <paramref name="readBackFrom"/> for them. Only for bytes that are
    /// not being written: anyone changing pixels reads <see cref="Pixels"/> anew and marks the change.
    /// </summary>
    public void ReleasePixels(Func<Texture, byte[]?> readBackFrom)
    {
        ArgumentNullException.ThrowIfNull(readBackFrom);
        readBack = readBackFrom;
        pixels = null;
    }

    /// <summary>Grows when the pixels were changed; call <see cref="MarkChanged()"/> after writing them.</summary>
    public int Version { get; private set; }

    /// <summary>A slot for the window's GPU copy; engine code never reads it.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>Marks every pixel changed.</summary>
    public void MarkChanged()
    {
        Version++;
        changed = (0, 0, Width, Height);
    }

    /// <summary>
    /// Marks the pixels of one rectangle changed (columns from the left, rows from the top, as the
    /// bytes lie): a copy elsewhere need only take those again. Clipped to the texture.
    /// </summary>
    public void MarkChanged(int x, int y, int width, int height)
    {
        var left = Math.Clamp(x, 0, Width);
        var top = Math.Clamp(y, 0, Height);
        var right = Math.Clamp(x + width, left, Width);
        var bottom = Math.Clamp(y + height, top, Height);
        Version++;
        if (right == left || bottom == top) return;
        if (changed.Width > 0)
        {
            right = Math.Max(right, changed.X + changed.Width);
            bottom = Math.Max(bottom, changed.Y + changed.Height);
            left = Math.Min(left, changed.X);
            top = Math.Min(top, changed.Y);
        }
        changed = (left, top, right - left, bottom - top);
    }

    /// <summary>
    /// The rectangle holding every pixel changed since the last call (columns from the left, rows
    /// from the top; the whole texture before the first), and forgets it: for the one copy kept
    /// elsewhere (the window's GPU copy) to take only those pixels again. Empty when none changed.
    /// </summary>
    public (int X, int Y, int Width, int Height) TakeChangedArea()
    {
        var area = changed;
        changed = default;
        return area;
    }

    private byte[] ReadBack()
    {
        var read = readBack?.Invoke(this);
        if (read is not null && read.Length == Width * Height * 4) return read;
        Diagnostics.Log.Warning($"[Rendering] The pixels of texture '{Name}' could not be read back; it reads as clear.");
        return new byte[Width * Height * 4];
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = c.R8;
        Pixels[i + 1] = c.G8;
        Pixels[i + 2] = c.B8;
        Pixels[i + 3] = c.A8;
    }
}
