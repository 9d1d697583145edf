namespace Lumora.Game.Story.Variables;

/// <summary>
/// The value types a story variable may hold, by the names stored in its <c>type</c>. Only these
/// resolve: a content file never makes the game build an arbitrary type from its name.
/// </summary>
internal static class StoryTypes
{
    private static readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal)
    {
        [typeof(int).FullName!] = typeof(int),
        [typeof(long).FullName!] = typeof(long),
        [typeof(float).FullName!] = typeof(float),
        [typeof(double).FullName!] = typeof(double),
        [typeof(bool).FullName!] = typeof(bool),
        [typeof(string).FullName!] = typeof(string),
    };

    public static string Names { get; } = string.Join(", ", byName.Keys);

    public static Type? Find(string? name) => name is not null && byName.TryGetValue(name, out var type) ? type : null;
}
