using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Presentation.Rendering;

namespace Lumora.Game.Presentation.Effects;

/// <summary>
/// A flash cross-fade from an old look (<see cref="sr1"/>) to a new one (<see cref="sr2"/>) driven
/// by one animated value, <see cref="state"/> from 0 to 1: the old sprite swells slightly and
/// flashes white, the new one fades in over it, the old one fades out and shrinks back, and the new
/// one settles from 1.1 to its own size. The flash is the "_FlashAmount" effect value of
/// <see cref="mat1"/> and <see cref="mat2"/> (the two renderers themselves when not set). Applied
/// only when <see cref="state"/> changes (and on the first frame).
/// </summary>
public sealed class TransitionEffect3 : Component
{
    public const string FlashAmount = "_FlashAmount";

    public ISpriteRendererView? sr1;

    public ISpriteRendererView? sr2;

    public float state;

    public ISpriteRendererView? mat1;

    public ISpriteRendererView? mat2;

    /// <summary>End of the swell of the old look.</summary>
    public float p1 = 0.1f;

    /// <summary>End of the fade-in of the new look.</summary>
    public float p2 = 0.5f;

    /// <summary>End of the fade-out of the old look.</summary>
    public float p3 = 0.9f;

    [NonSerialized]
    public float scale1 = 1f;

    [NonSerialized]
    public float scale2 = 1f;

    // Never equal to a state, so the first frame applies the authored one.
    [NonSerialized]
    public float prevState = -1f;

    protected override void Update()
    {
        if (sr1 is null || sr2 is null) return;
        mat1 ??= sr1;
        mat2 ??= sr2;
        if (state == prevState) return;
        prevState = state;
        mat1.SetFloat(FlashAmount, state);
        mat2.SetFloat(FlashAmount, 1f - state);
        if (state < p1)
        {
            Show(sr1, true);
            Show(sr2, false);
            var f = Share(state, 0f, p1);
            mat1.SetFloat(FlashAmount, Lerp(0f, 0.1f, f));
            scale1 = 1f + 0.1f * f;
        }
        else if (state < p2)
        {
            Show(sr1, true);
            Show(sr2, true);
            var f = Share(state, p1, p2);
            mat1.SetFloat(FlashAmount, 0.1f);
            mat2.SetFloat(FlashAmount, Lerp(1f, 0.1f, f));
            sr2.Alpha = Math.Clamp(2f * f, 0f, 1f);
            scale1 = 1.1f;
            scale2 = Lerp(1f, 1.1f, f);
        }
        else if (state < p3)
        {
            Show(sr1, true);
            Show(sr2, true);
            var h = Share(state, p2, p3);
            mat2.SetFloat(FlashAmount, 0.1f);
            mat1.SetFloat(FlashAmount, Lerp(0.1f, 1f, h));
            sr1.Alpha = Lerp(1f, 0f, 2f * h - 1f);
            scale1 = Lerp(1.1f, 1f, h);
            scale2 = 1.1f;
        }
        else
        {
            Show(sr1, false);
            Show(sr2, true);
            var h = Share(state, p3, 1f);
            mat2.SetFloat(FlashAmount, Lerp(0.1f, 0f, h));
            scale2 = 1f + 0.1f * (1f - h);
        }
        sr1.SceneObject.Transform.LocalScale = Vector3.One * scale1;
        sr2.SceneObject.Transform.LocalScale = Vector3.One * scale2;
    }

    private static void Show(ISpriteRendererView r, bool on) => r.SceneObject.SetActive(on);

    // Where value lies between from and to, 0..1; a phase of no length counts as done.
    private static float Share(float value, float from, float to) => to > from ? Math.Clamp((value - from) / (to - from), 0f, 1f) : 1f;

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
