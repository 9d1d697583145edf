/*
 * Pins down how a parameter list turns typed values into stored text or object references and
 * back. The theories feed raw text through a one-entry list and compare the typed read with a
 * default chosen to reveal a failed parse. The remaining tests cover writing, duplicate and
 * missing keys, references and JSON records. Tests that switch the culture restore it in a finally
 * block, so a failed assertion does not leave it changed.
 */
using System.Globalization;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.ParameterLists;

namespace Lumora.Game.Tests.Core.ParameterLists;

public class ParametersContainerTests
{
    /// <summary>
    /// Public fields rather than properties, so the JSON round trip below also shows that fields
    /// are carried.
    /// </summary>
    [Serializable]
    public sealed class Offset
    {
        public float x;
        public float y;
    }

    /// <summary>
    /// Builds a list whose only entry has the key Speed; null text without an object makes an entry
    /// that exists but is empty.
    /// </summary>
    private static ParametersContainer<Parameter> With(string? text, object? obj = null) => new()
    {
        elements = { new ParametersContainer<Parameter>.Element { parameter = Parameter.Speed, value = text, obj = obj } },
    };

    /// <summary>
    /// The default is -1, so a -1 means the text was refused: "1.5" is not truncated to 1, and
    /// empty or null text counts as unreadable. Spaces around the number are accepted.
    /// </summary>
    [Theory]
    [InlineData("1.5", -1)]
    [InlineData("3", 3)]
    [InlineData(" -4 ", -4)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    public void IntegerText(string? text, int expected) => Assert.Equal(expected, With(text).GetParameterValue(Parameter.Speed, -1));

    /// <summary>
    /// A comma is refused both as decimal sign and as thousands separator, so "1,000" gives the
    /// default instead of 1 or 1000. Exponents are read: "1e2" is 100.
    /// </summary>
    [Theory]
    [InlineData("3", 3.0f)]
    [InlineData("1,5", -1f)]
    [InlineData("2.5", 2.5f)]
    [InlineData("1e2", 100f)]
    [InlineData("1,000", -1f)]
    public void FloatText(string text, float expected) => Assert.Equal(expected, With(text).GetParameterValue(Parameter.Speed, -1f));

    /// <summary>
    /// "1" is tried with both defaults and returns each of them, which shows it is not read as
    /// true. Letter case and surrounding spaces do not matter for the two real words.
    /// </summary>
    [Theory]
    [InlineData("TRUE", false, true)]
    [InlineData(" false ", true, false)]
    [InlineData("1", false, false)]
    [InlineData("1", true, true)]
    [InlineData("yes", true, true)]
    public void BooleanText(string text, bool def, bool expected) => Assert.Equal(expected, With(text).GetParameterValue(Parameter.Speed, def));

    [Fact]
    public void AFloatIsWrittenWithAPointUnderADecimalCommaCulture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German formatting would write "2,5", which the float reader refuses, so the stored
            // text must not follow the current culture.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var list = new ParametersContainer<Parameter>();
            list.SetParameter(Parameter.PrepareTime, 2.5f);
            Assert.Equal("2.5", list.elements[0].value);
            Assert.Equal(2.5f, list.GetParameterValue(Parameter.PrepareTime, 0f));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    // The general format with at most 7 significant digits, and a point whatever the culture; the
    // read-back is that text's value, within a seventh digit of what was written.
    [Theory]
    [InlineData(1f / 3f, "0.3333333")]
    [InlineData(2f / 3f, "0.6666667")]
    [InlineData(0.1f, "0.1")]
    [InlineData(-12.75f, "-12.75")]
    [InlineData(1234567.9f, "1234568")]
    [InlineData(16777216f, "1.677722E+07")]
    [InlineData(0.00001f, "1E-05")]
    [InlineData(0f, "0")]
    public void AFloatIsWrittenWithAtMostSevenSignificantDigits(float value, string text)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var list = new ParametersContainer<Parameter>();
            list.SetParameter(Parameter.Speed, value);
            Assert.Equal(text, list.elements[0].value);
            // NaN as the default makes an unreadable text fail the comparison below, since it lies
            // within no tolerance.
            var read = list.GetParameterValue(Parameter.Speed, float.NaN);
            // The tolerance scales with the value: 16777216 is stored as 1.677722E+07, which is 4
            // too high and within the allowed 16.8 or so. For 0 it is zero, so the match must be
            // exact.
            Assert.Equal(value, read, MathF.Abs(value) * 1e-6f);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void AnEmptyListAnswersDefaults()
    {
        var list = new ParametersContainer<Parameter>();
        Assert.Equal(0, list.GetParametersCount());
        Assert.Equal(7, list.GetParameterValue(Parameter.Happiness, 7));
        Assert.False(list.HaveParameter(Parameter.Happiness));
        // An index outside the list, past the end or negative, gives the empty key of the key type
        // instead of throwing.
        Assert.Equal(Parameter.None, list.GetParameterName(0));
        Assert.Null(new ParametersContainer<string>().GetParameterName(-1));
    }

    [Fact]
    public void OnlyTheFirstEntryOfAKeyIsReadAndWritten()
    {
        var list = new ParametersContainer<Parameter>
        {
            elements =
            {
                new() { parameter = Parameter.Happiness, value = "1" },
                new() { parameter = Parameter.Happiness, value = "2" },
            },
        };
        Assert.Equal(1, list.GetParameterValue(Parameter.Happiness, 0));
        // The write changes the first match only; the second entry keeps its "2" and stays hidden
        // behind it.
        list.SetParameter(Parameter.Happiness, 5);
        Assert.Equal(new[] { "5", "2" }, list.elements.Select(e => e.value));
    }

    [Fact]
    public void WritingAnAbsentKeyAppendsAnEntryAtTheEnd()
    {
        var list = With("1");
        // The helper's Speed entry is at index 0, so the new key lands at index 1 and the existing
        // order is kept.
        list.SetParameter(Parameter.Animate, true);
        Assert.Equal(2, list.GetParametersCount());
        Assert.Equal(Parameter.Animate, list.GetParameterName(1));
        Assert.Equal("True", list.elements[1].value);
    }

    [Fact]
    public void ReferencesAreHeldAsObjectsAndAnEmptyEntryReadsAsNoReference()
    {
        var target = new SceneObject("Stand");
        var list = new ParametersContainer<Parameter>();
        list.SetParameter(Parameter.TargetObject, target);
        // A scene object goes into the object slot and leaves the text null, so it is the same
        // instance that comes back.
        Assert.Same(target, list.elements[0].obj);
        Assert.Null(list.elements[0].value);
        Assert.Same(target, list.GetParameterValue<SceneObject?>(Parameter.TargetObject, null));

        var empty = With(null);
        // For a reference type an existing but empty entry means "no object" and wins over the
        // default; for an int the same entry is unreadable and the default 9 is given.
        Assert.Null(empty.GetParameterValue<SceneObject?>(Parameter.Speed, new SceneObject("default")));
        Assert.Equal(9, empty.GetParameterValue(Parameter.Speed, 9));
    }

    [Fact]
    public void RecordsGoThroughJsonAndUnreadableJsonGivesTheDefault()
    {
        var list = new ParametersContainer<Parameter>();
        list.SetParameter(Parameter.Position, new Offset { x = 1.5f, y = -2 });
        var read = list.GetParameterValue<Offset?>(Parameter.Position, null);
        Assert.Equal((1.5f, -2f), (read!.x, read.y));

        var fallback = new Offset();
        // Broken JSON neither throws nor yields a blank record; the very instance passed as
        // default comes back.
        Assert.Same(fallback, With("{broken").GetParameterValue(Parameter.Speed, fallback));
    }

    [Fact]
    public void TextKeysDifferByLetterCase()
    {
        var list = new ParametersContainer<string> { elements = { new() { parameter = "Delay", value = "2" } } };
        Assert.True(list.HaveParameter("Delay"));
        Assert.False(list.HaveParameter("delay"));
    }
}
