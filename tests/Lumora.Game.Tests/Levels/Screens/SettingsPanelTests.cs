/*
 * Covers the settings panel: its stored toggles, the change of language and the default name of
 * the mother. Each test gets a fixture from Started, which steps until the modules have
 * initialized, and then calls the panel's methods as its buttons would. Effects are read from the
 * stored settings, the recorded signals, the music player and the localizer. Passing one
 * MemoryStoredSettings to two fixtures in turn plays the part of a restart.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Presentation.Localization;
using Lumora.Game.Testing.Story;

namespace Lumora.Game.Tests.Levels.Screens;

/// <summary>The settings on the shipped scene: the stored toggles, the language switch and the mother's name.</summary>
public sealed class SettingsPanelTests
{
    /// <summary>
    /// With null the fixture makes its own settings, in which the story counts as seen; a given
    /// store is used as it is and outlives the fixture.
    /// </summary>
    private static ScreensFixture Started(MemoryStoredSettings? stored = null)
    {
        var f = new ScreensFixture(stored);
        Assert.True(f.Host.StepUntil(() => f.Count(GameActions.AllModulesInitialized) >= 1, 600));
        return f;
    }

    [Fact]
    public void OnAFirstStartTheSoundsAreOnAndTheNotificationsOff()
    {
        using var f = Started();
        var panel = f.Panel<OptionsPanelControl>();

        // The order matters as much as the keys, because ChangeButtonState addresses a button by
        // its index: 0 is music, 1 sound effects, 2 notifications.
        Assert.Equal(new[] { "MusicOn", "SFXOn", "NotificationsOn" }, panel.buttons.Select(b => b.key));
        Assert.Equal(new[] { true, true, false }, panel.buttons.Select(b => b.state));
        Assert.False(panel.IsNotification);
    }

    [Fact]
    public void TheNotificationsToggleTellsTheServiceAndASoundToggleOnlyTheMusicPlayer()
    {
        using var f = Started();
        var panel = f.Panel<OptionsPanelControl>();
        // Remembers how many text signals start-up has left, so that the search below looks only
        // at later ones.
        var texts = f.TextSignals.Count;

        panel.ChangeButtonState(1);
        Assert.Equal(0, f.Count(GameActions.NotificationsStateChange));
        Assert.Contains(f.TextSignals.Skip(texts), s => s.name == Music.ButtonStateChanged);

        panel.ChangeButtonState(2);
        var change = Assert.Single(f.Signals, s => s.action == GameActions.NotificationsStateChange);
        Assert.True(change.data!.Get<bool>("isState"));
        Assert.Equal(1, f.Stored.GetInt("NotificationsOn", 0));

        // There are three buttons, so 3 and -1 lie just outside the list and must change nothing.
        // From true, true, false only the flips of 1 and 2 remain.
        panel.ChangeButtonState(3);
        panel.ChangeButtonState(-1);
        Assert.Equal(new[] { true, false, true }, panel.buttons.Select(b => b.state));
    }

    /// <summary>The shipped scene's music player, which hears the toggles' "ButtonStateChanged".</summary>
    private static Music AddMusicPlayer(ScreensFixture f) => f.Panel<Music>();

    [Fact]
    public void TheSoundTogglesSwitchAtOnceAndSurviveARestart()
    {
        var stored = new MemoryStoredSettings();
        // The first fixture must be disposed before the second starts, since both reset state
        // shared by the whole process; only the stored settings pass between them.
        using (var f = Started(stored))
        {
            var music = AddMusicPlayer(f);
            var panel = f.Panel<OptionsPanelControl>();
            panel.ChangeButtonState(0);
            panel.ChangeButtonState(1);
            Assert.Equal(0f, music.TargetVolume);
            Assert.False(SFXPlayer.isOn);
        }
        using (var f = Started(stored))
        {
            var music = AddMusicPlayer(f);
            var panel = f.Panel<OptionsPanelControl>();
            // Nothing has been toggled in this run, so the two off states can only come from the
            // store.
            Assert.Equal(new[] { false, false }, panel.buttons.Take(2).Select(b => b.state));
            Assert.Equal(0f, music.TargetVolume);
            Assert.False(SFXPlayer.isOn);
            // Switching both back on shows that the restored toggles still work and were not
            // merely stuck at off.
            panel.ChangeButtonState(0);
            panel.ChangeButtonState(1);
            Assert.Equal(1f, music.TargetVolume);
            Assert.True(SFXPlayer.isOn);
        }
    }

    /// <summary>
    /// The unknown language ends at Russian because the game falls back to English when it has no
    /// table, and the switch then picks the other one.
    /// </summary>
    [Theory]
    [InlineData("Russian", "English")]
    [InlineData("English", "Russian")]
    [InlineData("Klingon", "Russian")]
    public void TheSwitchStoresTheOtherLanguageAndReloadsTheScene(string before, string after)
    {
        var stored = new MemoryStoredSettings();
        stored.SetString("SelectedLanguage", before);
        using var f = Started(stored);

        f.Panel<OptionsPanelControl>().SwitchLanguage();

        Assert.Equal(after, stored.GetString("SelectedLanguage"));
        var finish = f.Signals.Last(s => s.action == GameActions.Finish);
        Assert.True(finish.data!.Get<bool>("Exit"));
        // The restart is expected as the very last signal, so the Finish with its Exit flag has to
        // come before it. No frame is stepped in between.
        Assert.Equal(GameActions.RestarScene, f.Signals.Last().action);
    }

    [Fact]
    public void TheLanguageListSwitchesToRussianAndTheReloadedMenusSpeakIt()
    {
        using var f = Started();
        var panel = f.Panel<OptionsPanelControl>();
        f.Bus.Signal(GameActions.BtnSettingsPressed);
        panel.ChangeLanguageBtnClick();
        Assert.True(panel.languagePanel!.ActiveSelf);

        panel.languagePanel.GetComponent<LanguagePanelControl>()!.ChangeLanguageBtnClick(1);
        // The panel is looked up anew in each step because the reload replaces the scene; the null
        // checks cover frames in which the new panel or its label is not there yet.
        Assert.True(f.Host.StepUntil(() => Localizer.Language() == "Russian" && f.Host.Scene.FindFirst<OptionsPanelControl>()?.lblLang?.Value == "Русский", 600));

        Assert.Equal("Russian", f.Stored.GetString("SelectedLanguage"));
        Assert.Equal("Русский", f.Host.Scene.FindFirst<OptionsPanelControl>()!.lblLang!.Value);
    }

    [Fact]
    public void AStoredLanguageWithNoTableShowsEnglishAndSaysSo()
    {
        var stored = new MemoryStoredSettings();
        stored.SetString("SelectedLanguage", "Klingon");
        using var f = Started(stored);

        Assert.Equal("English", Localizer.Language());
        Assert.Equal("English", f.Panel<OptionsPanelControl>().lblLang!.Value);
        // The fallback must also leave a warning naming the language, or a missing table would go
        // unnoticed.
        Assert.Contains(f.Log.Messages(LogLevel.Warning), m => m.Contains("No language table for Klingon", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutAStoredNameTheDefaultIsShownAndTheDialoguesKeepTheirs()
    {
        // The settings count the story as seen but are given no name for the mother, so the field
        // has to fall back on its default.
        using var f = Started(WatchedStory.Seen(new MemoryStoredSettings(), motherName: null));
        var panel = f.Panel<OptionsPanelControl>();

        f.Bus.Signal(GameActions.BtnSettingsPressed);

        Assert.Equal("Mom", panel.inputFieldMotherName!.Value);
        // Null is passed as the fallback, so the name has to come from the language table.
        Assert.Equal("Mom", Localizer.GetString(OptionsPanelControl.DEFAULT_MOTHER_NAME_KEY, null));
    }
}
