using Lumora.Engine.Audio;
using Lumora.Engine.Hosting;

namespace Lumora.Game.Tests.Presentation.Audio;

/// <summary>A headless application and silent clips of chosen lengths; frames are 1/30 s.</summary>
internal sealed class AudioFixture : IDisposable
{
    public const int Rate = 1000;

    public HeadlessHost Host { get; } = new();

    /// <summary>A silent mono clip of <paramref name="seconds"/>.</summary>
    public static AudioClip Clip(string name, float seconds = 1f) => new(name, Rate, 1, new float[(int)(seconds * Rate)]);

    public void Dispose() => Host.Dispose();
}
