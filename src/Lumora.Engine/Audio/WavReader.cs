/*
 * Walks the chunks of a RIFF file held in memory, takes the sample layout from "fmt " and hands
 * the first "data" chunk to Decode, which makes floats in -1..1 for the clip. The format must come
 * before the data; other chunks are stepped over, and nothing after the data is read. Format
 * values are only stored during the walk and are checked in Decode.
 */
using System.Buffers.Binary;

namespace Lumora.Engine.Audio;

/// <summary>
/// Reads RIFF WAVE files: PCM with 8 or 16 bits, or 32-bit float, mono or stereo (the extensible
/// header too). Anything else, or a cut or garbled file, throws <see cref="InvalidDataException"/>.
/// </summary>
public static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip Read(ReadOnlySpan<byte> file, string name)
    {
        // The RIFF size in bytes 4 to 7 is not consulted; chunk sizes are measured against the
        // real length instead.
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{name}: not a WAVE file.");
        ushort format = 0, channels = 0, bits = 0;
        var sampleRate = 0;
        var haveFormat = false;
        var at = 12;
        // A tail too short for an eight-byte chunk header ends the walk.
        while (at + 8 <= file.Length)
        {
            var id = file.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(at + 4, 4));
            var body = at + 8;
            // Compared unsigned, so a size of 0xFFFFFFFF counts as huge and not as -1. Past this
            // check the size fits an int, which the cast for the slice relies on.
            if (size > (uint)(file.Length - body))
            {
                // Some writers leave the data size at its maximum while streaming; take what is there.
                if (!id.SequenceEqual("data"u8)) throw new InvalidDataException($"{name}: the file is cut short.");
                size = (uint)(file.Length - body);
            }
            var chunk = file.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16) throw new InvalidDataException($"{name}: the format header is too short.");
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                if (format == FormatExtensible)
                {
                    if (chunk.Length < 26) throw new InvalidDataException($"{name}: the extensible format header is too short.");
                    // The extensible header keeps the real format code in the first two bytes of
                    // its sub-format GUID, at offset 24; it replaces the marker so Decode sees
                    // plain PCM or float.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException($"{name}: the sample data comes before the format header.");
                return Decode(chunk, format, channels, sampleRate, bits, name);
            }
            // Chunks are padded to an even length.
            at = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException($"{name}: no sample data.");
    }

    private static AudioClip Decode(ReadOnlySpan<byte> data, ushort format, ushort channels, int sampleRate, ushort bits, string name)
    {
        if (channels is not (1 or 2)) throw new InvalidDataException($"{name}: {channels} channels; only mono and stereo are played.");
        if (sampleRate is <= 0 or > 384000) throw new InvalidDataException($"{name}: a sample rate of {sampleRate} is not usable.");
        // The result is also the number of bytes per sample, used for the frame count below.
        var kind = (format, bits) switch
        {
            (FormatPcm, 8) => 1,
            (FormatPcm, 16) => 2,
            (FormatFloat, 32) => 4,
            _ => throw new InvalidDataException($"{name}: format {format} with {bits} bits; only PCM 8 or 16 bits and float 32 bits are read."),
        };
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 10 / (2
        // * 2) = 2 frames, and the last 2 bytes are ignored.
        var frames = data.Length / (kind * channels);
        if (frames == 0) throw new InvalidDataException($"{name}: no sample data.");
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            // 8-bit PCM is unsigned with its middle at 128, so 0 gives -1 and 255 gives 127/128;
            // 16-bit is signed, so -32768 gives -1.
            var v = kind switch
            {
                1 => (data[i] - 128) / 128f,
                2 => BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2)) / 32768f,
                _ => BinaryPrimitives.ReadSingleLittleEndian(data.Slice(i * 4, 4)),
            };
            // Only float input can be changed here, as both PCM scalings already stay within
            // -1..1.
            samples[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
        return new AudioClip(name, sampleRate, channels, samples);
    }
}
