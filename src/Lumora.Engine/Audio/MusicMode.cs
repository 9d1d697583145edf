namespace Lumora.Engine.Audio;

/// <summary>The scale a music loop is written in.</summary>
public enum MusicMode
{
    Major = 0,

    /// <summary>The natural minor scale.</summary>
    Minor = 1,
}
