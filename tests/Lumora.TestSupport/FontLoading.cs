using Raylib_cs;

namespace Lumora.TestSupport;

/// <summary>Loads font files with the window library's own loader, as the game does, without a window.</summary>
internal static unsafe class FontLoading
{
    public static void LoadEvery(string folder)
    {
        // Latin and Cyrillic, as the game asks for.
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(0x400, 0x60)).ToArray();
        foreach (var path in Directory.GetFiles(folder).Order(StringComparer.Ordinal))
        {
            Console.WriteLine(Path.GetFileName(path));
            Console.Out.Flush();
            var data = File.ReadAllBytes(path);
            fixed (byte* file = data)
            fixed (int* wanted = codepoints)
            {
                var glyphs = Raylib.LoadFontData(file, data.Length, 24, wanted, codepoints.Length, FontType.Default);
                if (glyphs is not null) Raylib.UnloadFontData(glyphs, codepoints.Length);
            }
        }
    }
}
