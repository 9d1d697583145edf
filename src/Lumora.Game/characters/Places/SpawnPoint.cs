using Lumora.Engine.Scenes;

namespace Lumora.Game.Characters.Places;

/// <summary>A spot where a character appears; the characters module chooses among them.</summary>
public sealed class SpawnPoint : Component
{
    /// <summary>The character the spot is kept for; empty for any.</summary>
    public string mark = "";
}
