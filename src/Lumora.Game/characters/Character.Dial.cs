using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Widgets;

namespace Lumora.Game.Characters;

public partial class Character
{
    /// <summary>How far, in world units, the need dial's lower edge stays above the top of its figure.</summary>
    public const float DialGap = 0.08f;

    /// <summary>
    /// The figure the need dial sits above: the character's own skeleton (the baby's, while the
    /// mother carries it, is hers). Null leaves the dial where it was put.
    /// </summary>
    protected virtual Renderer? DialFigure => animator.IsAlive() ? animator.skeletonAnimation : null;

    // A place's dial position serves whoever takes the place, a child as well as a tall man, so
    // only its side comes from the place: the height comes from the figure, every frame, so that
    // sitting down or being carried keeps the dial just above the head.
    protected override void LateUpdate()
    {
        if (needTimer.IsAlive() && needTimer.SceneObject.ActiveInHierarchy) KeepAboveFigure(needTimer);
    }

    private void KeepAboveFigure(TimerUI dial)
    {
        if (DialFigure is not { } figure || !figure.TryGetWorldBounds(out var head)) return;
        var position = dial.Transform.Position;
        position.Y = head.Y + head.Height + DialGap + DialHalfHeight(dial);
        dial.Transform.Position = position;
    }

    // Half the dial's height at its full size: its own scale only plays the appear animation.
    private static float DialHalfHeight(TimerUI dial)
    {
        var face = dial.backSprite.IsAlive() && dial.backSprite.Sprite is not null ? dial.backSprite : dial.timerSprite;
        if (!face.IsAlive() || face.Sprite is not { } sprite) return 0f;
        var parentScale = dial.Transform.Parent is { } parent ? MathF.Abs(parent.LossyScale.Y) : 1f;
        return sprite.WorldSize.Y * MathF.Abs(face.Transform.LocalScale.Y) * parentScale / 2f;
    }
}
