using System.Diagnostics;
using Lumora.Engine.Content;
using Lumora.Engine.Rendering;

namespace Lumora.Bench;

/// <summary>
/// Painting every shipped sprite recipe: once in a fresh process (what a first start pays,
/// the code not yet warm) and then warm, each recipe read and rasterised anew.
/// </summary>
internal static class SpriteBench
{
    public static void Run(bool smoke, List<(string, string, string)> report)
    {
        var content = ContentRoot.Find();
        if (content is null)
        {
            report.Add(("painting every sprite recipe", "no content/ folder", ""));
            return;
        }
        var folder = Path.Combine(content, "Sprites");
        var recipes = Directory.EnumerateFiles(folder, "*" + SpriteLibrary.RecipeExtension, SearchOption.AllDirectories)
            .Select(path => SpriteRecipeReader.Parse(File.ReadAllText(path), image => TextureLoader.LoadFile(Path.Combine(Path.GetDirectoryName(path)!, image))))
            .ToList();
        var first = Paint(recipes);
        var runs = smoke ? 1 : 5;
        var warm = new List<double>(runs);
        for (var i = 0; i < runs; i++) warm.Add(Paint(recipes));
        report.Add(($"painting the {recipes.Count} sprite recipes, first (ms)", EngineBench.F(first), "(no target)"));
        report.Add(($"painting the {recipes.Count} sprite recipes, warm median (ms)", EngineBench.F(Program.Percentile(warm, 0.5)), "(no target)"));
    }

    private static double Paint(List<SpriteRecipe> recipes)
    {
        var t0 = Stopwatch.GetTimestamp();
        foreach (var recipe in recipes) SpriteRasterizer.Rasterize(recipe, "Bench");
        return Program.Micros(Stopwatch.GetTimestamp() - t0) / 1000;
    }
}
