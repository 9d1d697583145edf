/*
 * Synthesises a short effect in one pass over its frames. Each frame works out a pitch from its
 * time (slide, then note step, then vibrato), samples the oscillator at a running phase, blends in
 * white noise and applies an attack, sustain and decay envelope. Phase carries over between
 * frames, so a changing pitch bends the wave without a jump.
 */
namespace Lumora.Engine.Audio;

/// <summary>Renders an <see cref="EffectRecipe"/> into a mono clip.</summary>
internal static class EffectSynthesizer
{
    // A cut-off sound still ends smoothly: the last few milliseconds fade out.
    private const float EndFadeSeconds = 0.005f;

    public static AudioClip Render(EffectRecipe recipe, string name, int sampleRate)
    {
        recipe.Validate();
        var total = recipe.TotalSeconds;
        var frames = Math.Max(1, (int)Math.Round(total * sampleRate));
        var samples = new float[frames];
        var noise = new NoiseSource(recipe.Seed);
        // Seeded apart from the oscillator's source, so blending noise in leaves the oscillator's
        // own draws alone.
        var white = new NoiseSource(recipe.Seed ^ 0x5bd1e995);

        var f0 = (double)recipe.StartFrequency;
        var ratio = (recipe.EndFrequency ?? recipe.StartFrequency) / f0;
        var slide = recipe.Slide ?? total;
        var notes = recipe.Notes is { Count: > 1 } n ? n : null;
        var attack = recipe.Attack;
        var sustainEnd = attack + recipe.Sustain;
        var envelopeEnd = sustainEnd + recipe.Decay;
        // The end fade applies only if the envelope outlasts the clip; otherwise the threshold is
        // out of reach.
        var fadeFrom = envelopeEnd > total ? total - EndFadeSeconds : float.MaxValue;
        var phase = 0.0;

        for (var i = 0; i < frames; i++)
        {
            var t = (double)i / sampleRate;
            var glide = slide > 0 ? Math.Min(1, t / slide) : 1;
            // The slide is even in pitch, not in hertz: from 440 to 880, halfway gives 440 ×
            // 2^0.5, about 622.
            var f = f0 * Math.Pow(ratio, glide);
            // With 4 notes over 0.4 s, t = 0.25 gives 2.5, so index 2.
            if (notes is not null) f *= notes[Math.Min(notes.Count - 1, (int)(t / total * notes.Count))];
            if (recipe.VibratoDepth > 0) f *= 1 + recipe.VibratoDepth * Math.Sin(2 * Math.PI * recipe.VibratoSpeed * t);
            var increment = Math.Min(Oscillator.MaxIncrement, f / sampleRate);

            var v = Oscillator.Sample(recipe.Wave, phase, increment, ref noise);
            if (recipe.Noise > 0) v = v * (1 - recipe.Noise) + white.White() * recipe.Noise;
            phase = Oscillator.Advance(phase, increment, ref noise);

            float envelope;
            if (t < attack) envelope = (float)(t / attack);
            else if (t < sustainEnd) envelope = 1f;
            else if (t < envelopeEnd)
            {
                // A squared fall sounds like a struck thing dying away rather than a ramp.
                var rest = 1 - (float)((t - sustainEnd) / recipe.Decay);
                envelope = rest * rest;
            }
            else envelope = 0f;
            if (t > fadeFrom) envelope *= Math.Max(0f, (float)((total - t) / EndFadeSeconds));

            samples[i] = Math.Clamp(v * envelope * recipe.Volume, -1f, 1f);
        }
        return new AudioClip(name, sampleRate, 1, samples);
    }
}
