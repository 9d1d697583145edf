using System.Globalization;
using System.Text;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Storage;

namespace Lumora.TestSupport;

/// <summary>
/// The data folder's writers in a process under a real file-size limit of <see cref="Limit"/>
/// bytes, its signal ignored as the game ignores it: a replaced file and a kept sprite, each larger
/// than the limit. Prints what each write did and every log line.
/// </summary>
public static class LimitedWrites
{
    public const int Limit = 64 * 1024;

    public const string KeptName = "kept.bin";

    public static void Run(string folder)
    {
        FileSizeLimits.IgnoreSignal();
        FileSizeLimits.Set(Limit, hard: true);
        using var log = new LogCapture();
        try
        {
            DataFiles.Replace(folder, Path.Combine(folder, KeptName), new byte[Limit * 4]);
            Console.WriteLine("replaced");
        }
        catch (IOException e)
        {
            Console.WriteLine("refused: " + e.Message);
        }
        var cache = new SpritePixelCache(Path.Combine(folder, "SpriteCache"));
        var recipe = Confetti();
        var painted = cache.Paint("Confetti", recipe, SpriteRecipeReader.Parse(recipe));
        for (var i = 0; i <= SpritePixelCache.QuietLooksBeforeReport; i++) cache.ReportTrouble();
        Console.WriteLine("painted " + painted.Width.ToString(CultureInfo.InvariantCulture) + "x" + painted.Height.ToString(CultureInfo.InvariantCulture));
        foreach (var line in log.AllMessages) Console.WriteLine("log: " + line);
    }

    // Many small circles of many colours: pixels that compress to far more than the limit.
    private static string Confetti()
    {
        var random = new Random(7);
        var text = new StringBuilder("{ \"size\": [600, 600], \"shapes\": [");
        for (var i = 0; i < 800; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(CultureInfo.InvariantCulture, $"{{ \"shape\": \"circle\", \"center\": [{random.Next(600)}, {random.Next(600)}], \"radius\": {random.Next(2, 30)}, \"fill\": \"#{random.Next(0x1000000):X6}\" }}");
        }
        return text.Append("] }").ToString();
    }
}
