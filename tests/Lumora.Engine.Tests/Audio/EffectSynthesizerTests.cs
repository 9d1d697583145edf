/*
 * Renders effect recipes straight to samples, with no host or output, and judges them by
 * measurement. Frequency estimates pitch from sign changes and Peak finds the loudest sample; both
 * take a window in seconds and turn it into indices with the same Rate the recipes are rendered
 * at. The remaining tests compare lengths, whole sample arrays or the error raised for a bad
 * parameter.
 */
using Lumora.Engine.Audio;

namespace Lumora.Engine.Tests.Audio;

public class EffectSynthesizerTests
{
    private const int Rate = 22050;

    [Theory]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Noise)]
    public void EveryWaveFillsItsDurationWithinFullScale(Waveform wave)
    {
        // Sustain and decay add up to 0.3 s but the duration is 0.25 s, so the sound is cut while
        // still decaying. Full volume with added noise and vibrato strains the -1 to 1 limit.
        var recipe = new EffectRecipe
        {
            Wave = wave, Attack = 0, Sustain = 0.2f, Decay = 0.1f, Duration = 0.25f, StartFrequency = 3000, EndFrequency = 9000,
            VibratoDepth = 0.3f, VibratoSpeed = 40, Noise = 0.5f, Volume = 1f,
        };
        var samples = recipe.Render("w", Rate).Samples.ToArray();

        // 0.25 × 22050 is 5512.5, which Math.Round takes to the even 5512, so the length must be
        // rounded in the same way.
        Assert.Equal((int)Math.Round(0.25 * Rate), samples.Length);
        Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(samples.Max(Math.Abs) > 0.3f, "the sound is audible");
        // Cut short of its envelope, the sound still fades out instead of ending in a click.
        Assert.True(Math.Abs(samples[^1]) < 0.01f);
    }

    [Fact]
    public void WithoutADurationTheClipLastsItsEnvelope()
    {
        var clip = new EffectRecipe { Attack = 0.01f, Sustain = 0.02f, Decay = 0.07f }.Render("e", Rate);
        // 0.01 + 0.02 + 0.07 s make 0.1 s, or 2205 frames.
        Assert.Equal((int)Math.Round(0.1 * Rate), clip.FrameCount);
    }

    [Fact]
    public void TheSameRecipeGivesTheSameSamplesAndTheSeedChangesNoise()
    {
        var recipe = new EffectRecipe { Wave = Waveform.Noise, StartFrequency = 2000, Noise = 0.4f, Seed = 4 };
        // The two renders differ in name only, so the name must not influence the noise.
        Assert.Equal(recipe.Render("a", Rate).Samples.ToArray(), recipe.Render("b", Rate).Samples.ToArray());
        Assert.NotEqual(recipe.Render("a", Rate).Samples.ToArray(), (recipe with { Seed = 5 }).Render("a", Rate).Samples.ToArray());
    }

    [Fact]
    public void PitchFollowsTheGlideAndTheNotes()
    {
        // One second of sine: the first half glides 200 → 400 Hz over the slide, the second
        // half plays the same at twice the frequency (notes [1, 2]).
        var recipe = new EffectRecipe
        {
            Wave = Waveform.Sine, Attack = 0, Sustain = 1, Decay = 0, StartFrequency = 200, EndFrequency = 400, Slide = 0.1f,
            Notes = new[] { 1f, 2f }, Volume = 1,
        };
        var s = recipe.Render("glide", Rate).Samples;

        // The window opens after the 0.1 s slide and closes before the second note at 0.5 s, so it
        // sees only the settled 400 Hz. The second note doubles that to 800.
        Assert.InRange(Frequency(s, 0.15, 0.45), 390, 410);
        Assert.InRange(Frequency(s, 0.55, 0.95), 780, 820);
    }

    [Fact]
    public void TheEnvelopeRisesHoldsAndFallsToSilence()
    {
        var recipe = new EffectRecipe { Wave = Waveform.Square, StartFrequency = 500, Attack = 0.1f, Sustain = 0.1f, Decay = 0.1f, Duration = 0.4f, Volume = 0.8f };
        var s = recipe.Render("env", Rate).Samples;

        // An even rise over 0.1 s would reach a fifth of 0.8, or 0.16, after 0.02 s, just under
        // the limit.
        Assert.True(Peak(s, 0, 0.02) < 0.2f);
        Assert.InRange(Peak(s, 0.1, 0.2), 0.75f, 0.8f);
        // The envelope ends at 0.3 s while the duration is 0.4 s, and the remainder must be
        // exactly zero.
        Assert.Equal(0f, Peak(s, 0.31, 0.4));
    }

    [Theory]
    [InlineData("attack", -1f)]
    [InlineData("volume", 1.5f)]
    [InlineData("startFrequency", 0f)]
    [InlineData("notes", 0f)]
    public void OutOfRangeParametersAreRejectedByName(string field, float value)
    {
        // The bad note stands second, behind a valid one, so checking only the first entry would
        // not be enough.
        var recipe = field switch
        {
            "attack" => new EffectRecipe { Attack = value },
            "volume" => new EffectRecipe { Volume = value },
            "startFrequency" => new EffectRecipe { StartFrequency = value },
            _ => new EffectRecipe { Notes = new[] { 1f, value } },
        };
        var e = Assert.Throws<InvalidDataException>(() => recipe.Render("bad", Rate));
        Assert.Contains("'" + field + "'", e.Message);
    }

    /// <summary>
    /// A wave changes sign twice per cycle, so half the changes divided by the seconds gives hertz:
    /// 240 changes in 0.3 s are 400 Hz. This holds for a single clean tone, with the window inside
    /// the samples and longer than zero.
    /// </summary>
    internal static double Frequency(ReadOnlySpan<float> s, double from, double to)
    {
        var a = (int)(from * Rate);
        var b = (int)(to * Rate);
        var crossings = 0;
        for (var i = a + 1; i < b; i++)
            if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
        return crossings / 2.0 / (to - from);
    }

    /// <summary>
    /// The window's end is cut to the samples there are, and a window without samples gives 0.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> s, double from, double to)
    {
        var peak = 0f;
        for (var i = (int)(from * Rate); i < Math.Min(s.Length, (int)(to * Rate)); i++) peak = Math.Max(peak, Math.Abs(s[i]));
        return peak;
    }
}
