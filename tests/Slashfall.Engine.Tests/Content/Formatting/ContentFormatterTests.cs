/*
 * Pins the layout that ContentFormatter gives to JSON content files, by comparing whole outputs or
 * chosen lines with expected text. Layout follows the content: short containers stay on one line,
 * long ones open up, number lists fill lines up to a width, and entries of "actions" get a line
 * each. Accepted inputs go through the Format helper; the refusal test calls the formatter
 * directly, because it needs the error.
 */
using Slashfall.Engine.Content.Formatting;

namespace Slashfall.Engine.Tests.Content.Formatting;

public sealed class ContentFormatterTests
{
    /// <summary>
    /// Checks the error before using the text, so refused input fails here and shows the reason
    /// instead of passing null on. The path is only a label; no such file is written.
    /// </summary>
    private static string Format(string text)
    {
        var result = ContentFormatter.Format(text, "scenes/test.scene.json");
        Assert.Null(result.Error);
        return result.Text!;
    }

    /// <summary>
    /// Every expected text indents by two spaces and ends in one "\n", whether or not the input
    /// ended its last line.
    /// </summary>
    [Theory]
    // Vectors spread over lines come back inline; the root always opens on its own lines.
    [InlineData("{\"position\":[\n0,\n1,\n0\n]}", "{\n  \"position\": [0, 1, 0]\n}\n")]
    // A short object goes on one line, spaces inside the braces.
    [InlineData("{\"c\":[{\n\"type\":\"Rigidbody\",\n\"mass\":2}]}", "{\n  \"c\": [ { \"type\": \"Rigidbody\", \"mass\": 2 } ]\n}\n")]
    // Empty containers, trailing commas dropped, numbers and escapes kept exactly as written.
    [InlineData("{ \"a\": {}, \"b\": [ ], \"n\": 1.50e3, \"s\": \"tab\\there \\u00e9\", }", "{\n  \"a\": {},\n  \"b\": [],\n  \"n\": 1.50e3,\n  \"s\": \"tab\\there \\u00e9\"\n}\n")]
    // Windows line ends and a byte-order mark are not kept.
    [InlineData("\uFEFF{\r\n\"a\": true\r\n}\r\n", "{\n  \"a\": true\n}\n")]
    public void Format_LaysOutByContentNotByHowItWasWritten(string input, string expected) =>
        Assert.Equal(expected, Format(input));

    [Fact]
    public void Format_TooLongForOneLine_OneEntryPerLine()
    {
        // Twelve entries of at least 25 characters come to over 300, far past 120, so the outer
        // object must open. Each entry alone is short and stays inline.
        var names = string.Join(", ", Enumerable.Range(0, 12).Select(i => $"\"k{i}\": {{ \"long-key-{i}\": {i} }}"));
        var formatted = Format("{ \"outer\": { " + names + " } }");

        var lines = formatted.Split('\n');
        Assert.Equal("  \"outer\": {", lines[1]);
        Assert.Equal("    \"k0\": { \"long-key-0\": 0 },", lines[2]);
        Assert.All(lines, line => Assert.True(line.Length <= 120, line));
    }

    [Fact]
    public void Format_LongListOfNumbers_FillsLinesWithinTheWidth()
    {
        // The invariant culture matters: a decimal comma would split 1.25 into two list elements.
        var numbers = string.Join(",", Enumerable.Range(0, 100).Select(i => (i * 1.25).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var formatted = Format("{\"vertices\":[" + numbers + "]}");

        // Dropping empty pieces removes the one after the final newline, so lines[^1] is the
        // root's brace and lines[^2] closes the list.
        var lines = formatted.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("  \"vertices\": [", lines[1]);
        Assert.StartsWith("    0, 1.25, 2.5,", lines[2], StringComparison.Ordinal);
        Assert.All(lines, line => Assert.True(line.Length <= 120, line));
        Assert.Equal("  ]", lines[^2]);
    }

    [Fact]
    public void Format_Actions_OnePerLineEvenWhenShortOrLong()
    {
        // The run of 120 x's alone fills the width, so this action shows that the limit does not
        // break up an action.
        var longAction = "{ \"type\": \"SendEvent\", \"eventTarget\": \"GameObject\", \"gameObject\": \"" + new string('x', 120) + "\", \"sendEvent\": \"GO\" }";
        var formatted = Format("{\"states\":{\"A\":{\"actions\":[{\"type\":\"Wait\",\"time\":1},{\"type\":\"Wait\",\n\"time\":2}," + longAction + "]}}}");

        Assert.Equal(
            "{\n  \"states\": {\n    \"A\": {\n      \"actions\": [\n"
            + "        { \"type\": \"Wait\", \"time\": 1 },\n"
            + "        { \"type\": \"Wait\", \"time\": 2 },\n"
            + "        " + longAction + "\n"
            + "      ]\n    }\n  }\n}\n",
            formatted);
    }

    [Fact]
    public void Format_KeepsEveryCommentInItsPlace()
    {
        const string Input = """
            // What the file is.
            {
              // Before a key.
              "a": [1, 2], // after a value
              "b": { "c": 1 /* inside */ },
              "d": [
                3
                // before the close
              ]
            }
            // After the file.
            """;

        // "b" would fit on one line, but the comment inside makes it open. The blank line before
        // the closing quotes stands for the final newline, and ReplaceLineEndings keeps the
        // expectation independent of how this source was checked out.
        Assert.Equal(
            """
            // What the file is.
            {
              // Before a key.
              "a": [1, 2], // after a value
              "b": {
                "c": 1 /* inside */
              },
              "d": [
                3
                // before the close
              ]
            }
            // After the file.

            """.ReplaceLineEndings("\n"),
            Format(Input));
    }

    [Fact]
    public void Format_TwiceChangesNothing()
    {
        // The line comment sits before the closing brackets, so a formatter that joined those
        // lines would comment the brackets out.
        const string Input = "// note\n{\"objects\":[{\"name\":\"Box\",\"components\":[{\"type\":\"BoxCollider\",\"size\":[1,1,1]} // the box\n]}]}";
        var once = Format(Input);

        Assert.Equal(once, Format(once));
        Assert.True(ContentFormatter.IsFormatted(once, "x.json"));
        Assert.False(ContentFormatter.IsFormatted(Input, "x.json"));
    }

    /// <summary>
    /// A repeated key is sound JSON grammar, so it is located by path; broken syntax and text after
    /// the root are located by line, with the column left open.
    /// </summary>
    [Theory]
    [InlineData("{ \"a\": 1, \"a\": 2 }", "$.a", "invalid JSON")]
    [InlineData("{ \"a\": [1, 2 }", "line 1, column", "invalid JSON")]
    [InlineData("{ \"a\": 1 } 2", "line 1, column", "invalid JSON")]
    public void Format_FileTheGameRefuses_IsRefusedWithWhereAndWhy(string input, string where, string why)
    {
        var result = ContentFormatter.Format(input, "scenes/bad.scene.json");

        // A refusal gives no text at all, not a partly formatted one.
        Assert.Null(result.Text);
        Assert.NotNull(result.Error);
        Assert.Equal("scenes/bad.scene.json", result.Error.File);
        Assert.StartsWith(where, result.Error.Location, StringComparison.Ordinal);
        Assert.StartsWith(why, result.Error.Message, StringComparison.Ordinal);
    }
}
