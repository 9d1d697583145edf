/*
 * Builds six unusable font paths and passes them to RaylibFont.Load twice, once followed by a real
 * font and once alone. A font that FontLocator finds on the machine serves both as the good entry
 * and as the source of the truncated one. The window is opened before either load, and log capture
 * starts only after that, so warnings from opening it are not counted.
 */
using System.Buffers.Binary;
using Lumora.Desktop.Rendering;
using Lumora.Engine.Diagnostics;

namespace Lumora.Desktop.Tests.Window;

/// <summary>Damaged font files where the font locator looks: passed over for the next font, never handed to the native loader.</summary>
[Collection(WindowTestCollection.Name)]
public sealed class FontFallbackWindowTests : IDisposable
{
    private readonly FrameFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void DamagedFontFilesArePassedOverWithAWarningForTheNextGoodOne()
    {
        TestDisplay.Require();
        var good = FontLocator.Candidates().FirstOrDefault();
        Skip.If(good is null, "no DejaVu Sans or Noto Sans font is installed");
        var whole = File.ReadAllBytes(good!);
        var damaged = new List<string>();
        void Damaged(string name, byte[] bytes)
        {
            File.WriteAllBytes(folder[name], bytes);
            damaged.Add(folder[name]);
        }
        // Random bytes crash the native loader, which trusts the table count it reads, as a cut-off real font does.
        for (var seed = 1; seed <= 4; seed++)
        {
            var noise = new byte[16 * 1024];
            new Random(seed).NextBytes(noise);
            // Seeds 2 and 4 begin with the bytes 00 01 00 00, the TrueType version tag, so their
            // noise starts behind a plausible header; seeds 1 and 3 are noise from the first byte.
            if (seed % 2 == 0) BinaryPrimitives.WriteUInt32BigEndian(noise, 0x00010000);
            Damaged("noise" + seed + ".ttf", noise);
        }
        Damaged("cut.ttf", whole[..(whole.Length / 3)]);
        // Only the path is listed and nothing is written, which covers a file that does not exist.
        damaged.Add(folder["missing.ttf"]);

        var window = GameWindow.Open(new DesktopOptions { Frames = 1, DataDirectory = folder["data"] }, out var error);
        Assert.True(window is not null, error);
        using (window)
        using (var capture = new LogCapture())
        {
            using var font = RaylibFont.Load(damaged.Append(good!));
            Assert.Equal(Path.GetFileNameWithoutExtension(good), font.Name);
            var warnings = capture.Messages(LogLevel.Warning);
            // One warning per bad path, 4 + 1 + 1 = 6, so the good font must add none.
            Assert.Equal(damaged.Count, warnings.Count);
            Assert.All(damaged, path => Assert.Contains(warnings, w => w.Contains(path, StringComparison.Ordinal) && w.Contains("trying the next font", StringComparison.Ordinal)));

            using var fallback = RaylibFont.Load(damaged);
            Assert.Equal("Built-in", fallback.Name);
        }
    }
}
