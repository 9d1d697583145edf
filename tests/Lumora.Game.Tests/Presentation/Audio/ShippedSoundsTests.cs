/*
 * Checks the sound recipes in the repository's Sounds folder against what the game expects of
 * them. One test loads clips through SoundLibrary; the others parse the JSON directly with Recipe
 * to compare recipe types and timings. Nothing is written, so the tests can run in any order.
 */
using Lumora.Engine.Audio;
using Lumora.Engine.Content;
using Lumora.Game.Presentation.Audio;

namespace Lumora.Game.Tests.Presentation.Audio;

public class ShippedSoundsTests
{
    /// <summary>
    /// The null-forgiving mark does not guard anything: if no content root is found, Path.Combine
    /// throws and the test fails there.
    /// </summary>
    private static string SoundsFolder => Path.Combine(ContentRoot.FindInRepository()!, "Sounds");

    private static SoundRecipe Recipe(string name) =>
        SoundRecipe.Parse(File.ReadAllText(Path.Combine(SoundsFolder, name + ".json")), name + ".json");

    [Theory]
    [InlineData("regular_button_click")]
    [InlineData(FacadeSound.IndoorClip)]
    [InlineData(FacadeSound.OutdoorClip)]
    [InlineData("music_menu")]
    [InlineData("music_outside")]
    [InlineData("music_gameplay")]
    [InlineData("music_pause")]
    [InlineData("music_outside_birds")]
    [InlineData(Lumora.Game.Needs.FoodNeed.PlateSound)]
    [InlineData(Lumora.Game.Needs.AppleNeed.LollipopSound)]
    public void EverySoundTheGamePlaysByNameIsARecipe(string name)
    {
        var clip = new SoundLibrary(SoundsFolder, 8000).Get(name);

        Assert.False(clip.IsSilence);
    }

    [Fact]
    public void TheEffectsAreShortAndTheMusicTracksAreLoops()
    {
        // The cast is part of the check, since a music recipe under one of these names throws
        // before its length is read.
        foreach (var name in new[] { "regular_button_click", FacadeSound.IndoorClip, FacadeSound.OutdoorClip })
            Assert.InRange(((EffectRecipe)Recipe(name)).TotalSeconds, 0.01f, 0.5f);
        foreach (var name in new[] { "music_menu", "music_outside", "music_gameplay", "music_pause", "music_outside_birds" })
            Assert.IsType<MusicRecipe>(Recipe(name));
    }

    [Fact]
    public void ThePauseTrackIsAsLongAsTheGameplayTrackItTakesOverFrom()
    {
        var gameplay = (MusicRecipe)Recipe("music_gameplay");
        var pause = (MusicRecipe)Recipe("music_pause");

        // Equal length alone would not keep the beats aligned: 4 bars of 4 beats at 60 and 8 bars
        // at 120 both last 16 seconds.
        Assert.Equal(gameplay.LoopSeconds, pause.LoopSeconds);
        Assert.Equal(gameplay.Tempo, pause.Tempo);
        Assert.Equal(gameplay.BeatsPerBar, pause.BeatsPerBar);
    }

    [Fact]
    public void TheBirdsongLoopsAsLongAsTheOutsideTrackItPlaysWith()
    {
        var outside = (MusicRecipe)Recipe("music_outside");
        var birds = (MusicRecipe)Recipe("music_outside_birds");

        Assert.Equal(outside.LoopSeconds, birds.LoopSeconds);
        Assert.Equal(outside.Tempo, birds.Tempo);
    }
}
