using Lumora.Game.Characters.Places;

namespace Lumora.Game.Characters;

/// <summary>The cat: it wanders among the places marked <see cref="WanderMark"/>.</summary>
public class Cat : Character
{
    public const string WanderMark = "CatPoint";

    public override void OnStart()
    {
        if (GetComponent<RandomWalk>() is { } walk) walk.pointsMark = WanderMark;
    }
}
