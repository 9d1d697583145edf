namespace Lumora.Game.Presentation.Cameras;

/// <summary>Clamped interpolation for the camera's elastic borders.</summary>
internal static class Smoothing
{
    /// <summary>Linear interpolation with the factor clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
