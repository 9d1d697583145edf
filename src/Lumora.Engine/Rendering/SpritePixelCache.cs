using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;

namespace Lumora.Engine.Rendering;

/// <summary>
/// Painted recipes kept on disk, so that a recipe is rasterised once and later starts only read its
/// pixels. Each sprite has one file, "NAME.pixels" under the cache folder, holding the hash of what
/// it was painted from (the recipe's text, its image's pixels and <see cref="SpriteRasterizer.Version"/>)
/// and the compressed pixels. A changed recipe no longer matches its file and is painted again; a
/// file that cannot be read whole (cut short, damaged, unreadable) is painted again and replaced;
/// such files are counted and told in one line by <see cref="ReportTrouble"/>, however many there are. Files are written whole under a temporary name and then moved into place, so a crash or
/// a second game running at once never leaves half a file under the real name. Use from one
/// thread; <see cref="PaintAhead"/> paints on workers of its own.
/// </summary>
public sealed class SpritePixelCache
{
    public const string Extension = ".pixels";

    // "LMPX": the file's kind, then the layout's version.
    private const uint Magic = 0x58504D4C;
    private const int Layout = 1;
    // Kind, layout, key, width, height and the length of the compressed pixels that follow.
    private const int HeaderSize = 4 + 4 + KeySize + 4 + 4 + 4;
    private const int KeySize = 32;

    private readonly string folder;
    private readonly Func<string, Stream>? createFile;
    // Each name is painted once: by a worker painting ahead, or by the caller of Paint, whichever claims it first.
    private readonly ConcurrentDictionary<string, Task> claimed = new(StringComparer.Ordinal);
    private Task? ahead;
    private volatile bool stopAhead;
    private int paintedAhead;
    private int damaged;
    private int unkept;
    private int damagedAtLastLook;
    private int quietLooks;
    private string? firstTrouble;

    /// <param name="folder">Where the files are kept (made when the first one is written).</param>
    public SpritePixelCache(string folder)
        : this(folder, null)
    {
    }

    /// <param name="folder">Where the files are kept (made when the first one is written).</param>
    /// <param name="createFile">Creates a file being written; default a new file on disk.</param>
    internal SpritePixelCache(string folder, Func<string, Stream>? createFile)
    {
        this.folder = Path.GetFullPath(folder);
        this.createFile = createFile;
    }

    public string Folder => folder;

    /// <summary>The calls of <see cref="ReportTrouble"/> without a new damaged file after which the count is told.</summary>
    public const int QuietLooksBeforeReport = 90;

    /// <summary>
    /// Logs one warning for the damaged files met since the last warning (how many were painted
    /// again, how many of them could not be replaced, and the first one's fault), once
    /// <see cref="QuietLooksBeforeReport"/> calls in a row have met no more; then starts counting
    /// afresh. Called once a frame, so a start that reads its sprites over many frames tells them in one line.
    /// </summary>
    public void ReportTrouble()
    {
        if (damaged == 0 && unkept == 0) return;
        if (damaged + unkept != damagedAtLastLook)
        {
            damagedAtLastLook = damaged + unkept;
            quietLooks = 0;
            return;
        }
        if (++quietLooks < QuietLooksBeforeReport) return;
        var line = $"[Sprites] {damaged} damaged file(s) of the sprite cache in {folder} were painted again";
        if (unkept > 0) line += $"; {unkept} painting(s) could not be kept there and are painted again next time";
        Log.Warning(line + $" (first: {firstTrouble}).");
        damaged = unkept = damagedAtLastLook = quietLooks = 0;
        firstTrouble = null;
    }

    /// <summary>
    /// The pixels of <paramref name="recipe"/> (read from <paramref name="recipeText"/>) for the sprite
    /// <paramref name="name"/> (a sprite library name): read from its file when that was painted from
    /// the same recipe, else painted and stored.
    /// </summary>
    public Texture Paint(string name, string recipeText, SpriteRecipe recipe)
    {
        var path = KeptFiles.PathOf(folder, name, Extension);
        if (path is null) return SpriteRasterizer.Rasterize(recipe, name);
        // A worker painting this one ahead is nearly done with it: its file is read below.
        claimed.GetOrAdd(name, Task.CompletedTask).Wait();
        var key = KeyOf(recipeText, recipe);
        var cached = TryRead(path, name, key, recipe.Width, recipe.Height);
        if (cached is not null) return cached;
        var painted = SpriteRasterizer.Rasterize(recipe, name);
        if (Write(path, key, painted) is { } failure)
        {
            // The sprite is painted either way; the next start paints it again.
            unkept++;
            firstTrouble ??= $"'{name}' could not be kept: {failure.Message}";
        }
        return painted;
    }

    /// <summary>
    /// The pixels of <paramref name="recipe"/> read from its file when that was painted from the
    /// same recipe; null when they must be painted or the file is damaged, which <see cref="Paint"/>
    /// then meets again and tells. Unlike the rest of the cache, safe on any thread.
    /// </summary>
    public Texture? ReadKept(string name, string recipeText, SpriteRecipe recipe)
    {
        var path = KeptFiles.PathOf(folder, name, Extension);
        if (path is null) return null;
        // Claiming the name here would keep a worker painting ahead from it and leave the painting
        // to the main thread; one under way is waited for, and its file read.
        if (claimed.TryGetValue(name, out var painting)) painting.Wait();
        return Read(path, name, KeyOf(recipeText, recipe), recipe.Width, recipe.Height, out _);
    }

    /// <summary>
    /// Starts painting, on <paramref name="workers"/> background threads, every recipe of
    /// <paramref name="recipes"/> (a sprite library name and its recipe file) that has no file here
    /// yet, and keeps each painting only as its file: a first start then finds
    /// its sprites kept instead of painting them one by one on the main thread as they are asked
    /// for. A recipe asked for through <see cref="Paint"/> before a worker took it is painted by the
    /// caller as before; one a worker is painting is waited for. A recipe that cannot be read or
    /// painted is left to <see cref="Paint"/>, whose caller tells it. Once only (a second call
    /// answers the first one's task); stopped by <see cref="StopPaintingAhead"/>.
    /// </summary>
    /// <param name="loadImage">Reads an image a recipe names (its recipe file, the image's name); called on the workers.</param>
    /// <returns>Done when every recipe is kept, or the painting was stopped.</returns>
    public Task PaintAhead(Func<IReadOnlyList<(string Name, string RecipePath)>> recipes, Func<string, string, Texture> loadImage, int workers)
    {
        ArgumentNullException.ThrowIfNull(recipes);
        ArgumentNullException.ThrowIfNull(loadImage);
        if (ahead is not null) return ahead;
        // Listed by the first worker, so that not even the folder's listing holds up the caller.
        var list = new Lazy<IReadOnlyList<(string Name, string RecipePath)>>(recipes);
        var next = -1;
        var painters = new Task[Math.Max(1, workers)];
        for (var i = 0; i < painters.Length; i++)
        {
            painters[i] = Task.Factory.StartNew(() =>
            {
                try
                {
                    for (var at = Interlocked.Increment(ref next); !stopAhead && at < list.Value.Count; at = Interlocked.Increment(ref next))
                        PaintOneAhead(list.Value[at].Name, list.Value[at].RecipePath, loadImage);
                }
                catch (Exception)
                {
                    // Recipes that could not be listed are each read or painted when asked for.
                }
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
        return ahead = Task.WhenAll(painters).ContinueWith(_ =>
        {
            // The paintings were thrown away as soon as they were kept, faster than the collector
            // would have met them on one thread: what they held goes back now, not at some later
            // collection, so a first start does not keep a larger heap than a later one.
            if (Volatile.Read(ref paintedAhead) > 0) GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Stops painting ahead and waits for the paintings under way (a few milliseconds each), so that nothing is written here afterwards.</summary>
    public void StopPaintingAhead()
    {
        if (ahead is null) return;
        stopAhead = true;
        ahead.Wait();
    }

    private void PaintOneAhead(string name, string recipePath, Func<string, string, Texture> loadImage)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!claimed.TryAdd(name, done.Task)) return;
        try
        {
            var path = KeptFiles.PathOf(folder, name, Extension);
            // A file there is nearly always current: checking it would cost a later start as much
            // reading as the main thread saves, so one out of date is painted again when asked for.
            if (path is null || File.Exists(path)) return;
            var text = File.ReadAllText(recipePath);
            var recipe = SpriteRecipeReader.Parse(text, image => loadImage(recipePath, image));
            // A file that cannot be written is met again, and told, when the sprite is asked for.
            Write(path, KeyOf(text, recipe), SpriteRasterizer.Rasterize(recipe, name));
            Interlocked.Increment(ref paintedAhead);
        }
        catch (Exception)
        {
            // Asked for, the sprite meets the same fault on the main thread, which tells it; a
            // worker never takes the game down.
        }
        finally
        {
            done.SetResult();
        }
    }

    private static byte[] KeyOf(string recipeText, SpriteRecipe recipe)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes(SpriteRasterizer.Version + "\n" + recipeText));
        if (recipe.Image is { } image)
        {
            Span<byte> size = stackalloc byte[8];
            BinaryPrimitives.WriteInt32LittleEndian(size, image.Width);
            BinaryPrimitives.WriteInt32LittleEndian(size[4..], image.Height);
            hash.AppendData(size);
            hash.AppendData(image.Pixels);
        }
        return hash.GetHashAndReset();
    }

    /// <summary>The cached pixels, or null (counted for <see cref="ReportTrouble"/> when the file is damaged) when they must be painted.</summary>
    private Texture? TryRead(string path, string name, byte[] key, int width, int height)
    {
        var texture = Read(path, name, key, width, height, out var fault);
        if (fault is not null)
        {
            damaged++;
            firstTrouble ??= $"'{name}': {fault}";
        }
        return texture;
    }

    /// <summary>The cached pixels, or null when they must be painted; <paramref name="fault"/> says why a damaged file could not be read.</summary>
    private static Texture? Read(string path, string name, byte[] key, int width, int height, out string? fault)
    {
        fault = null;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
            Span<byte> header = stackalloc byte[HeaderSize];
            file.ReadExactly(header);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != Layout)
                throw new InvalidDataException("it is not a pixel file of this version");
            // Another recipe, or the same painted otherwise: not damage, just out of date.
            if (!header.Slice(8, KeySize).SequenceEqual(key)) return null;
            var w = BinaryPrimitives.ReadInt32LittleEndian(header[(8 + KeySize)..]);
            var h = BinaryPrimitives.ReadInt32LittleEndian(header[(12 + KeySize)..]);
            if (w != width || h != height) throw new InvalidDataException($"it holds {w} x {h} pixels for a {width} x {height} recipe");
            var length = BinaryPrimitives.ReadInt32LittleEndian(header[(16 + KeySize)..]);
            if (file.Length != HeaderSize + (long)length) throw new InvalidDataException($"it is {file.Length} bytes long, not {HeaderSize + (long)length}");
            var texture = new Texture(name, width, height);
            using (var pixels = new ZLibStream(new BufferedStream(file, 1 << 16), CompressionMode.Decompress))
            {
                pixels.ReadExactly(texture.Pixels);
                // The compressed stream ends with a checksum, which is only checked once it is read.
                if (pixels.ReadByte() != -1) throw new InvalidDataException("it holds more pixels than the recipe");
            }
            texture.MarkChanged();
            return texture;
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
            fault = e.Message;
            return null;
        }
    }

    /// <summary>Writes the file of a painting; the fault that kept it from being written, or null. Safe on several threads for different files.</summary>
    private Exception? Write(string path, byte[] key, Texture texture) =>
        KeptFiles.Write(folder, path, file =>
        {
            Span<byte> header = stackalloc byte[HeaderSize];
            BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(header[4..], Layout);
            key.CopyTo(header[8..]);
            BinaryPrimitives.WriteInt32LittleEndian(header[(8 + KeySize)..], texture.Width);
            BinaryPrimitives.WriteInt32LittleEndian(header[(12 + KeySize)..], texture.Height);
            file.Write(header);
            using (var pixels = new ZLibStream(file, CompressionLevel.Fastest, leaveOpen: true)) pixels.Write(texture.Pixels);
            BinaryPrimitives.WriteInt32LittleEndian(header[(16 + KeySize)..], checked((int)(file.Length - HeaderSize)));
            file.Position = 0;
            file.Write(header);
        }, createFile);
}
