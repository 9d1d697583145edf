using StbImageSharp;

namespace Lumora.Engine.Rendering;

/// <summary>Decodes image files (PNG, and the other formats the decoder knows) into <see cref="Texture"/>s.</summary>
public static class TextureLoader
{
    /// <summary>Reads and decodes an image file; throws <see cref="InvalidDataException"/> when it is not a readable image.</summary>
    public static Texture LoadFile(string path, string? name = null) =>
        Decode(File.ReadAllBytes(path), name ?? Path.GetFileNameWithoutExtension(path));

    /// <summary>Decodes an encoded image; throws <see cref="InvalidDataException"/> when it is not a readable image.</summary>
    public static Texture Decode(byte[] encoded, string name)
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"'{name}' is not a readable image: {e.Message}", e);
        }
        if (image is null || image.Width <= 0 || image.Height <= 0 || image.Data is null || image.Data.Length != image.Width * image.Height * 4)
            throw new InvalidDataException($"'{name}' is not a readable image.");
        return new Texture(name, image.Width, image.Height, image.Data);
    }
}
