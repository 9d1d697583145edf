using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Desktop.Demo;

/// <summary>PLACEHOLDER with <see cref="DemoScene"/>: fills the dial's arc over four seconds, flashing as it restarts, with a shine crossing it.</summary>
public sealed class DemoMotion : Component
{
    private SpriteRenderer? arc;
    private float elapsed;

    protected override void Start() => arc = SceneObject.Find("Arc")?.GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        if (arc is null) return;
        elapsed += Time.DeltaTime;
        var progress = elapsed / 4f % 1f;
        arc.Arc2 = 360f - progress * 360f;
        arc.FlashAmount = MathF.Max(0f, 1f - progress * 8f);
        arc.ShineWidth = 0.35f;
        arc.ShineLocation = elapsed / 1.5f % 1f;
        arc.ShineColor = Color.White.WithAlpha(0.7f);
    }
}
