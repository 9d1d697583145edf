using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;

namespace Lumora.Engine.Audio;

/// <summary>
/// Rendered music kept on disk, so that a loop is synthesised once and later starts only read its
/// samples. Each loop has one file, "NAME.samples" under the cache folder, holding the hash of what
/// it was rendered from (the recipe's text, the sample rate and <see cref="MusicSynthesizer.Version"/>)
/// and the mono samples (as the machine stores floats: the file is this machine's own). A changed recipe no longer matches its file and is rendered again; a file
/// that cannot be read whole (cut short, damaged, unreadable) is logged, rendered again and
/// replaced. Files are written whole under a temporary name and then moved into place, so a crash or
/// a second game running at once never leaves half a file under the real name. Loops of different
/// names may be rendered on different threads at once.
/// </summary>
public sealed class SoundSampleCache
{
    public const string Extension = ".samples";

    // "LMSN": the file's kind, then the layout's version.
    private const uint Magic = 0x4E534D4C;
    private const int Layout = 1;
    // Kind, layout, key and the number of samples that follow.
    private const int HeaderSize = 4 + 4 + KeySize + 4;
    private const int KeySize = 32;

    private readonly string folder;

    /// <param name="folder">Where the files are kept (made when the first one is written).</param>
    public SoundSampleCache(string folder)
    {
        this.folder = Path.GetFullPath(folder);
    }

    public string Folder => folder;

    /// <summary>
    /// The samples of <paramref name="recipe"/> (read from <paramref name="recipeText"/>) for the sound
    /// <paramref name="name"/>: read from its file when that was rendered from the same recipe at the
    /// same rate, else rendered and stored.
    /// </summary>
    public float[] Render(string name, string recipeText, MusicRecipe recipe, int sampleRate)
    {
        var path = KeptFiles.PathOf(folder, name, Extension);
        if (path is null) return MusicSynthesizer.RenderSamples(recipe, sampleRate);
        var key = KeyOf(recipeText, sampleRate);
        var cached = TryRead(path, name, key, MusicSynthesizer.FrameCount(recipe, sampleRate));
        if (cached is not null) return cached;
        var rendered = MusicSynthesizer.RenderSamples(recipe, sampleRate);
        Write(path, name, key, rendered);
        return rendered;
    }

    private static byte[] KeyOf(string recipeText, int sampleRate) =>
        SHA256.HashData(Encoding.UTF8.GetBytes(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{MusicSynthesizer.Version}\n{sampleRate}\n{recipeText}")));

    /// <summary>The kept samples, or null (after a log line when the file is damaged) when they must be rendered.</summary>
    private static float[]? TryRead(string path, string name, byte[] key, int count)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
            Span<byte> header = stackalloc byte[HeaderSize];
            file.ReadExactly(header);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != Layout)
                throw new InvalidDataException("it is not a sample file of this version");
            // Another recipe or rate: not damage, just out of date.
            if (!header.Slice(8, KeySize).SequenceEqual(key)) return null;
            var stored = BinaryPrimitives.ReadInt32LittleEndian(header[(8 + KeySize)..]);
            if (stored != count) throw new InvalidDataException($"it holds {stored} samples for a loop of {count}");
            if (file.Length != HeaderSize + (long)count * sizeof(float)) throw new InvalidDataException($"it is {file.Length} bytes long, not {HeaderSize + (long)count * sizeof(float)}");
            var samples = new float[count];
            file.ReadExactly(MemoryMarshal.AsBytes(samples.AsSpan()));
            foreach (var s in samples)
                if (!float.IsFinite(s) || s is > 1f or < -1f) throw new InvalidDataException("it holds samples outside -1..1");
            return samples;
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"[Audio] The kept samples of '{name}' in {path} are unusable ({e.Message}); the music is rendered again.");
            return null;
        }
    }

    private void Write(string path, string name, byte[] key, float[] samples)
    {
        var failure = KeptFiles.Write(folder, path, file =>
        {
            Span<byte> header = stackalloc byte[HeaderSize];
            BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(header[4..], Layout);
            key.CopyTo(header[8..]);
            BinaryPrimitives.WriteInt32LittleEndian(header[(8 + KeySize)..], samples.Length);
            file.Write(header);
            file.Write(MemoryMarshal.AsBytes(samples.AsSpan()));
        });
        // The music plays either way; the next start renders it again.
        if (failure is not null) Log.Warning($"[Audio] The samples of '{name}' could not be kept in {path} ({failure.Message}); it is rendered again next time.");
    }
}
