/*
 * Breaks single files of a fixture folder and checks that the loader reports each fault at its
 * source without follow-on errors. The theory takes a named fault from RootCauses, applies it to a
 * new fixture, loads, and expects exactly one error that starts with the given text. The last test
 * breaks three files at once, to show that a fault in one does not stop the others from being
 * checked. Invalid text is assembled with Bytes, because encoding a C# string as UTF-8 would not
 * produce the malformed sequences.
 */
using System.Text;

namespace MatchStack.Tests.Content.Loading;

/// <summary>One fault in one file is reported once, where it is, and not again wherever its effects reach.</summary>
public sealed class ContentRootCauseTests
{
    // Texts and raw byte runs, joined in order.
    private static byte[] Bytes(params object[] parts) =>
        parts.SelectMany(p => p as byte[] ?? Encoding.UTF8.GetBytes((string)p)).ToArray();

    // What to break, then the one error expected (a piece of its text). The fixture's boards name the faces and
    // its levels the difficulty, so each of these used to bring a flood of errors about them as well.
    public static TheoryData<string, Action<ContentFixture>, string> RootCauses => new()
    {
        {
            "cards.json missing a comma",
            f => f.Write("cards.json", "{\n  \"cards\": [\"apple\", \"pear\", \"plum\", \"fig\"]\n  \"joker\": \"joker\"\n}"),
            "cards.json: malformed JSON at line 3, column 3: '\"' is invalid after a value"
        },
        { "cards.json missing", f => f.Delete("cards.json"), "cards.json: the file is missing" },
        { "cards.json without faces", f => f.Write("cards.json", """{ "cards": [], "joker": "joker" }"""), "cards.json: cards: lists no faces" },
        {
            "cards.json with a face that is not UTF-8",
            f => f.WriteBytes("cards.json", Bytes("{\n  \"cards\": [\"apple\", \"pe", new byte[] { 0xFF }, "r\", \"plum\", \"fig\"], \"joker\": \"joker\" }")),
            "cards.json: cards[1]: line 2, column 22: the text is not valid UTF-8; save the file as UTF-8"
        },
        { "a board that holds no cards", f => f.Write("boards/pyramid.json", """{ "formations": [] }"""), "boards/pyramid.json: the board holds no cards" },
        { "difficulties.json malformed", f => f.Write("difficulties.json", """{ "difficulties": [ { "name": "easy" ] }"""), "difficulties.json: malformed JSON at line 1, column" },
    };

    [Theory]
    [MemberData(nameof(RootCauses))]
    public void A_broken_file_is_reported_once_with_one_position(string name, Action<ContentFixture> breakIt, string expected)
    {
        using var fixture = new ContentFixture();
        // The fault has to be in place before Load, which reads the folder; the rest of the
        // fixture stays intact, so any second error is a knock-on effect.
        breakIt(fixture);

        var errors = fixture.Load().Errors.Select(e => e.ToString()).ToList();

        var only = Assert.Single(errors);
        // Only the start is compared, so an expected text may stop early: the malformed
        // difficulties.json case ends at "column" and leaves the number open.
        Assert.True(only.StartsWith(expected, StringComparison.Ordinal), name + ": " + only);
        // System.Text.Json adds its own "Path: ... | LineNumber: ..." tail to exception messages;
        // letting it through would give a second position beside the loader's.
        Assert.DoesNotContain("LineNumber", only, StringComparison.Ordinal);
        Assert.DoesNotContain("Path:", only, StringComparison.Ordinal);
    }

    [Fact]
    public void Texts_that_are_not_utf8_are_reported_with_file_line_and_entry_and_every_file_is_still_checked()
    {
        using var fixture = new ContentFixture();
        fixture.WriteBytes("difficulties.json", Bytes("{ \"difficulties\": [\n  { \"name\": \"ea", new byte[] { 0xC3, 0x28 }, "sy\", \"goodCardChance\": 0.7 } ] }"));
        // Two bad texts in one file: an encoded surrogate, which UTF-8 forbids, and a lone
        // continuation byte. They must give one error at the first, with the second only counted
        // in it.
        fixture.WriteBytes("boards/pyramid.json", Bytes("{ \"formations\": [ { \"at\": [0, 0], \"face\": \"", new byte[] { 0xED, 0xA0, 0x80 }, "\" },\n { \"at\": [0, 0], \"face\": \"", new byte[] { 0x80 }, "\" } ] }"));
        fixture.Write("config.json", """{ "hintDelay": -1 }""");

        var errors = fixture.Load().Errors.Select(e => e.ToString()).ToList();

        Assert.Contains("difficulties.json: difficulties[0].name: line 2, column 13: the text is not valid UTF-8; save the file as UTF-8", errors);
        Assert.Contains("boards/pyramid.json: formations[0].face: line 1, column 43: the text is not valid UTF-8 (1 more text of the file is not either); save the file as UTF-8", errors);
        Assert.Contains(errors, e => e.StartsWith("config.json: hintDelay: -1 is outside 0 to 120", StringComparison.Ordinal));
        Assert.DoesNotContain(errors, e => e.Contains("unexpectedly", StringComparison.Ordinal));
        // One error for each broken file; a fourth would mean the second bad text or a reference
        // to a broken entry was reported separately.
        Assert.Equal(3, errors.Count);
    }
}
