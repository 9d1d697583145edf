/*
 * Renders a music recipe by adding notes into one shared sample buffer. Rendering validates the
 * recipe, resolves its chords to semitone offsets, and writes pad, bass, arpeggio and hats bar by
 * bar; the lead follows over the whole loop, since its melody is one array of steps, either parsed
 * from text or made up from a seed. Every part ends in the ring's note writer, which shapes, wraps
 * and adds. Scaling to the recipe's volume comes last because it needs the peak of the finished
 * mix.
 */
namespace Lumora.Engine.Audio;

/// <summary>
/// Renders a <see cref="MusicRecipe"/> into one seamless mono loop. Time runs on a grid of eighth
/// notes; every note is written into a ring the length of the loop, so a release that rings past
/// the end is heard at the start.
/// </summary>
internal static class MusicSynthesizer
{
    /// <summary>
    /// The lead's echo offsets (3 and 6 steps) and the hats' odd steps rely on a step being an
    /// eighth note.
    /// </summary>
    private const int StepsPerBeat = 2;
    /// <summary>
    /// Both markers are negative, so a step of 0 or more is a note.
    /// </summary>
    private const int Rest = -1;
    private const int Hold = -2;

    // The lowest note of each part's usual range (its octave shift moves it), in MIDI numbers.
    private const int PadLow = 55;
    private const int BassLow = 40;
    private const int LeadLow = 67;
    private const int ArpeggioLow = 60;
    private const double HatFrequency = 7000;

    /// <summary>
    /// The voices are templates: rendering swaps in the recipe's wave for each part except the
    /// hats, which keep noise.
    /// </summary>
    private static readonly Instrument padVoice = new(Waveform.Sine, Attack: 0.35, Decay: 1.2, Sustain: 0.7, Release: 0.9, Detune: 0.0018);
    private static readonly Instrument bassVoice = new(Waveform.Triangle, Attack: 0.012, Decay: 0.35, Sustain: 0.5, Release: 0.12);
    private static readonly Instrument leadVoice = new(Waveform.Triangle, Attack: 0.02, Decay: 0.3, Sustain: 0.6, Release: 0.2, VibratoDepth: 0.004, VibratoSpeed: 5, VibratoDelay: 0.2);
    private static readonly Instrument pluckVoice = new(Waveform.Sine, Attack: 0.004, Decay: 0.16, Sustain: 0, Release: 0.06);
    private static readonly Instrument hatVoice = new(Waveform.Noise, Attack: 0.001, Decay: 0.025, Sustain: 0, Release: 0.01);
    /// <summary>
    /// Indices into root, third, fifth and octave. The six-step cycle restarts with each bar, so
    /// eight steps play 0 1 2 3 2 1 0 1.
    /// </summary>
    private static readonly int[] arpeggioPattern = { 0, 1, 2, 3, 2, 1 };

    /// <summary>Changes whenever the same recipe would render other samples, so kept renders of it are made again.</summary>
    public const int Version = 1;

    public static AudioClip Render(MusicRecipe recipe, string name, int sampleRate) => new(name, sampleRate, 1, RenderSamples(recipe, sampleRate));

    /// <summary>The frames the loop of <paramref name="recipe"/> lasts at <paramref name="sampleRate"/>, known without rendering it.</summary>
    public static int FrameCount(MusicRecipe recipe, int sampleRate) => Math.Max(1, (int)Math.Round(recipe.LoopSeconds * sampleRate));

    /// <summary>The mono samples of the loop, <see cref="FrameCount"/> of them.</summary>
    public static float[] RenderSamples(MusicRecipe recipe, int sampleRate)
    {
        // Comes first because the steps below rely on its limits, such as at least one chord and a
        // tempo above zero.
        recipe.Validate();
        var tonic = MusicTheory.PitchClass(recipe.Key);
        var beat = 60.0 / recipe.Tempo;
        var step = beat / StepsPerBeat;
        var stepsPerBar = recipe.BeatsPerBar * StepsPerBeat;
        var bars = recipe.Bars;
        var ring = new Ring(new float[FrameCount(recipe, sampleRate)], sampleRate);
        var chords = new int[recipe.Chords.Count][];
        // Chords are semitones above the tonic, not pitches; each part adds the tonic and places
        // the tones in its own range.
        for (var i = 0; i < chords.Length; i++) chords[i] = MusicTheory.Chord(recipe.Chords[i], recipe.Mode);
        // One source is passed by reference through the notes, so reordering the parts can change
        // the noise a note gets.
        var noise = new NoiseSource(recipe.MelodySeed ^ 0x2545F491);

        for (var bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % chords.Length];
            var start = bar * recipe.BeatsPerBar * beat;
            var barLength = recipe.BeatsPerBar * beat;

            if (recipe.Pad.Volume > 0)
            {
                var low = PadLow + 12 * recipe.Pad.Octave;
                foreach (var tone in chord)
                    ring.Note(start, barLength, MusicTheory.Frequency(Place(tonic + tone, low)), recipe.Pad.Volume * 0.5f, padVoice with { Wave = recipe.Pad.Wave }, ref noise);
            }

            if (recipe.Bass.Volume > 0)
            {
                var low = BassLow + 12 * recipe.Bass.Octave;
                var voice = bassVoice with { Wave = recipe.Bass.Wave };
                var half = recipe.BeatsPerBar / 2;
                var split = recipe.BeatsPerBar >= 4;
                // From four beats up the bar is split between root and fifth, the odd beat going
                // to the fifth: five beats give 2 + 3. Shorter bars hold the root throughout. The
                // gate closes 60 ms early so the release is under way when the next note starts.
                var rootLength = (split ? half : recipe.BeatsPerBar) * beat - 0.06;
                ring.Note(start, rootLength, MusicTheory.Frequency(Place(tonic + chord[0], low)), recipe.Bass.Volume, voice, ref noise);
                if (split)
                    ring.Note(start + half * beat, (recipe.BeatsPerBar - half) * beat - 0.06, MusicTheory.Frequency(Place(tonic + chord[2], low)), recipe.Bass.Volume * 0.85f, voice, ref noise);
            }

            if (recipe.Arpeggio.Volume > 0)
            {
                var root = Place(tonic + chord[0], ArpeggioLow + 12 * recipe.Arpeggio.Octave);
                // Measured from the placed root, so the figure rises from it instead of folding
                // into one octave as the pad does. A seventh, if the chord has one, is not played
                // here.
                var tones = new[] { 0, chord[1] - chord[0], chord[2] - chord[0], 12 };
                var voice = pluckVoice with { Wave = recipe.Arpeggio.Wave };
                for (var s = 0; s < stepsPerBar; s++)
                {
                    var midi = root + tones[arpeggioPattern[s % arpeggioPattern.Length]];
                    ring.Note(start + s * step, step * 0.8, MusicTheory.Frequency(midi), recipe.Arpeggio.Volume * 0.6f, voice, ref noise);
                }
            }

            if (recipe.Hats > 0)
                for (var s = 1; s < stepsPerBar; s += 2)
                    ring.Note(start + s * step, 0.02, HatFrequency, recipe.Hats * 0.25f, hatVoice, ref noise);
        }

        if (recipe.Lead.Volume > 0)
        {
            var totalSteps = bars * stepsPerBar;
            var melody = recipe.Melody is null ? MakeMelody(recipe, chords, tonic, stepsPerBar) : Fill(ParseMelody(recipe.Melody), totalSteps);
            var voice = leadVoice with { Wave = recipe.Lead.Wave };
            for (var i = 0; i < totalSteps; i++)
            {
                // Rests are silent and holds were already counted into the note before them, so
                // only notes start here. A hold that follows a rest stays silent.
                if (melody[i] < 0) continue;
                // Counting stops at the loop's end, so a note is not lengthened by holds at the
                // start; only its release and echoes cross the seam.
                var length = 1;
                while (i + length < totalSteps && melody[i + length] == Hold) length++;
                // In a 4-beat bar, step 0 gets full level, steps 2, 4 and 6 get 0.9 and the odd
                // ones 0.8.
                var accent = i % stepsPerBar == 0 ? 1f : i % StepsPerBeat == 0 ? 0.9f : 0.8f;
                var gain = recipe.Lead.Volume * accent;
                // At 90 beats per minute a step is 0.333 s, so a one-step note is gated for about
                // 0.293 s.
                var gate = Math.Max(step * 0.5, length * step - 0.04);
                var frequency = MusicTheory.Frequency(melody[i]);
                ring.Note(i * step, gate, frequency, gain, voice, ref noise);
                if (recipe.Echo > 0)
                {
                    // Echoes fall three and six steps later; at an echo of 0.25 they have 0.25 and
                    // 0.0625 of the note's gain. Starts past the loop's end wrap round in the
                    // ring.
                    ring.Note((i + 3) * step, gate, frequency, gain * recipe.Echo, voice, ref noise);
                    ring.Note((i + 6) * step, gate, frequency, gain * recipe.Echo * recipe.Echo, voice, ref noise);
                }
            }
        }

        return ring.Normalized(recipe.Volume);
    }

    /// <summary>Reads a written melody into eighth-note steps: MIDI numbers, <see cref="Rest"/> and <see cref="Hold"/>.</summary>
    public static int[] ParseMelody(string text)
    {
        // "C5 - . E5" becomes 72, Hold, Rest, 76. Validation also calls this method, only for the
        // exceptions it throws.
        var steps = new List<int>();
        foreach (var token in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            switch (token)
            {
                case "|":
                    // Moves on to the next token without adding a step, so bar lines take no time
                    // and are not checked against the bar length.
                    continue;
                case ".":
                    steps.Add(Rest);
                    break;
                case "-":
                    steps.Add(steps.Count == 0 ? Rest : Hold);
                    break;
                default:
                    try
                    {
                        steps.Add(MusicTheory.Note(token));
                    }
                    catch (InvalidDataException e)
                    {
                        throw new InvalidDataException("'melody': " + e.Message, e);
                    }
                    break;
            }
        }
        // Also guarantees a non-empty result, which the modulo in Fill needs.
        if (!steps.Exists(s => s >= 0)) throw new InvalidDataException("'melody' holds no notes: leave it out to have one made up.");
        return steps.ToArray();
    }

    /// <summary>
    /// Repeats the written steps and cuts the last pass at the loop's end: 6 steps over 16 play
    /// twice in full, then the first 4. Repeats are not aligned to bars.
    /// </summary>
    private static int[] Fill(int[] written, int totalSteps)
    {
        var steps = new int[totalSteps];
        for (var i = 0; i < totalSteps; i++) steps[i] = written[i % written.Length];
        if (steps[0] == Hold) steps[0] = Rest;
        return steps;
    }

    /// <summary>
    /// Makes up a melody: two rhythms that phrases of four bars use as A B A and an ending, chord
    /// tones on the beats, steps of the scale between them, and each phrase closing on the root or
    /// third of its chord.
    /// </summary>
    private static int[] MakeMelody(MusicRecipe recipe, int[][] chords, int tonic, int stepsPerBar)
    {
        // Rhythms and pitches draw from this one source in turn, so adding, removing or moving a
        // draw changes the melody of existing seeds, and Version must then change.
        var random = new NoiseSource(recipe.MelodySeed);
        var bars = recipe.Bars;
        var steps = new int[bars * stepsPerBar];
        // Needed because the default 0 would count as a note.
        Array.Fill(steps, Rest);
        var rhythmA = Rhythm(ref random, stepsPerBar, recipe.MelodyDensity);
        var rhythmB = Rhythm(ref random, stepsPerBar, recipe.MelodyDensity);

        var center = Place(tonic, LeadLow + 12 * recipe.Lead.Octave);
        var scale = MusicTheory.Scale(recipe.Mode);
        var notes = new List<int>();
        // In C major with no octave shift the centre is 72, giving the scale notes from 64 to 81.
        // The span exceeds an octave, so each scale degree occurs at least once.
        for (var m = center - 8; m <= center + 10; m++)
            if (scale.Contains(((m - tonic) % 12 + 12) % 12)) notes.Add(m);
        var previous = center;
        var candidates = new List<int>();

        for (var bar = 0; bar < bars; bar++)
        {
            // The last bar closes the melody even when it cuts a phrase short: six bars run A B A
            // ending A ending.
            var ending = bar == bars - 1 || bar % 4 == 3;
            var rhythm = ending ? Ending(ref random, stepsPerBar) : bar % 4 == 1 ? rhythmB : rhythmA;
            var chord = chords[bar % chords.Length];
            for (var s = 0; s < stepsPerBar; s++)
            {
                if (!rhythm[s]) continue;
                int midi;
                if (s % StepsPerBeat == 0)
                {
                    candidates.Clear();
                    var closing = ending && s == 0;
                    foreach (var n in notes)
                    {
                        var pc = ((n - tonic) % 12 + 12) % 12;
                        // Closing allows only the first two chord tones, root and third. Offsets
                        // can pass 11, hence the modulo. The root is a scale degree, so candidates
                        // is not left empty.
                        for (var t = 0; t < (closing ? 2 : chord.Length); t++)
                            if (chord[t] % 12 == pc) { candidates.Add(n); break; }
                    }
                    var near = previous;
                    // Nearest first, the lower note winning ties. From 72 over a C major chord the
                    // order is 72, 76, 67, 79, 64, and the picks below take the first three with
                    // odds of 55, 30 and 15 percent.
                    candidates.Sort((x, y) => Math.Abs(x - near) != Math.Abs(y - near) ? Math.Abs(x - near).CompareTo(Math.Abs(y - near)) : x.CompareTo(y));
                    // Drawn even when closing ignores it, so the sequence of draws does not depend
                    // on that case.
                    var u = random.Unit();
                    var pick = closing ? 0 : u < 0.55 ? 0 : u < 0.85 ? 1 : 2;
                    midi = candidates[Math.Min(pick, candidates.Count - 1)];
                }
                else
                {
                    // Off the beat the line moves one scale note up or down, turning back at
                    // either end of the range.
                    var index = Nearest(notes, previous) + (random.Unit() < 0.5 ? -1 : 1);
                    if (index < 0) index = 1;
                    if (index >= notes.Count) index = notes.Count - 2;
                    midi = notes[index];
                }
                var at = bar * stepsPerBar + s;
                steps[at] = midi;
                previous = midi;
                // An ordinary note lasts at most three steps. An ending's first note may fill all
                // but the bar's last step, which is left for the pick-up or silence. Holds stop at
                // the next start and do not cross the bar.
                var longest = ending && s == 0 ? stepsPerBar - 2 : 2;
                for (var h = 1; h <= longest && s + h < stepsPerBar && !rhythm[s + h]; h++) steps[at + h] = Hold;
            }
        }
        return steps;
    }

    /// <summary>
    /// Marks the steps where notes start. At density 0.5 a later beat has a 0.65 chance and an
    /// off-beat 0.25.
    /// </summary>
    private static bool[] Rhythm(ref NoiseSource random, int stepsPerBar, float density)
    {
        var starts = new bool[stepsPerBar];
        starts[0] = random.Unit() < 0.9;
        for (var s = 1; s < stepsPerBar; s++)
            starts[s] = random.Unit() < (s % StepsPerBeat == 0 ? 0.35 + 0.6 * density : 0.5 * density);
        var count = 0;
        foreach (var b in starts) if (b) count++;
        // Keeps a sparse draw from leaving the bar nearly empty: the first and middle steps are
        // then forced on.
        if (count < 2)
        {
            starts[0] = true;
            starts[stepsPerBar / 2] = true;
        }
        return starts;
    }

    private static bool[] Ending(ref NoiseSource random, int stepsPerBar)
    {
        var starts = new bool[stepsPerBar];
        starts[0] = true;
        // Half the phrases lead into the next one with a pick-up note.
        starts[stepsPerBar - 1] = random.Unit() < 0.5;
        return starts;
    }

    /// <summary>
    /// Expects a non-empty ascending list; the strict comparison gives a tie to the lower note.
    /// </summary>
    private static int Nearest(List<int> notes, int midi)
    {
        var best = 0;
        for (var i = 1; i < notes.Count; i++)
            if (Math.Abs(notes[i] - midi) < Math.Abs(notes[best] - midi)) best = i;
        return best;
    }

    /// <summary>The MIDI note of pitch class <paramref name="pitch"/> in the octave starting at <paramref name="low"/>.</summary>
    private static int Place(int pitch, int low) => low + ((pitch - low) % 12 + 12) % 12;

    /// <summary>
    /// Times are in seconds, Sustain is a level from 0 to 1, and VibratoDepth and Detune are
    /// fractions of the frequency. Decay must be above zero, as the note writer divides by it.
    /// </summary>
    private readonly record struct Instrument(
        Waveform Wave,
        double Attack,
        double Decay,
        double Sustain,
        double Release,
        double VibratoDepth = 0,
        double VibratoSpeed = 0,
        double VibratoDelay = 0,
        double Detune = 0);

    /// <summary>The loop being written: a buffer whose end joins its start.</summary>
    private readonly struct Ring(float[] samples, int sampleRate)
    {
        /// <summary>
        /// Adds one note to whatever the buffer already holds, so parts can be written in turn and
        /// overlap.
        /// </summary>
        public void Note(double start, double gate, double frequency, float gain, in Instrument voice, ref NoiseSource noise)
        {
            var length = samples.Length;
            // In a 10 s loop, an echo starting at 10.5 s is written from 0.5 s.
            var first = (int)(Math.Round(start * sampleRate) % length);
            var gateFrames = (int)(gate * sampleRate);
            var attackFrames = Math.Max(1, (int)(voice.Attack * sampleRate));
            // At least one frame each, since attack and release lengths are both divisors below.
            var releaseFrames = Math.Max(1, (int)(voice.Release * sampleRate));
            // The decay falls towards the sustain level by the same factor every sample.
            var decayFactor = Math.Exp(-1.0 / (voice.Decay * sampleRate));
            var layers = voice.Detune > 0 ? 2 : 1;
            var wave = voice.Wave;
            var sustain = voice.Sustain;
            var vibratoDepth = voice.VibratoDepth;
            for (var layer = 0; layer < layers; layer++)
            {
                // A detuned voice is two layers at half gain, one flat and one sharp: 220 Hz with
                // 0.0018 gives about 219.6 and 220.4, a slow beating.
                var f = frequency * (layers == 1 ? 1 : layer == 0 ? 1 - voice.Detune : 1 + voice.Detune);
                var increment = Math.Min(Oscillator.MaxIncrement, f / sampleRate);
                // The second layer starts a quarter period on, so the two never cancel at the attack.
                var phase = layer * 0.25;
                var index = first;
                var layerGain = gain / layers;
                var fall = 1.0;
                var level = 0.0;
                var releaseStep = 0.0;
                var total = gateFrames + releaseFrames;
                for (var n = 0; n < total; n++)
                {
                    if (n < gateFrames)
                    {
                        if (n < attackFrames) level = (double)n / attackFrames;
                        else
                        {
                            // Starts at 1, where the attack leaves off. After Decay seconds about
                            // 37 percent of the gap to the sustain level remains: near 0.68 for
                            // the bass.
                            level = sustain + (1 - sustain) * fall;
                            fall *= decayFactor;
                        }
                    }
                    else
                    {
                        // The slope is taken from the level actually reached, so a gate that
                        // closes during the attack or decay still fades to zero without a jump.
                        if (n == gateFrames) releaseStep = level / releaseFrames;
                        level -= releaseStep;
                        if (level <= 0) break;
                    }
                    var step = increment;
                    if (vibratoDepth > 0)
                    {
                        var t = (double)n / sampleRate;
                        // Vibrato grows in over 0.2 s once its delay has passed: for the lead,
                        // none until 0.2 s, half depth at 0.3 s and full from 0.4 s.
                        var depth = vibratoDepth * Math.Clamp((t - voice.VibratoDelay) / 0.2, 0, 1);
                        step = Math.Min(Oscillator.MaxIncrement, increment * (1 + depth * Oscillator.Sine(voice.VibratoSpeed * t % 1)));
                    }
                    samples[index] += Oscillator.Sample(wave, phase, step, ref noise) * (float)level * layerGain;
                    phase = Oscillator.Advance(phase, step, ref noise);
                    // Wrapping here is what joins the loop's end to its start.
                    if (++index == length) index = 0;
                }
            }
        }

        /// <summary>The samples scaled so the loudest reaches <paramref name="peak"/>.</summary>
        public float[] Normalized(float peak)
        {
            var max = 0f;
            foreach (var s in samples) max = Math.Max(max, Math.Abs(s));
            // A silent loop is returned unscaled, avoiding a division by zero. Otherwise a peak of
            // 1.5 and a target of 0.3 scale every sample by 0.2, in place.
            if (max > 0)
            {
                var scale = peak / max;
                for (var i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i] * scale, -1f, 1f);
            }
            return samples;
        }
    }
}
