using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using Lumora.Engine.Diagnostics;

namespace Lumora.Engine.Rendering;

/// <summary>
/// The game's sprites by name, read from one folder on first use and kept. A name is a path
/// relative to the folder without extension ("Table", "Rooms/Wall"): "NAME.json" is a recipe (see
/// <see cref="SpriteRecipeReader"/>), else "NAME.png" is an image with the pivot in its centre at
/// 100 pixels per unit. A name that is missing, unsafe or whose file is broken logs one line and
/// answers a magenta-and-black checker of one world unit, so the fault shows on screen and the game
/// goes on. Sprites are packed into the pages of a <see cref="TextureAtlas"/> (unless the library
/// is made without one), so a scene's sprites share few textures. With a cache folder, painted
/// recipes are kept there (<see cref="SpritePixelCache"/>) and later starts read them instead of
/// painting. Use from the main thread.
/// </summary>
public sealed class SpriteLibrary
{
    public const string RecipeExtension = ".json";
    public const string ImageExtension = ".png";

    // Two readers keep ahead of the main thread, which takes the sprites in the order they were
    // asked ahead for; more would only wait on the disk and keep heaps of their own.
    private const int Readers = 2;

    private static readonly Lazy<Texture> placeholderTexture = new(MakePlaceholderTexture);

    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Reading> readingAhead = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<Reading> toRead = new();
    private int readers;
    private readonly string folder;
    private readonly TextureAtlas? atlas;
    private readonly SpritePixelCache? cache;

    /// <param name="folder">The folder the sprites are read from.</param>
    /// <param name="useAtlas">Pack the sprites into shared atlas pages (the default) rather than one texture each.</param>
    /// <param name="cacheFolder">Where painted recipes are kept between runs; none: every recipe is painted on each run.</param>
    public SpriteLibrary(string folder, bool useAtlas = true, string? cacheFolder = null)
    {
        this.folder = Path.GetFullPath(folder);
        if (useAtlas) atlas = new TextureAtlas();
        if (cacheFolder is not null) cache = new SpritePixelCache(cacheFolder);
    }

    /// <summary>The atlas the sprites are packed into; null when each sprite keeps its own texture.</summary>
    public TextureAtlas? Atlas => atlas;

    /// <summary>The folder the sprites are read from.</summary>
    public string Folder => folder;

    /// <summary>The texture every placeholder sprite shows.</summary>
    public static Texture PlaceholderTexture => placeholderTexture.Value;

    /// <summary>True for the sprites answered for missing or broken names.</summary>
    public static bool IsPlaceholder(Sprite? sprite) => sprite is not null && ReferenceEquals(sprite.Texture, placeholderTexture.Value);

    /// <summary>The sprite of a name; a placeholder (logged once) when it cannot be had.</summary>
    public Sprite Get(string name)
    {
        name ??= string.Empty;
        if (sprites.TryGetValue(name, out var cached)) return cached;
        var sprite = Load(name) ?? new Sprite(name, PlaceholderTexture, pixelsPerUnit: PlaceholderTexture.Width);
        sprites[name] = sprite;
        return sprite;
    }

    /// <summary>The sprite of a name, false (after the one log line) when only a placeholder could be had.</summary>
    public bool TryGet(string name, [NotNullWhen(true)] out Sprite? sprite)
    {
        var found = Get(name);
        sprite = IsPlaceholder(found) ? null : found;
        return sprite is not null;
    }

    /// <summary>
    /// Starts reading the sprite of a name on a worker: its recipe, the image the recipe names and
    /// its kept pixels, which a start spends most of a sprite's time on; placing it in the atlas
    /// waits for <see cref="Get"/>, which answers it as if it had read it itself. A name already
    /// loaded or being read, or one that is not a sprite name, starts nothing. Names are read in the
    /// order they were asked ahead for; one asked for before a reader took it is read by the caller.
    /// </summary>
    public void ReadAhead(string name)
    {
        if (name is null || sprites.ContainsKey(name) || readingAhead.ContainsKey(name) || !IsSafeName(name)) return;
        var reading = new Reading(name);
        readingAhead[name] = reading;
        toRead.Enqueue(reading);
        if (Interlocked.Increment(ref readers) <= Readers) _ = Task.Run(ReadQueued);
        else Interlocked.Decrement(ref readers);
    }

    private void ReadQueued()
    {
        while (true)
        {
            while (toRead.TryDequeue(out var next))
            {
                if (Interlocked.Exchange(ref next.Taken, 1) == 0) next.Finish(() => Read(next.Name, readKept: true));
            }
            Interlocked.Decrement(ref readers);
            // A name queued after the last look, while this reader still counted, found no reader free.
            if (toRead.IsEmpty) return;
            if (Interlocked.Increment(ref readers) > Readers)
            {
                Interlocked.Decrement(ref readers);
                return;
            }
        }
    }

    /// <summary>
    /// With a cache folder, starts painting every recipe of the folder that has no kept file yet on
    /// <paramref name="workers"/> background threads (see <see cref="SpritePixelCache.PaintAhead"/>),
    /// so that a first start reads its sprites rather than painting them on the main thread;
    /// without one, does nothing. <see cref="StopPaintingAhead"/> before the folder goes away.
    /// </summary>
    /// <returns>Done when every recipe is kept, or the painting was stopped.</returns>
    public Task PaintAhead(int workers) => cache?.PaintAhead(ListRecipes, LoadRecipeImage, workers) ?? Task.CompletedTask;

    /// <summary>Stops what <see cref="PaintAhead"/> started and waits for the paintings under way.</summary>
    public void StopPaintingAhead() => cache?.StopPaintingAhead();

    /// <summary>Tells in one warning of the damaged cached paintings met lately; see <see cref="SpritePixelCache.ReportTrouble"/>.</summary>
    public void ReportCacheTrouble() => cache?.ReportTrouble();

    /// <summary>Forgets every loaded sprite; the next look-up of a name reads its file again.</summary>
    public void Clear()
    {
        sprites.Clear();
        // What is being read was read before the clear; a later look-up reads the files again.
        readingAhead.Clear();
    }

    private Sprite? Load(string name)
    {
        if (!IsSafeName(name))
        {
            Log.Warning($"[Sprites] '{name}' is not a sprite name; a placeholder is drawn.");
            return null;
        }
        try
        {
            SpriteFiles? files;
            if (!readingAhead.Remove(name, out var reading)) files = Read(name, readKept: false);
            // Not taken by a reader yet: read here rather than wait for the names queued before it.
            else if (Interlocked.Exchange(ref reading.Taken, 1) == 0) files = Read(name, readKept: true);
            else files = reading.Done.Task.GetAwaiter().GetResult();
            if (files is null)
            {
                Log.Warning($"[Sprites] Sprite '{name}' not found in {folder}; a placeholder is drawn.");
                return null;
            }
            if (files.Recipe is not { } recipe)
            {
                var (image, imageRect) = Place(files.Pixels!);
                return new Sprite(name, image, imageRect);
            }
            var (texture, rect) = Place(files.Pixels ?? cache?.Paint(name, files.RecipeText!, recipe) ?? SpriteRasterizer.Rasterize(recipe, name));
            return new Sprite(name, texture, rect, recipe.Pivot, recipe.PixelsPerUnit, recipe.Border);
        }
        catch (FormatException e)
        {
            Log.Warning($"[Sprites] Sprite recipe '{name}{RecipeExtension}' is broken: {e.Message}; a placeholder is drawn.");
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"[Sprites] Sprite '{name}' could not be read: {e.Message}; a placeholder is drawn.");
        }
        return null;
    }

    /// <summary>
    /// The files of a sprite: its recipe (with the kept pixels when <paramref name="readKept"/> and
    /// they are current), or its image; null when it has neither. Touches only the disk, so it may
    /// run on a worker; kept pixels that are missing or damaged are left to the cache's Paint on the
    /// main thread, which paints them again and tells the damage.
    /// </summary>
    private SpriteFiles? Read(string name, bool readKept)
    {
        var recipePath = PathOf(name, RecipeExtension);
        if (File.Exists(recipePath))
        {
            var text = File.ReadAllText(recipePath);
            var recipe = SpriteRecipeReader.Parse(text, file => LoadRecipeImage(recipePath, file));
            return new SpriteFiles(text, recipe, readKept ? cache?.ReadKept(name, text, recipe) : null);
        }
        var imagePath = PathOf(name, ImageExtension);
        return File.Exists(imagePath) ? new SpriteFiles(null, null, TextureLoader.LoadFile(imagePath, name)) : null;
    }

    private sealed record SpriteFiles(string? RecipeText, SpriteRecipe? Recipe, Texture? Pixels);

    /// <summary>A sprite asked ahead for: taken once, by a reader or by the look-up that comes first.</summary>
    private sealed class Reading(string name)
    {
        public readonly string Name = name;
        public readonly TaskCompletionSource<SpriteFiles?> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public int Taken;

        public void Finish(Func<SpriteFiles?> read)
        {
            try
            {
                Done.SetResult(read());
            }
            catch (Exception e)
            {
                Done.SetException(e);
            }
        }
    }

    /// <summary>Every recipe of the folder by sprite name, as <see cref="Get"/> names them.</summary>
    private IReadOnlyList<(string Name, string RecipePath)> ListRecipes()
    {
        var recipes = new List<(string, string)>();
        foreach (var path in Directory.EnumerateFiles(folder, "*" + RecipeExtension, SearchOption.AllDirectories))
        {
            if (!path.EndsWith(RecipeExtension, StringComparison.Ordinal)) continue;
            var name = Path.GetRelativePath(folder, path)[..^RecipeExtension.Length].Replace(Path.DirectorySeparatorChar, '/');
            if (IsSafeName(name)) recipes.Add((name, path));
        }
        return recipes;
    }

    private (Texture Texture, RectF Rect) Place(Texture image) =>
        atlas?.Add(image) ?? (image, new RectF(0, 0, image.Width, image.Height));

    /// <summary>Reads an image named by a recipe, which must stay inside the sprite folder.</summary>
    private Texture LoadRecipeImage(string recipePath, string file)
    {
        var path = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(recipePath)!, file));
        if (!IsInsideFolder(path)) throw new InvalidDataException($"'{file}' lies outside the sprite folder");
        return TextureLoader.LoadFile(path);
    }

    private string PathOf(string name, string extension) => Path.GetFullPath(Path.Combine(folder, name + extension));

    private bool IsInsideFolder(string path) =>
        path.StartsWith(folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>Relative, '/'-separated names of plain parts: no "..", no rooted or drive paths, no backslashes.</summary>
    private static bool IsSafeName(string name)
    {
        if (name.Length == 0 || name.Length > 200) return false;
        foreach (var part in name.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..") return false;
            foreach (var ch in part)
                if (!(char.IsLetterOrDigit(ch) || ch is '_' or '-' or ' ' or '.')) return false;
        }
        return true;
    }

    private static Texture MakePlaceholderTexture()
    {
        const int side = 32;
        const int cell = 8;
        var texture = new Texture("Placeholder", side, side);
        var magenta = new Color(1f, 0f, 1f);
        for (var y = 0; y < side; y++)
        for (var x = 0; x < side; x++)
            texture.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? magenta : Color.Black);
        texture.MarkChanged();
        return texture;
    }
}
