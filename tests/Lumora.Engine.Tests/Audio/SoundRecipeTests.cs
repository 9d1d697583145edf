/*
 * Checks SoundRecipe.Parse, which reads JSON into an EffectRecipe or a MusicRecipe, and Render,
 * which turns a recipe into a clip. The parsing tests cover full recipes, defaults, unknown fields
 * and rejected values, with the file name passed in so that messages can name it. The last test
 * runs the shipped recipes through both steps, so a change to the parser, the limits or the
 * synthesis shows up there too.
 */
using Lumora.Engine.Audio;
using Lumora.Engine.Diagnostics;

namespace Lumora.Engine.Tests.Audio;

public class SoundRecipeTests
{
    [Fact]
    public void AnEffectRecipeReadsEveryField()
    {
        // The text also holds a capitalised wave name, a comment and a trailing comma, which
        // strict JSON would refuse; the parser has to accept all three.
        var recipe = SoundRecipe.Parse("""
            { "wave": "Triangle", "attack": 0.01, "sustain": 0.2, "decay": 0.3, "duration": 0.4,
              "startFrequency": 300, "endFrequency": 600, "slide": 0.1, "vibratoDepth": 0.02, "vibratoSpeed": 6,
              "noise": 0.1, "volume": 0.7, "notes": [1, 1.5], "seed": 9, // a comment
            }
            """, "all.json");

        // Notes is compared on its own and then taken out with null, because record equality
        // compares a list by reference and not by its elements.
        Assert.Equal(new[] { 1f, 1.5f }, ((EffectRecipe)recipe).Notes);
        Assert.Equal(new EffectRecipe
        {
            Wave = Waveform.Triangle, Attack = 0.01f, Sustain = 0.2f, Decay = 0.3f, Duration = 0.4f, StartFrequency = 300,
            EndFrequency = 600, Slide = 0.1f, VibratoDepth = 0.02f, VibratoSpeed = 6, Noise = 0.1f, Volume = 0.7f, Seed = 9,
        }, (EffectRecipe)recipe with { Notes = null });
    }

    [Fact]
    public void AMusicRecipeReadsItsPartsOverTheDefaults()
    {
        var recipe = (MusicRecipe)SoundRecipe.Parse("""
            { "type": "music", "tempo": 100, "beatsPerBar": 3, "key": "Eb", "mode": "minor", "chords": ["i", "iv"],
              "repeat": 4, "melody": "C5 - .", "hats": 0.2, "lead": { "octave": -1 }, "arpeggio": { "wave": "square" } }
            """, "m.json");

        // Bars is not in the JSON: two chords repeated four times give 8.
        Assert.Equal((100f, 3, "Eb", MusicMode.Minor, 8), (recipe.Tempo, recipe.BeatsPerBar, recipe.Key, recipe.Mode, recipe.Bars));
        // A part that is only partly given keeps the rest of its defaults: the lead differs from
        // DefaultLead in its octave alone, and the pad, left out, is DefaultPad.
        Assert.Equal(MusicRecipe.DefaultLead with { Octave = -1 }, recipe.Lead);
        Assert.Equal(new MusicPart { Wave = Waveform.Square, Volume = 0.3f }, recipe.Arpeggio);
        Assert.Equal(MusicRecipe.DefaultPad, recipe.Pad);
    }

    [Fact]
    public void UnknownFieldsAreIgnoredWithOneWarningNamingThem()
    {
        using var log = new LogCapture();
        var recipe = (MusicRecipe)SoundRecipe.Parse("""{ "type": "music", "tempo": 80, "tmepo": 90, "pad": { "wav": "sine" } }""", "typo.json");

        Assert.Equal(80f, recipe.Tempo);
        // Both names share one warning, and a field inside a part is named with its path, as in
        // 'pad.wav'.
        Assert.Equal(new[] { "[Audio] typo.json: unknown fields 'tmepo', 'pad.wav' ignored." }, log.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData("{ \"attack\": ", "not valid JSON")]
    [InlineData("[1, 2]", "a recipe is one JSON object")]
    [InlineData("{ \"type\": \"speech\" }", "'type'")]
    [InlineData("{ \"wave\": \"pulse\" }", "'wave' must be one of square, saw, sine, triangle, noise")]
    [InlineData("{ \"decay\": \"long\" }", "'decay' must be a number")]
    [InlineData("{ \"decay\": 99 }", "'decay' must be between 0 and 30")]
    [InlineData("{ \"type\": \"music\", \"tempo\": 10 }", "'tempo' must be between 30 and 240")]
    [InlineData("{ \"type\": \"music\", \"bass\": { \"octave\": 5 } }", "'bass.octave'")]
    [InlineData("{ \"type\": \"music\", \"chords\": [\"I\", 4] }", "'chords' must be a list of texts")]
    public void BadRecipesThrowNamingTheFileAndTheProblem(string json, string problem)
    {
        // The second argument of Parse only labels the messages here; no file called bad.json is
        // read.
        var e = Assert.Throws<InvalidDataException>(() => SoundRecipe.Parse(json, "bad.json"));
        Assert.StartsWith("bad.json: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void TheShippedSoundsAllRenderCleanly()
    {
        using var log = new LogCapture();
        var files = Directory.GetFiles(TestFiles.SoundsFolder, "*.json");
        // Without a file known to be there, an empty folder would let the loop below pass without
        // checking anything.
        Assert.Contains(files, f => Path.GetFileName(f) == "music_menu.json");
        foreach (var file in files)
        {
            var recipe = SoundRecipe.Parse(File.ReadAllText(file), Path.GetFileName(file));
            var clip = recipe.Render(Path.GetFileNameWithoutExtension(file), 8000);
            var expected = recipe is MusicRecipe m ? m.LoopSeconds : ((EffectRecipe)recipe).TotalSeconds;
            // A clip has its recipe's seconds times the rate, rounded to the nearest frame; music
            // is measured by its loop, an effect by its total length.
            Assert.Equal((int)Math.Round(expected * 8000), clip.FrameCount);
            var peak = clip.Samples.ToArray().Max(Math.Abs);
            // With full scale at 1, the range catches a sound that is nearly silent as well as one
            // too loud to mix with others.
            Assert.InRange(peak, 0.05f, 0.6f);
        }
        Assert.Empty(log.Lines);
    }
}
