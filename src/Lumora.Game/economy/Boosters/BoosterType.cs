namespace Lumora.Game.Economy.Boosters;

/// <summary>The booster kinds; the number is the booster's index in stored keys, signal payloads and lists.</summary>
public enum BoosterType
{
    SpeedBooster = 0,
    DoubleHappyBooster = 1,
    TimeBooster = 2,
    LampBooster = 3,
    MusicBooster = 4,
    InfinityLife = 5,
}
