/*
 * Checks the writer that reveals a line part by part as time passes, and the manifestation that
 * turns its state into text for a handler. No real clock runs: each test calls Start, passes
 * seconds to Update, and ends with Finish or Stop where needed. Most writers here take 0.02 s a
 * part, and Sink keeps every text it receives, so the last one and their count can be checked.
 */
using Lumora.Game.Presentation.Widgets;
using Lumora.Game.Story.TypedText;

namespace Lumora.Game.Tests.Story.TypedText;

public sealed class TypedTextTests
{
    private sealed class Sink : TextHandler
    {
        public List<string> Texts { get; } = new();
        public override void OnText(string text) => Texts.Add(text);
    }

    private static TypedTextWriter Writer(bool delayOnStart = false) => new(0.02f, skipInvisible: true, delayOnStart);

    [Fact]
    public void AFirstFrameOfFiveHundredthsAtTwoHundredthsAPartRevealsThreeParts()
    {
        var writer = Writer();
        writer.Start("abcdef");
        writer.Update(0.05f);
        Assert.Equal("abc", writer.Text);
        // Parts fall due at 0, 0.02 and 0.04 s; the remaining 0.01 s stays in the timer towards
        // the fourth.
        Assert.Equal(0.01f, writer.timer, 4);
    }

    [Theory]
    [InlineData("a  b", new[] { "a", "a  b" })]
    [InlineData("   ", new[] { "   " })]
    [InlineData("a\tb", new[] { "a", "a\t", "a\tb" })]
    [InlineData("a<b>bc</b>d", new[] { "a", "a<b>b", "a<b>bc</b>", "a<b>bc</b>d" })]
    [InlineData("<color=#ff0000>x</color> y", new[] { "<color=#ff0000>x</color>", "<color=#ff0000>x</color> y" })]
    public void EachPartShowsOneVisibleCharacterWithTheSpacesAndWholeTagsBeforeIt(string text, string[] parts)
    {
        // Spaces wait for the next visible character, while a tab counts as one itself. An opening
        // tag comes with the character after it, a closing tag with the one before it.
        var writer = Writer();
        var seen = new List<string>();
        writer.OnUpdated += () => seen.Add(writer.Text);
        writer.Start(text);
        // The limit of 20 updates keeps a writer that does not finish from hanging the test.
        for (var i = 0; i < 20 && writer.IsWriting; i++) writer.Update(0.02f);
        // The first update is the reset's empty text, and the finish repeats the whole text.
        Assert.Equal(parts, seen.Skip(1).Distinct());
    }

    [Fact]
    public void WithAStartDelayAHundredthRevealsNothing()
    {
        var writer = Writer(delayOnStart: true);
        writer.Start("abc");
        writer.Update(0.01f);
        // Without the delay this same update would already show "a".
        Assert.Equal("", writer.Text);
        Assert.True(writer.IsWriting);
    }

    [Fact]
    public void TheSinkShowsTheTypedPartAndTheRestInvisibleThenTheWholeLine()
    {
        var sink = new Sink();
        var writer = Writer();
        _ = new TypedTextManifestation(writer, sink);
        writer.Start("abcde");
        // The first part comes with the first update, so one part's time types two.
        writer.Update(0.02f);
        Assert.Equal("ab<color=#ff000000>cde</color>", sink.Texts[^1]);
        writer.Finish();
        Assert.Equal("abcde", sink.Texts[^1]);
    }

    [Fact]
    public void AColourTagInTheRestDoesNotShowTheRestBeforeItIsTyped()
    {
        var sink = new Sink();
        var writer = Writer();
        _ = new TypedTextManifestation(writer, sink);
        writer.Start("ab<color=#ff0000>cd</color>");
        writer.Update(0.02f);
        // Passed on as it is, the inner tag would draw "cd" in opaque red, so the rest carries
        // only the transparent one.
        Assert.Equal("ab<color=#ff000000>cd</color>", sink.Texts[^1]);
    }

    [Fact]
    public void StopKeepsThePartialTextWithoutFinishingAndALaterFinishDoesNothing()
    {
        var sink = new Sink();
        var writer = Writer();
        _ = new TypedTextManifestation(writer, sink);
        var finished = 0;
        writer.OnFinished += () => finished++;
        writer.Start("abcde");
        writer.Update(0.02f);
        writer.Stop();
        // Counted after Stop, so only texts sent by the later Finish and Update would break the
        // equality.
        var shown = sink.Texts.Count;
        writer.Finish();
        writer.Update(1f);
        Assert.Equal(0, finished);
        Assert.Equal(shown, sink.Texts.Count);
        Assert.Equal("ab", writer.Text);
    }

    [Fact]
    public void AnEmptyTextFinishesAtTheFirstUpdateAndAZeroRateOnlyByFinish()
    {
        var writer = Writer();
        // A null line is taken as an empty one.
        writer.Start(null);
        writer.Update(0.02f);
        Assert.False(writer.IsWriting);
        // With a rate of 0 even ten seconds reveal nothing.
        var still = new TypedTextWriter(0, skipInvisible: true, delayOnStart: false);
        still.Start("abc");
        still.Update(10f);
        Assert.Equal("", still.Text);
        still.Finish();
        Assert.Equal("abc", still.Text);
    }
}
