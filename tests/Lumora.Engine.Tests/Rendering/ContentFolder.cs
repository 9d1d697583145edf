/*
 * Walks up from the running test's base directory to the nearest content folder that has Sprites
 * in it, and throws once the root is passed.
 */
namespace Lumora.Engine.Tests.Rendering;

/// <summary>Finds the repository's content folder from the test's output folder.</summary>
internal static class ContentFolder
{
    public static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            // Asking for Sprites passes over unrelated folders named content.
            if (Directory.Exists(Path.Combine(candidate, "Sprites"))) return candidate;
        }
        throw new DirectoryNotFoundException("No content folder above " + AppContext.BaseDirectory);
    }
}
