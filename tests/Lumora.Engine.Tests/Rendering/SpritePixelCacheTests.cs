/*
 * Checks the cache that keeps painted sprite recipes as pixel files, so that a later run reads a
 * picture instead of painting it again. Tests paint through a new SpritePixelCache or
 * SpriteLibrary each time, which leaves the files on disk as the only link between two paintings,
 * and compare the result with Fresh, which bypasses the cache. Whether a file was read or
 * rewritten shows in its write time, set back to Untouched beforehand. Trouble with files is
 * gathered and told only after a number of quiet calls, so tests that expect a warning must keep
 * calling for the report. The later tests cover painting and reading ahead of the look-up.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.TestSupport;

namespace Lumora.Engine.Tests.Rendering;

public sealed class SpritePixelCacheTests : IDisposable
{
    /// <summary>
    /// Tests make variants by replacing "#C98B5A" or "20.5" in this text. Both must stay in it
    /// exactly so, because Replace returns the text unchanged when it finds no match.
    /// </summary>
    private const string Recipe = """
        { "size": [96, 64], "shapes": [
          { "shape": "roundedRect", "at": [4, 4], "size": [88, 56], "radius": 12, "fill": "#C98B5A", "stroke": "#7D4C30", "strokeWidth": 3 },
          { "shape": "circle", "center": [48, 32], "radius": 20.5, "fill": "#F3E3C780" } ] }
        """;

    // Long before any test runs: a file that still carries it was read, not written again.
    private static readonly DateTime Untouched = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "lumora-pixel-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a folder that doesn't exist throws, and nothing creates this one before a test
        // does.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Not created up front: the cache has to make it, and subfolders such as House1, when it first
    /// keeps a picture.
    /// </summary>
    private string CacheFolder => Path.Combine(folder, "SpriteCache");

    private string FileOf(string name) => Path.Combine(CacheFolder, name + SpritePixelCache.Extension);

    /// <summary>
    /// A new cache for each call carries no memory over from the last one, so a second call can
    /// only profit from the file.
    /// </summary>
    private Texture Paint(string name, string recipe = Recipe) => new SpritePixelCache(CacheFolder).Paint(name, recipe, SpriteRecipeReader.Parse(recipe));

    /// <summary>Paints with a cache of its own and lets it tell its trouble, as the frames that follow a painting do.</summary>
    private Texture PaintAndReport(string name)
    {
        var cache = new SpritePixelCache(CacheFolder);
        var painted = cache.Paint(name, Recipe, SpriteRecipeReader.Parse(Recipe));
        // The loop runs one time more than QuietLooksBeforeReport, since trouble is told only
        // after that many calls without anything new.
        for (var i = 0; i <= SpritePixelCache.QuietLooksBeforeReport; i++) cache.ReportTrouble();
        return painted;
    }

    /// <summary>
    /// Paints straight from the recipe without touching a file, as the reference that cached
    /// pictures are compared with.
    /// </summary>
    private static Texture Fresh(string recipe = Recipe) => SpriteRasterizer.Rasterize(SpriteRecipeReader.Parse(recipe), "fresh");

    [Fact]
    public void AKeptPictureIsReadBackWithoutPaintingOrWritingAgain()
    {
        var first = Paint("House1/Table");
        Assert.Equal(Fresh().Pixels, first.Pixels);
        // Any later write would move this time to the present, so finding it unchanged below means
        // that the file was only read.
        File.SetLastWriteTimeUtc(FileOf("House1/Table"), Untouched);

        using var log = new LogCapture();
        var again = Paint("House1/Table");
        Assert.Equal(first.Pixels, again.Pixels);
        Assert.Equal("House1/Table", again.Name);
        Assert.Equal(Untouched, File.GetLastWriteTimeUtc(FileOf("House1/Table")));
        Assert.Empty(log.AllMessages);
        // Nothing half-written is left beside it.
        Assert.Single(Directory.GetFiles(Path.Combine(CacheFolder, "House1")));
    }

    [Fact]
    public void AChangedRecipeIsPaintedAnewAndReplacesTheKeptPicture()
    {
        Paint("Table");
        var changed = Recipe.Replace("#C98B5A", "#336699", StringComparison.Ordinal);
        using var log = new LogCapture();
        var painted = Paint("Table", changed);
        Assert.Equal(Fresh(changed).Pixels, painted.Pixels);
        Assert.NotEqual(Fresh().Pixels, painted.Pixels);
        // A file kept for an older recipe is ordinary, not damage, so replacing it logs nothing.
        Assert.Empty(log.AllMessages);
        File.SetLastWriteTimeUtc(FileOf("Table"), Untouched);
        // The second painting of the changed recipe leaves the write time alone, so the file
        // already holds the new picture and not the first one.
        Assert.Equal(painted.Pixels, Paint("Table", changed).Pixels);
        Assert.Equal(Untouched, File.GetLastWriteTimeUtc(FileOf("Table")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("House1")]
    public void ACacheFolderLinkedElsewhereIsNotWrittenThrough(string linked)
    {
        var outside = Path.Combine(folder, "outside");
        Directory.CreateDirectory(outside);
        // The empty string makes the cache folder itself the link; "House1" makes the link a
        // subfolder inside a real cache folder.
        var link = linked.Length == 0 ? CacheFolder : Path.Combine(CacheFolder, linked);
        // A link can only be created in a folder that exists, so its parent is made first.
        Directory.CreateDirectory(Path.GetDirectoryName(link)!);
        Directory.CreateSymbolicLink(link, outside);

        var painted = PaintAndReport("House1/Table");

        Assert.Equal(Fresh().Pixels, painted.Pixels);
        // The picture is still returned, but nothing may appear behind the link, not even a
        // temporary file.
        Assert.Empty(Directory.GetFileSystemEntries(outside));
    }

    /// <summary>
    /// The ways a kept file is spoiled before it is read again. TrailingBytes has no arm of its own
    /// in the switch below and is handled by the default one.
    /// </summary>
    public enum Damage
    {
        Empty,
        HeaderCutShort,
        PixelsCutShort,
        PixelByteFlipped,
        SizeChanged,
        NotAPixelFile,
        TrailingBytes,
    }

    [Theory]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.HeaderCutShort)]
    [InlineData(Damage.PixelsCutShort)]
    [InlineData(Damage.PixelByteFlipped)]
    [InlineData(Damage.SizeChanged)]
    [InlineData(Damage.NotAPixelFile)]
    [InlineData(Damage.TrailingBytes)]
    public void ADamagedFileIsLoggedPaintedAgainAndReplaced(Damage damage)
    {
        Paint("Table");
        var path = FileOf("Table");
        var bytes = File.ReadAllBytes(path);
        // The pixel data starts after this many bytes. Both cuts and flips are placed by it: 20
        // and 40 fall inside the header, while the halfway point of the rest falls among the
        // pixels, for example at 52 + 100 = 152 in a file of 252 bytes.
        const int header = 52;
        bytes = damage switch
        {
            Damage.Empty => Array.Empty<byte>(),
            Damage.HeaderCutShort => bytes[..20],
            Damage.PixelsCutShort => bytes[..(header + (bytes.Length - header) / 2)],
            Damage.PixelByteFlipped => Flip(bytes, header + (bytes.Length - header) / 2),
            Damage.SizeChanged => Flip(bytes, 40),
            Damage.NotAPixelFile => Flip(bytes, 0),
            _ => bytes.Concat(new byte[] { 1, 2, 3 }).ToArray(),
        };
        File.WriteAllBytes(path, bytes);

        using (var log = new LogCapture())
        {
            // The damaged file must not affect the picture: it is painted again, and one warning
            // names the sprite.
            Assert.Equal(Fresh().Pixels, PaintAndReport("Table").Pixels);
            var warning = Assert.Single(log.Messages(LogLevel.Warning));
            Assert.Contains("'Table'", warning, StringComparison.Ordinal);
            Assert.Contains("painted again", warning, StringComparison.Ordinal);
        }
        // A second round without any message shows that the first one put a good file in place of
        // the damaged one.
        using (var log = new LogCapture())
        {
            Assert.Equal(Fresh().Pixels, PaintAndReport("Table").Pixels);
            Assert.Empty(log.AllMessages);
        }
    }

    [Fact]
    public void AFolderThatCannotBeWrittenStillGivesThePictureWithOneWarning()
    {
        Directory.CreateDirectory(folder);
        // A file where the cache folder should be: nothing can be kept.
        File.WriteAllText(CacheFolder, "in the way");
        // The cache folder can't be created because a file has its name, yet the picture must
        // still be returned. The failure costs one warning, and the file in the way keeps its
        // content.
        using var log = new LogCapture();
        Assert.Equal(Fresh().Pixels, PaintAndReport("Table").Pixels);
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains("could not be kept", warning, StringComparison.Ordinal);
        Assert.Equal("in the way", File.ReadAllText(CacheFolder));
    }

    // Nothing of the file fits, part of its header, part of its pixels.
    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    [InlineData(100)]
    public void AFileSizeLimitMetWhileKeepingAPictureLeavesTheKeptOneWholeAndTellsItOnce(long limit)
    {
        Paint("Table");
        var kept = File.ReadAllBytes(FileOf("Table"));
        // A changed recipe makes the kept file out of date, which forces a new write that then
        // runs into the limit.
        var changed = Recipe.Replace("#C98B5A", "#336699", StringComparison.Ordinal);
        using var log = new LogCapture();

        var cache = new SpritePixelCache(CacheFolder, FileSizeLimit.Files(limit));
        var painted = cache.Paint("Table", changed, SpriteRecipeReader.Parse(changed));
        for (var i = 0; i <= SpritePixelCache.QuietLooksBeforeReport; i++) cache.ReportTrouble();

        Assert.Equal(Fresh(changed).Pixels, painted.Pixels);
        var warning = Assert.Single(log.AllMessages);
        Assert.Contains("'Table' could not be kept: Specified file length was too large", warning, StringComparison.Ordinal);
        // No partly written file may stay beside the kept one, and that one must still have its
        // old bytes, although the new picture was returned to the caller.
        Assert.Equal(new[] { FileOf("Table") }, Directory.GetFiles(CacheFolder));
        Assert.Equal(kept, File.ReadAllBytes(FileOf("Table")));
    }

    [Fact]
    public void ALibraryWithACacheFolderKeepsItsRecipesThereAndReadsThemOnTheNextRun()
    {
        var sprites = Path.Combine(folder, "Sprites");
        Directory.CreateDirectory(Path.Combine(sprites, "House1"));
        File.WriteAllText(Path.Combine(sprites, "House1", "Table.json"), Recipe);
        // Without the atlas a texture holds the pixels of this one sprite, so whole pixel arrays
        // can be compared here and in the tests below.
        var first = new SpriteLibrary(sprites, useAtlas: false, cacheFolder: CacheFolder).Get("House1/Table");
        Assert.True(File.Exists(FileOf("House1/Table")));
        File.SetLastWriteTimeUtc(FileOf("House1/Table"), Untouched);
        // A second library has no sprites in memory, which stands for the next run of the program:
        // it has to go to the cache file.
        var next = new SpriteLibrary(sprites, useAtlas: false, cacheFolder: CacheFolder).Get("House1/Table");
        Assert.Equal(first.Texture.Pixels, next.Texture.Pixels);
        Assert.Equal(Untouched, File.GetLastWriteTimeUtc(FileOf("House1/Table")));
    }

    [Fact]
    public async Task PaintingAheadKeepsEveryRecipeWithoutAFileAndLeavesTheKeptAndTheBrokenToTheirCallers()
    {
        const string other = """{ "size": [8, 8], "shapes": [ { "shape": "circle", "center": [4, 4], "radius": 3, "fill": "#336699" } ] }""";
        var sprites = Path.Combine(folder, "Sprites");
        Directory.CreateDirectory(Path.Combine(sprites, "House1"));
        // Sets up the states a recipe can be in. Table and Chair have no cache file, Kept has a
        // current one, and Broken can't be parsed. Changed has a file painted from Recipe while
        // its JSON now holds the other recipe, so that file is out of date.
        File.WriteAllText(Path.Combine(sprites, "Table.json"), Recipe);
        File.WriteAllText(Path.Combine(sprites, "House1", "Chair.json"), other);
        File.WriteAllText(Path.Combine(sprites, "Kept.json"), Recipe);
        File.WriteAllText(Path.Combine(sprites, "Changed.json"), other);
        File.WriteAllText(Path.Combine(sprites, "Broken.json"), """{ "size": [8, """);
        Paint("Kept");
        Paint("Changed");
        File.SetLastWriteTimeUtc(FileOf("Kept"), Untouched);
        File.SetLastWriteTimeUtc(FileOf("Changed"), Untouched);

        var ahead = new SpriteLibrary(sprites, useAtlas: false, cacheFolder: CacheFolder);
        await ahead.PaintAhead(workers: 2);

        // Painting ahead passes over names that already have a file, even an out-of-date one, and
        // writes nothing for a recipe it can't parse.
        Assert.Equal(Untouched, File.GetLastWriteTimeUtc(FileOf("Kept")));
        Assert.Equal(Untouched, File.GetLastWriteTimeUtc(FileOf("Changed")));
        Assert.False(File.Exists(FileOf("Broken")));
        // The out-of-date file is painted again when the sprite is asked for, as without painting ahead.
        Assert.Equal(Fresh(other).Pixels, ahead.Get("Changed").Texture.Pixels);
        foreach (var (name, recipe) in new[] { ("Table", Recipe), ("House1/Chair", other), ("Changed", other) })
        {
            File.SetLastWriteTimeUtc(FileOf(name), Untouched);
            // Read from the file the workers wrote, not painted again.
            Assert.Equal(Fresh(recipe).Pixels, new SpriteLibrary(sprites, useAtlas: false, cacheFolder: CacheFolder).Get(name).Texture.Pixels);
            Assert.Equal(Untouched, File.GetLastWriteTimeUtc(FileOf(name)));
        }
        // The capture starts only after painting ahead has ended, so this one warning comes from
        // the look-up itself and hasn't been used up by a worker.
        using var log = new LogCapture();
        Assert.True(SpriteLibrary.IsPlaceholder(ahead.Get("Broken")));
        Assert.Contains("Broken.json' is broken", Assert.Single(log.Messages(LogLevel.Warning)), StringComparison.Ordinal);
    }

    [Fact]
    public void SpritesAskedForWhileTheyArePaintedAheadAreTheirOwnPictures()
    {
        const int count = 24;
        var sprites = Path.Combine(folder, "Sprites");
        Directory.CreateDirectory(sprites);
        var recipes = new string[count];
        for (var i = 0; i < count; i++)
        {
            // The radius runs from 4 to 27, so no two pictures are alike and one handed out under
            // another's name would be noticed. The invariant culture keeps the number valid JSON
            // in any locale.
            recipes[i] = Recipe.Replace("20.5", (4 + i).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
            File.WriteAllText(Path.Combine(sprites, "S" + i + ".json"), recipes[i]);
        }
        var library = new SpriteLibrary(sprites, useAtlas: false, cacheFolder: CacheFolder);

        // Not awaited on purpose: the look-ups below have to run while the workers are still
        // painting the same sprites.
        var ahead = library.PaintAhead(workers: 3);
        // From the end, so that the caller and the workers meet in the middle.
        for (var i = count - 1; i >= 0; i--) Assert.Equal(Fresh(recipes[i]).Pixels, library.Get("S" + i).Texture.Pixels);
        library.StopPaintingAhead();

        // The task must be finished as soon as StopPaintingAhead returns, so that call may not
        // come back while workers are still running.
        Assert.True(ahead.IsCompleted);
        // Whichever side painted a sprite, the caller or a worker, its file must be there at the
        // end.
        for (var i = 0; i < count; i++) Assert.True(File.Exists(FileOf("S" + i)), "S" + i);
    }

    /// <summary>
    /// What the disk holds for the sprite Table before it is looked up: a recipe with or without a
    /// usable cache file, a PNG, a recipe that can't be parsed, or nothing.
    /// </summary>
    public enum AheadCase
    {
        Kept,
        OutOfDate,
        Damaged,
        NotKeptYet,
        Image,
        BrokenRecipe,
        Missing,
    }

    [Theory]
    [InlineData(AheadCase.Kept)]
    [InlineData(AheadCase.OutOfDate)]
    [InlineData(AheadCase.Damaged)]
    [InlineData(AheadCase.NotKeptYet)]
    [InlineData(AheadCase.Image)]
    [InlineData(AheadCase.BrokenRecipe)]
    [InlineData(AheadCase.Missing)]
    public void ASpriteReadAheadOnAWorkerIsTheSpriteItsLookUpWouldHaveReadAndToldTheSame(AheadCase kind)
    {
        const string other = """{ "size": [8, 8], "shapes": [ { "shape": "circle", "center": [4, 4], "radius": 3, "fill": "#336699" } ] }""";
        var sprites = Path.Combine(folder, "Sprites");
        Directory.CreateDirectory(sprites);
        var recipe = Path.Combine(sprites, "Table.json");
        // Missing has no case, so nothing is written for it. Kept and NotKeptYet share a recipe
        // and differ only in whether it was painted beforehand.
        switch (kind)
        {
            case AheadCase.Kept:
            case AheadCase.NotKeptYet:
                File.WriteAllText(recipe, Recipe);
                if (kind == AheadCase.Kept) Paint("Table");
                break;
            case AheadCase.OutOfDate:
                File.WriteAllText(recipe, other);
                // Paints with the default Recipe while Table.json holds the other one, which makes
                // the kept file out of date.
                Paint("Table");
                break;
            case AheadCase.Damaged:
                File.WriteAllText(recipe, Recipe);
                Paint("Table");
                // Thirty bytes end inside the 52-byte header, so the file can't be read as a
                // picture.
                File.WriteAllBytes(FileOf("Table"), File.ReadAllBytes(FileOf("Table"))[..30]);
                break;
            case AheadCase.Image:
                File.WriteAllBytes(Path.Combine(sprites, "Table.png"), TestPng.Encode(2, 1, new byte[] { 255, 0, 0, 255, 0, 0, 255, 128 }));
                break;
            case AheadCase.BrokenRecipe:
                File.WriteAllText(recipe, """{ "size": [8, """);
                break;
        }
        // Null when the case starts without a cache file. The bytes are remembered because the
        // first look-up may replace the file.
        var before = File.Exists(FileOf("Table")) ? File.ReadAllBytes(FileOf("Table")) : null;
        if (before is not null) File.SetLastWriteTimeUtc(FileOf("Table"), Untouched);

        // The first look-up reads ahead; what it leaves on disk is saved before the plain one
        // runs, so that the two results can be compared at the end.
        var (ahead, aheadLog) = LookUp(readAhead: true);
        var kept = File.Exists(FileOf("Table")) ? File.ReadAllBytes(FileOf("Table")) : null;
        // A current file was read, not painted again; any other was written as a plain look-up writes it.
        if (kind == AheadCase.Kept) Assert.Equal(Untouched, File.GetLastWriteTimeUtc(FileOf("Table")));
        // Puts the starting file back where there was one, so the plain look-up meets the same
        // damaged, outdated or current bytes as the first.
        if (before is not null) File.WriteAllBytes(FileOf("Table"), before);
        var (plain, plainLog) = LookUp(readAhead: false);

        Assert.Equal(plain.Texture.Pixels, ahead.Texture.Pixels);
        Assert.Equal((plain.Pivot, plain.PixelsPerUnit, plain.Rect), (ahead.Pivot, ahead.PixelsPerUnit, ahead.Rect));
        Assert.Equal(kind is AheadCase.BrokenRecipe or AheadCase.Missing, SpriteLibrary.IsPlaceholder(ahead));
        // A damaged file, a broken recipe and a missing sprite cost one warning. An out-of-date
        // file, one not kept yet and an image don't, and the next check requires both ways of
        // reading to give the same text.
        Assert.Equal(kind is AheadCase.Damaged or AheadCase.BrokenRecipe or AheadCase.Missing, aheadLog.Length == 1);
        Assert.Equal(plainLog, aheadLog);
        Assert.Equal(File.Exists(FileOf("Table")) ? File.ReadAllBytes(FileOf("Table")) : null, kept);

        (Sprite Sprite, string[] Warnings) LookUp(bool readAhead)
        {
            // A library of its own for each look-up, so the second can't be answered from the
            // memory of the first.
            var library = new SpriteLibrary(sprites, useAtlas: false, cacheFolder: CacheFolder);
            using var log = new LogCapture();
            if (readAhead)
            {
                library.ReadAhead("Table");
                // Asked for twice ahead, it is still read once.
                library.ReadAhead("Table");
            }
            var sprite = library.Get("Table");
            // Cache trouble is told only after enough quiet calls, so a damaged file's warning
            // would be missing from the result without this loop.
            for (var i = 0; i <= SpritePixelCache.QuietLooksBeforeReport; i++) library.ReportCacheTrouble();
            return (sprite, log.Messages(LogLevel.Warning).ToArray());
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ManyDamagedFilesReadOverSeveralFramesAreOneWarningThatCountsThem(bool foldersInTheirPlace)
    {
        const int count = 40;
        var content = Path.Combine(folder, "Content");
        Directory.CreateDirectory(Path.Combine(content, "Sprites"));
        // The data folder lies inside the test's own folder, so the cache that ContentServices
        // sets up can be filled with bad files before the first look-up and is removed with the
        // rest.
        using var host = new HeadlessHost(new ApplicationOptions { DataFolder = Path.Combine(folder, "data") });
        var services = ContentServices.Attach(host.App, content);
        var cache = Path.Combine(folder, "data", ContentServices.SpriteCacheFolderName);
        Directory.CreateDirectory(cache);
        for (var i = 0; i < count; i++)
        {
            File.WriteAllText(Path.Combine(content, "Sprites", "S" + i + ".json"), Recipe);
            var file = Path.Combine(cache, "S" + i + SpritePixelCache.Extension);
            // A three-byte file can be replaced by a good one. A folder of the same name can be
            // neither read nor replaced, so each sprite then adds a failed write to its damaged
            // file.
            if (foldersInTheirPlace) Directory.CreateDirectory(file);
            else File.WriteAllBytes(file, new byte[] { 1, 2, 3 });
        }

        using var log = new LogCapture();
        for (var i = 0; i < count; i++)
        {
            services.Sprites.Get("S" + i);
            // A few sprites at a time with pauses between, as a loading screen and the first screens read them.
            if (i % 8 == 7) host.Step(SpritePixelCache.QuietLooksBeforeReport / 2);
        }
        Assert.Empty(log.Messages(LogLevel.Warning));
        // One step more than the quiet time, with no new look-ups, finally lets the gathered
        // trouble be told as a single warning.
        host.Step(SpritePixelCache.QuietLooksBeforeReport + 1);

        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains(count + " damaged file(s)", warning, StringComparison.Ordinal);
        // The count of paintings that could not be kept may appear only when folders block the
        // files; plain damaged files are replaced and add no such part.
        Assert.Equal(foldersInTheirPlace, warning.Contains(count + " painting(s) could not be kept", StringComparison.Ordinal));
    }

    /// <summary>
    /// Works on a copy, so the caller's array stays as it was. XOR with a value other than zero is
    /// certain to change the byte, whatever it held.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }
}
