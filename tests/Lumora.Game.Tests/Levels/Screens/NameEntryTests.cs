/*
 * Exercises the mother's name from typing to storage, along with the places that show it. Most
 * tests open the entry through the settings panel with OpenFromSettings, type character by
 * character, then save or keep the name. The results are read from the stored settings, from the
 * Localizer entry the dialogues use, and from the fields on both panels. Tests that need a name
 * stored beforehand build a second NameEntryTests with its own settings, because those must exist
 * before the scene starts.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Presentation.Localization;
using Lumora.Game.Testing.Story;

namespace Lumora.Game.Tests.Levels.Screens;

/// <summary>The mother's name entry on the shipped scene: the character rule, the width, saving and keeping, and a stored name that breaks the rule.</summary>
public sealed class NameEntryTests : IDisposable
{
    private readonly ScreensFixture f;

    public NameEntryTests() : this(null)
    {
    }

    /// <summary>
    /// Private, so that the test runner uses the parameterless constructor. A test calling this one
    /// has two fixtures alive and must reach the panels through the new instance, not through its
    /// own f.
    /// </summary>
    private NameEntryTests(MemoryStoredSettings? stored)
    {
        // The story counts as seen, but no name is stored: these tests are about the default one.
        f = new ScreensFixture(stored ?? WatchedStory.Seen(new MemoryStoredSettings(), motherName: null));
        Assert.True(f.Host.StepUntil(() => f.Count(GameActions.AllModulesInitialized) >= 1, 600));
    }

    public void Dispose() => f.Dispose();

    private FirstInputNameCanvas Entry => f.Panel<FirstInputNameCanvas>();

    private OptionsPanelControl Settings => f.Panel<OptionsPanelControl>();

    /// <summary>
    /// Going through the settings panel links it to the entry, so a saved name can be shown there.
    /// The field is cleared first because it may open with a name in it, and the characters go
    /// through ProcessCharacter so that the typing rule applies to them.
    /// </summary>
    private void OpenFromSettings(string typed = "")
    {
        f.Bus.Signal(GameActions.BtnSettingsPressed);
        Settings.OpenInputFirstNamePanel();
        var field = Entry.inputFieldMotherName!;
        field.Value = string.Empty;
        foreach (var c in typed) field.ProcessCharacter(c);
    }

    /// <summary>
    /// A refused character is dropped alone and typing goes on: "Ann Lee" becomes "AnnLee". The
    /// letters ё and Ё lie outside the Unicode ranges а-я and А-Я, so "Алёна" loses one letter.
    /// Angle brackets are refused as well, which keeps markup out of typed names.
    /// </summary>
    [Theory]
    [InlineData("Ann7", "Ann7")]
    [InlineData("zZ09", "zZ09")]
    [InlineData("ЖаняЯ", "ЖаняЯ")]
    [InlineData("Ann Lee", "AnnLee")]
    [InlineData("A.n,n!", "Ann")]
    [InlineData("Алёна", "Ална")]
    [InlineData("Ёлка", "лка")]
    [InlineData("<b>", "b")]
    public void TheFieldTakesDigitsAndLatinAndCyrillicLettersOnly(string typed, string kept)
    {
        OpenFromSettings(typed);

        Assert.Equal(kept, Entry.inputFieldMotherName!.Value);
    }

    [Fact]
    public void TheFirstCharacterIsTakenWhateverItsWidthAndLaterOnesStopAtTheWidest()
    {
        // The limit is set before typing because it is checked as characters arrive. At 1 pixel
        // the "A" alone is already too wide, yet it is taken since the field was empty; the next
        // letter is refused.
        Entry.maxWidthNameInPixels = 1f;
        OpenFromSettings("Ann");
        Assert.Equal("A", Entry.inputFieldMotherName!.Value);

        Entry.maxWidthNameInPixels = 200f;
        OpenFromSettings(new string('W', 40));
        var shown = Entry.inputFieldMotherName!.TextComponent!;
        Assert.InRange(shown.Value.Length, 2, 19);
        // Width divided by length is the average width of one W, so the text must end at most one
        // letter short of the limit. If a W were 19 pixels wide, ten of them would give 190, which
        // passes against 200 - 19 = 181.
        Assert.True(shown.GetRenderedBounds().Width >= 200f - shown.GetRenderedBounds().Width / shown.Value.Length);
    }

    [Fact]
    public void ConfirmingStoresTheNameForTheDialoguesAndTheSettingsShowIt()
    {
        var closings = 0;
        Entry.ClosingPanel += () => closings++;
        OpenFromSettings("Lena");

        Entry.SaveMotherName();
        // A second press while the panel is closing must not announce the closing again, so the
        // counter ends at 1.
        Entry.SaveMotherName();
        f.Host.StepSeconds(0.5f);

        Assert.Equal("Lena", f.Stored.GetString(OptionsPanelControl.SELECTED_MOTHER_NAME_KEY));
        Assert.Equal("Lena", Localizer.GetString(OptionsPanelControl.DEFAULT_MOTHER_NAME_KEY, null));
        Assert.Equal("Lena", Settings.inputFieldMotherName!.Value);
        Assert.Equal(1, closings);
        Assert.False(Entry.IsOpen);
    }

    [Fact]
    public void AnEmptyNameIsStoredAndTheDefaultComesBack()
    {
        OpenFromSettings();
        Entry.SaveMotherName();

        // HasKey and the "x" fallback tell a stored empty name from a missing one: a missing key
        // would return "x". Loading then puts the default in the field.
        Assert.True(f.Stored.HasKey(OptionsPanelControl.SELECTED_MOTHER_NAME_KEY));
        Assert.Equal(string.Empty, f.Stored.GetString(OptionsPanelControl.SELECTED_MOTHER_NAME_KEY, "x"));
        Entry.LoadMotherName();
        Assert.Equal("Mom", Entry.inputFieldMotherName!.Value);
    }

    [Fact]
    public void KeepingOnAFirstStartStoresTheDefaultName()
    {
        var closings = 0;
        Entry.ClosingPanel += () => closings++;
        // As the story's prompt opens it: no settings panel to tell.
        Entry.OpenPanel();

        Entry.SaveDefaultMotherName();

        // Keeping with nothing stored writes the default under the same key as a typed name, so it
        // is saved and not just displayed.
        Assert.Equal("Mom", f.Stored.GetString(OptionsPanelControl.SELECTED_MOTHER_NAME_KEY));
        Assert.Equal("Mom", Localizer.GetString(OptionsPanelControl.DEFAULT_MOTHER_NAME_KEY, null));
        Assert.Equal(1, closings);
        Assert.Null(Entry.optionsPanelControl);
    }

    // The name stored before (none: the default), what the player types before pressing the keep button.
    [Theory]
    [InlineData(null, "Ann")]
    [InlineData("Lea", "Ann")]
    [InlineData("<b>Ann</b>", "")]
    public void TheKeepButtonNamesTheNameItKeeps(string? before, string typed)
    {
        var stored = WatchedStory.Seen(new MemoryStoredSettings(), motherName: null);
        // With null the key stays absent, and the name to keep is the default from the Localizer.
        if (before is not null) stored.SetString(OptionsPanelControl.SELECTED_MOTHER_NAME_KEY, before);
        using var t = new NameEntryTests(stored);
        t.OpenFromSettings(typed);
        var label = t.Entry.namePanel!.Find("Keep/Label")!.GetComponent<Lumora.Engine.UI.Text>()!;
        var kept = before ?? Localizer.GetString(OptionsPanelControl.DEFAULT_MOTHER_NAME_KEY, "Mom")!;

        // The label's translation holds the placeholder %%, replaced by the kept name. With rich
        // text off, "<b>Ann</b>" appears literally instead of as bold text.
        Assert.Equal(Localizer.GetString("name_entry_keep", "?")!.Replace("%%", kept, StringComparison.Ordinal), label.Value);
        Assert.Contains(kept, label.Value, StringComparison.Ordinal);
        Assert.False(label.SupportRichText);
        t.Entry.SaveDefaultMotherName();
        // The typed "Ann" is discarded: keeping stores the name from before, even when that name
        // breaks the typing rule.
        Assert.Equal(kept, t.f.Stored.GetString(OptionsPanelControl.SELECTED_MOTHER_NAME_KEY));
    }

    [Fact]
    public void AStoredNameWithMarkupIsShownAsTypedAndNeverReachesTheDialogues()
    {
        var stored = new MemoryStoredSettings();
        stored.SetString(OptionsPanelControl.SELECTED_MOTHER_NAME_KEY, "<b>Ann</b>");
        using var t = new NameEntryTests(stored);

        t.f.Bus.Signal(GameActions.BtnSettingsPressed);

        var label = t.Settings.inputFieldMotherName!;
        Assert.Equal("<b>Ann</b>", label.Value);
        Assert.False(label.SupportRichText);
        // The stored markup name is refused for the dialogues, which keep "Mom", and a warning is
        // logged; only the settings label shows it, as plain text.
        Assert.Equal("Mom", Localizer.GetString(OptionsPanelControl.DEFAULT_MOTHER_NAME_KEY, null));
        Assert.Contains(t.f.Log.Messages(LogLevel.Warning), m => m.Contains("[MotherName]", StringComparison.Ordinal));
    }

    [Fact]
    public void TheKeyboardTypesItsKeysWithACapitalFirstAndStillObeysTheRule()
    {
        OpenFromSettings();
        var keyboard = f.Host.Scene.FindFirst<NameKeyboard>()!;
        f.Host.Step();
        Assert.Equal("qwertyuiop", keyboard.Rows[1]);
        Assert.Equal(36, keyboard.SceneObject.GetComponentsInChildren<Lumora.Engine.UI.Button>().Length - 1);

        // The first letter is capitalised because the field is empty, so the text runs "L", "Li",
        // "Liv", then "Li" after the backspace. The "!" is refused by the same rule as typed
        // input, and 7 gives "Li7".
        keyboard.Type('l');
        keyboard.Type('i');
        keyboard.Type('v');
        keyboard.Backspace();
        keyboard.Type('!');
        keyboard.Type('7');

        Assert.Equal("Li7", Entry.inputFieldMotherName!.Value);
    }
}
