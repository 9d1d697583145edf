using System.Buffers;

namespace Lumora.Game.Core.Content;

/// <summary>
/// Reads an answer's body into memory no further than a cap: one that says it is longer is not
/// read at all, and one with no length (or still sending) is cut at the first byte past the cap.
/// The memory taken follows what arrived, never what the answer claims: an array that grows by
/// doubling up to the cap, so at most about twice the cap in all.
/// </summary>
internal static class BoundedBody
{
    private const int FirstCapacity = 16 * 1024;

    /// <summary>The body whole, or null when it is (or says it is) longer than <paramref name="maxBytes"/>; <paramref name="received"/> hears the count so far.</summary>
    public static async Task<byte[]?> ReadAsync(HttpContent content, long maxBytes, Action<long>? received, CancellationToken token)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        var claimed = content.Headers.ContentLength;
        if (claimed > maxBytes) return null;
        var cap = (int)Math.Min(maxBytes, Array.MaxLength);
        await using var body = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        // A stated length is held to by the transport, so its array needs no trimming afterwards.
        var buffer = new byte[claimed is { } c ? (int)c : Math.Min(cap, FirstCapacity)];
        var length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                // Full at the stated length or at the cap: one byte more is a garbled or an oversized answer.
                if (claimed is not null || length == cap) return await body.ReadAsync(new byte[1], token).ConfigureAwait(false) == 0 ? buffer : null;
                Array.Resize(ref buffer, (int)Math.Min(cap, (long)buffer.Length * 2));
            }
            var read = await body.ReadAsync(buffer.AsMemory(length), token).ConfigureAwait(false);
            if (read == 0) break;
            length += read;
            received?.Invoke(length);
        }
        if (length != buffer.Length) Array.Resize(ref buffer, length);
        return buffer;
    }

    /// <summary>
    /// Copies the body to <paramref name="target"/> through one small buffer; false when it is (or
    /// says it is) longer than <paramref name="maxBytes"/>, with nothing past the cap written.
    /// </summary>
    public static async Task<bool> CopyAsync(HttpContent content, Stream target, long maxBytes, Action<long>? received, CancellationToken token)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        if (content.Headers.ContentLength > maxBytes) return false;
        await using var body = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = ArrayPool<byte>.Shared.Rent(FirstCapacity * 4);
        try
        {
            long total = 0;
            while (true)
            {
                // Never asks for more than one byte past the cap.
                var read = await body.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, maxBytes + 1 - total)), token).ConfigureAwait(false);
                if (read == 0) return true;
                total += read;
                if (total > maxBytes) return false;
                await target.WriteAsync(buffer.AsMemory(0, read), token).ConfigureAwait(false);
                received?.Invoke(total);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
