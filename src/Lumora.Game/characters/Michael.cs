using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Places;

namespace Lumora.Game.Characters;

/// <summary>
/// Michael: he wanders among the places marked <see cref="WanderMark"/>, and when no place is asked
/// for, his needs keep to the places at or below <see cref="HighestNeedPlace"/> (the last candidate
/// is never dropped, so he always finds one when any exists).
/// </summary>
public class Michael : Character
{
    public const string WanderMark = "MichaelPoint";

    /// <summary>The highest y of a place his undirected needs may pick.</summary>
    public const float HighestNeedPlace = -4f;

    private static readonly Func<PointOfInterest, bool> isUndesired =
        place => !place.IsAlive() || place.Transform.Position.Y > HighestNeedPlace;

    public override void OnStart()
    {
        if (GetComponent<RandomWalk>() is { } walk) walk.pointsMark = WanderMark;
    }

    public override PointOfInterest? GetPointForNeed(string? placemark, string? desiredPoint) =>
        PointOfInterest.Random(placemark, SceneObject.Name, desiredPoint, isUndesired);
}
