using System.Numerics;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>What the autoplayer does next: tap a point of the world, press a drop button of the HUD, or wait.</summary>
public readonly record struct PlayerAction(PlayerAction.Kind kind, Vector3 world, string why)
{
    public enum Kind
    {
        Wait,
        Tap,
        DropLeft,
        DropRight,
    }

    public static PlayerAction Wait(string why) => new(Kind.Wait, default, why);

    public static PlayerAction Tap(Vector3 world, string why) => new(Kind.Tap, world, why);
}
