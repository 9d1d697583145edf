namespace Lumora.Game.Levels.Screens;

/// <summary>What a card of the map stands for.</summary>
public enum StatusCardType
{
    /// <summary>A house (a chapter) that can be played.</summary>
    House = 0,

    /// <summary>A separator that starts a season.</summary>
    Season = 1,
}
