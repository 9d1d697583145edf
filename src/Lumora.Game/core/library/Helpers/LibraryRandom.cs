using System.Diagnostics.CodeAnalysis;

namespace Lumora.Game.Core.Library.Helpers;

/// <summary>
/// The random source of the foundation library (weighted pools, ranges). Tests and replays set a
/// seeded <see cref="Random"/>; main thread only once a non-shared source is set.
/// </summary>
public static class LibraryRandom
{
    private static Random source = Random.Shared;

    /// <summary>The source in use; setting null restores the shared default.</summary>
    [AllowNull]
    public static Random Source
    {
        get => source;
        set => source = value ?? Random.Shared;
    }

    /// <summary>A uniformly distributed number from 0 to 1, both ends included.</summary>
    public static double NextInclusive(Random random) => random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
}
