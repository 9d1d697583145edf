namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// A fresh folder for one window test's data and frames, deleted when the test ends. With
/// LUMORA_KEEP_TEST_FRAMES set to a folder, the test's pngs are copied there first, to be looked at.
/// </summary>
internal sealed class FrameFolder : IDisposable
{
    public FrameFolder() => Directory.CreateDirectory(Root);

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "lumora-window-" + Guid.NewGuid().ToString("N"));

    public string this[string name] => Path.Combine(Root, name);

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("LUMORA_KEEP_TEST_FRAMES") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            foreach (var png in Directory.GetFiles(Root, "*.png")) File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), overwrite: true);
        }
        Directory.Delete(Root, recursive: true);
    }
}
