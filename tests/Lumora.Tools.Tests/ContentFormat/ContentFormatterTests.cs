using Lumora.Tools.ContentFormat;

namespace Lumora.Tools.Tests.ContentFormat;

public class ContentFormatterTests
{
    // Input, then the content form of it.
    public static TheoryData<string, string> Cases => new()
    {
        // A vector written one number a line joins up; the indent becomes two spaces.
        {
            "{\n \"transform\": {\n  \"position\": [\n   -11,\n   0.0\n  ],\n  \"rotation\": 90\n },\n \"name\": \"Wall\",\n \"children\": [ { \"name\": \"A\" }, { \"name\": \"B\", \"children\": [] } ]\n}",
            "{\n  \"transform\": { \"position\": [-11, 0.0], \"rotation\": 90 },\n  \"name\": \"Wall\",\n  \"children\": [ { \"name\": \"A\" }, { \"name\": \"B\", \"children\": [] } ]\n}\n"
        },
        // A reference and a label list written out join; an object holding an object stays written out.
        {
            "{\n\t\"door\": {\n\t\t\"ref\": \"House1/Door\",\n\t\t\"component\": \"HouseDoor\"\n\t},\n\t\"labels\": [\n\t\t\"House1\",\n\t\t\"Characters\"\n\t],\n\t\"fields\": {\n\t\t\"anim\": {\n\t\t\t\"ref\": \"Body\"\n\t\t}\n\t}\n}",
            "{\n  \"door\": { \"ref\": \"House1/Door\", \"component\": \"HouseDoor\" },\n  \"labels\": [\"House1\", \"Characters\"],\n  \"fields\": {\n    \"anim\": { \"ref\": \"Body\" }\n  }\n}\n"
        },
        // Every kind of comment survives where it was: the header, above an entry, after an entry,
        // after the last entry, after the document; empty lines between entries stay (one at most).
        {
            "// House 1.\n// Two lines of header.\n{\n  // Where it stands.\n  \"at\": [\n    1,\n    2\n  ], // metres\n\n\n  \"tags\": [1, /* one */ 2],\n  \"list\": [\n    \"a\",\n    // nothing more yet\n  ]\n}\n// The end.\n",
            "// House 1.\n// Two lines of header.\n{\n  // Where it stands.\n  \"at\": [1, 2], // metres\n\n  \"tags\": [\n    1, /* one */\n    2\n  ],\n  \"list\": [\n    \"a\"\n    // nothing more yet\n  ]\n}\n// The end.\n"
        },
        // Numbers and strings keep their exact text; trailing commas go.
        {
            "{ \"a\": 1e-3, \"b\": -0.50, \"c\": \"tab\\tquote\\\" \\u00e9\", \"d\": [true, false, null,], }",
            "{\n  \"a\": 1e-3,\n  \"b\": -0.50,\n  \"c\": \"tab\\tquote\\\" \\u00e9\",\n  \"d\": [true, false, null]\n}\n"
        },
        // A plain object too wide for one line stays written out; one the author wrote on one line stays so.
        {
            "{\n  \"sound\": {\n    \"type\": \"effect\", \"wave\": \"sine\", \"startFrequency\": 1800, \"endFrequency\": 900, \"attack\": 0.001\n  },\n  \"keys\": [ { \"time\": 0, \"rotation\": 0 }, { \"time\": 0.2, \"rotation\": 18 }, { \"time\": 0.4, \"rotation\": 0 }, { \"time\": 0.6 } ]\n}",
            "{\n  \"sound\": {\n    \"type\": \"effect\",\n    \"wave\": \"sine\",\n    \"startFrequency\": 1800,\n    \"endFrequency\": 900,\n    \"attack\": 0.001\n  },\n  \"keys\": [ { \"time\": 0, \"rotation\": 0 }, { \"time\": 0.2, \"rotation\": 18 }, { \"time\": 0.4, \"rotation\": 0 }, { \"time\": 0.6 } ]\n}\n"
        },
        // Empty containers, a byte-order mark and Windows line ends.
        {
            "\uFEFF{\r\n \"objects\": [\r\n ],\r\n \"fields\": {\r\n }\r\n}\r\n",
            "{\n  \"objects\": [],\n  \"fields\": {}\n}\n"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ADocumentIsWrittenInContentForm(string input, string expected)
    {
        Assert.Equal(expected, ContentFormatter.Format(input));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void FormattingTwiceChangesNothingAndTheLoaderReadsTheSameTree(string input, string expected)
    {
        var formatted = ContentFormatter.Format(input);

        Assert.Equal(formatted, ContentFormatter.Format(formatted));
        Assert.True(ContentFormatter.IsFormatted(formatted));
        Assert.Equal(LoadedTree.Of(input), LoadedTree.Of(formatted));
        Assert.Equal(expected == input, ContentFormatter.IsFormatted(input));
    }

    // A document the game cannot load is refused with its line, never rewritten.
    [Theory]
    [InlineData("", "line 1: the document is empty")]
    [InlineData("// only a note\n", "the document is empty")]
    [InlineData("{\n  \"a\": 1\n  // a comment is no comma\n  \"b\": 2\n}", "line 4: expected ','")]
    [InlineData("{\n  \"a\": \"open\n}", "line 2: a string is not closed")]
    [InlineData("{}\n{}", "line 2: more than one value")]
    [InlineData("{ \"a\": 01 }", "'01' is not a value")]
    [InlineData("{ \"a\": +1 }", "unexpected character '+'")]
    [InlineData("{ \"a\": NaN }", "'NaN' is not a value")]
    [InlineData("{ a: 1 }", "'a' is not a value")]
    [InlineData("{ \"a\": [1, 2 }", "expected ',' or ']'")]
    [InlineData("{ \"a\": 1 /* open", "comment is not closed")]
    public void ABrokenDocumentIsRefusedWithItsLine(string input, string message)
    {
        var error = Assert.Throws<FormatException>(() => ContentFormatter.Format(input));

        Assert.Contains(message, error.Message);
        Assert.False(ContentFormatter.IsFormatted(input));
    }
}
