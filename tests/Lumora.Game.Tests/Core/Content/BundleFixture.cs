using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Content;

namespace Lumora.Game.Tests.Core.Content;

/// <summary>A data asset that test bundles carry.</summary>
public sealed class BundleNote : DataAsset
{
    public string text = string.Empty;
}

/// <summary>A component that test bundle templates carry.</summary>
public sealed class BundleMarker : Component
{
    public int value;
}

/// <summary>Builds bundle archives and catalogues, and steps a host until something asynchronous has happened.</summary>
public static class Bundles
{
    public static string Note(string text) => $$$"""{"type": "BundleNote", "fields": {"text": "{{{text}}}"}}""";

    public static string Template(string name, int value) =>
        $$$"""{"objects": [{"name": "{{{name}}}", "components": [{"type": "BundleMarker", "fields": {"value": {{{value}}}}}]}]}""";

    /// <summary>A zip archive of documents by entry name.</summary>
    public static byte[] Zip(params (string Entry, string Text)[] documents)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (entry, text) in documents)
            {
                using var stream = zip.CreateEntry(entry).Open();
                stream.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        return memory.ToArray();
    }

    public static string Hash(byte[] archive) => BundleChecks.Hash(archive);

    public static uint Crc(byte[] archive) => BundleChecks.Crc32(archive);

    /// <summary>A catalogue entry whose checks match <paramref name="archive"/>.</summary>
    public static string Entry(string url, string path, byte[] archive) =>
        $$"""{"crc": {{Crc(archive)}}, "hash": "{{Hash(archive)}}", "bundleURL": "{{url}}", "manifestURL": "", "path": "{{path}}"}""";

    public static string Catalog(params string[] entries) => $$"""{"version": "1", "bundles": [{{string.Join(", ", entries)}}]}""";

    /// <summary>Steps frames until the condition holds; the downloads it waits for run on other threads, so the bound is real time.</summary>
    public static void PumpUntil(this HeadlessHost host, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("Still waiting for " + what);
            host.Step();
            Thread.Yield();
        }
    }
}
