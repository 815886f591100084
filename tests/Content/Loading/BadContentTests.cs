/*
 * Breaks a valid content folder in one way at a time and checks that loading reports it by file,
 * entry and problem instead of throwing. A test makes a ContentFixture, changes its files, and
 * only then calls Load, whose result carries errors, warnings and, on success, the content. Faults
 * lists the plain cases for a single theory; the other tests cover what needs its own setup, such
 * as floods of errors, links, odd files and failing factories. A few tests check the opposite
 * side, that harmless oddities still load.
 */
using System.Numerics;
using MatchStack.Content.Loading;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Content.Loading;

/// <summary>
/// Most limits are tested by a value just past a rule or far beyond it, and the expected text holds
/// the limit, so changing a limit or a message in the loader means changing the row here too. The
/// hand is one example: 10 slots are refused where the row holds 9, and 5 where it holds 4 beside
/// the deck. Another is the board size: two grids of 30 by 30 make 1800 cards against a limit of
/// 1000.
/// </summary>
public sealed class BadContentTests
{
    /// <summary>
    /// Two cards without the list brackets around them, so a row can place them inside its own
    /// "formations" list. Both carry a face, so the rows that use them fail only for the forced
    /// list they add.
    /// </summary>
    private const string PairCards = """{ "at": [-80, 0], "face": "apple" }, { "at": [80, 0], "face": "pear" }""";

    // What to break, then the file and a piece of the message that must name the problem.
    public static TheoryData<string, Action<ContentFixture>, string, string> Faults => new()
    {
        { "malformed JSON", f => f.Write("config.json", "{ \"pointsPerGoal\": }"), "config.json", "malformed JSON at line 1, column" },
        { "missing file", f => f.Delete("cards.json"), "cards.json", "the file is missing" },
        { "not an object", f => f.Write("difficulties.json", "[1, 2]"), "difficulties.json", "expected an object, found a list" },
        { "no tutorial", f => f.EditLevels("\"tutorialLevel\": \"tutorial\",", ""), "levels.json", "tutorialLevel: no tutorial level is set" },
        { "unreachable level", f => f.EditLevels("\"mainRotation\": [\"second\"]", "\"mainRotation\": []"), "levels.json", "level 3 has no level to play" },
        { "too many distinct faces", f => f.EditLevels("\"uniqueCardsAmount\": 4", "\"uniqueCardsAmount\": 5"), "levels.json", "uniqueCardsAmount: 5 distinct faces asked for, but cards.json has only 4" },
        { "no distinct faces on a board with cards", f => f.EditLevels("\"uniqueCardsAmount\": 2 } ] },\n    { \"id\": \"first\"", "\"uniqueCardsAmount\": 0 } ] },\n    { \"id\": \"first\""), "levels.json", "is 0, but the board 'pyramid' holds 6 cards" },
        { "level without phases", f => f.EditLevels("\"phases\": [ { \"board\": \"pyramid\", \"cardsInDeckAmount\": 10, \"uniqueCardsAmount\": 4 } ]", "\"phases\": []"), "levels.json", "level 'second': has no phases" },
        { "board without cards", f => f.Write("boards/pyramid.json", """{ "formations": [ { "name": "empty", "children": [] } ] }"""), "boards/pyramid.json", "the board holds no cards" },
        { "level on a broken board", f => f.Write("boards/pyramid.json", """{ "formations": [] }"""), "boards/pyramid.json", "the board holds no cards" },
        { "bonus level with two phases", f => f.EditLevels("\"phases\": [ { \"board\": \"chest\", \"cardsInDeckAmount\": 10, \"uniqueCardsAmount\": 2 } ]", "\"phases\": [ { \"board\": \"chest\" }, { \"board\": \"chest\" } ]"), "levels.json", "level 'bonus': is in bonusesRotation but has 2 phases" },
        { "bonus board without chest", f => f.EditLevels("{ \"board\": \"chest\"", "{ \"board\": \"pyramid\""), "levels.json", "its board 'pyramid' has no chest" },
        { "no-deck board without forced deck", f => f.EditLevels("{ \"board\": \"nodeck\"", "{ \"board\": \"pyramid\""), "levels.json", "level 'nodeck' phases[0]: is in noDeckRotation but its board 'pyramid' has no forceDeck" },
        { "forced list needs more faces", f => f.Write("cards.json", """{ "cards": ["apple"], "joker": "joker" }"""), "boards/nodeck.json", "forcedDeck: needs 2 different faces to re-face, but cards.json has only 1" },
        { "randomized board card outside its list", f => f.Write("boards/nodeck.json", """{ "formations": [ { "at": [0, 0], "face": "plum" } ], "forceDeck": { "forcedDeck": ["apple"] } }"""), "boards/nodeck.json", "formations[0]: carries the face 'plum', which is not in forcedDeck" },
        { "randomized board card without a face", f => f.Write("boards/nodeck.json", """{ "formations": [ { "at": [0, 0] } ], "forceDeck": { "forcedDeck": ["apple"] } }"""), "boards/nodeck.json", "carries no forced face" },
        { "fixed hand that cannot clear its board", f => f.Write("boards/nodeck.json", """{ "formations": [ { "at": [0, 0], "face": "apple" }, { "at": [20, 0], "face": "pear" }, { "at": [40, 0], "face": "apple" } ], "forceDeck": { "forcedDeck": ["apple", "pear"] } }"""), "levels.json", "level 'nodeck' phases[0]: no order of the fixed hand of board 'nodeck' (apple, pear) clears its 3 cards" },
        { "unknown board", f => f.EditLevels("{ \"board\": \"chest\"", "{ \"board\": \"nosuch\""), "levels.json", "unknown board 'nosuch'; there is no file boards/nosuch.json" },
        { "unknown face on a card", f => f.Write("boards/nodeck.json", "{ \"formations\": [ { \"at\": [0, 0], \"face\": \"banana\" } ] }"), "boards/nodeck.json", "formations[0].face: unknown face 'banana'; the faces of cards.json are: apple, pear, plum, fig" },
        { "unknown face in a forced list", f => f.Write("boards/nodeck.json", "{ \"formations\": [ " + PairCards + " ], \"forceDeck\": { \"randomize\": false, \"forcedDeck\": [\"apple\", \"kiwi\"] } }"), "boards/nodeck.json", "forceDeck.forcedDeck[1]: unknown face 'kiwi'" },
        { "joker on a board", f => f.Write("boards/pyramid.json", "{ \"formations\": [ { \"at\": [0, 0], \"face\": \"joker\" } ] }"), "boards/pyramid.json", "the joker cannot lie on a board" },
        { "joker in a randomized forced list", f => f.Write("boards/nodeck.json", "{ \"formations\": [ " + PairCards + " ], \"forceDeck\": { \"forcedDeck\": [\"apple\", \"pear\", \"joker\"] } }"), "boards/nodeck.json", "the joker can be forced only with \"randomize\": false" },
        { "unknown difficulty", f => f.EditLevels("{ \"id\": \"second\", \"difficulty\": \"easy\"", "{ \"id\": \"second\", \"difficulty\": \"brutal\""), "levels.json", "level 'second'.difficulty: unknown difficulty 'brutal'; difficulties.json defines: easy" },
        { "unknown level in a list", f => f.EditLevels("\"initialLevels\": [\"first\"]", "\"initialLevels\": [\"first\", \"third\"]"), "levels.json", "initialLevels[1]: unknown level 'third'" },
        { "level defined twice", f => f.EditLevels("{ \"id\": \"second\"", "{ \"id\": \"first\""), "levels.json", "the level id 'first' is defined twice" },
        { "board name leaving the folder", f => f.EditLevels("{ \"board\": \"chest\"", "{ \"board\": \"../chest\""), "levels.json", "'../chest' leaves the content folder" },
        { "absolute board name", f => f.EditLevels("{ \"board\": \"chest\"", "{ \"board\": \"/etc/passwd\""), "levels.json", "'/etc/passwd' is an absolute path" },
        { "backslash board name", f => f.EditLevels("{ \"board\": \"chest\"", "{ \"board\": \"..\\\\chest\""), "levels.json", "is an absolute path; names resolve only inside the content folder" },
        { "hand without slots", f => f.EditLevels("\"cardsInDeckAmount\": 10, \"uniqueCardsAmount\": 4", "\"faceUpCardsAmount\": 0, \"cardsInDeckAmount\": 10, \"uniqueCardsAmount\": 4"), "levels.json", "level 'second' phases[0].faceUpCardsAmount: is 0 and the board 'pyramid' has no forceDeck" },
        { "wrong type", f => f.EditLevels("\"cardsInDeckAmount\": 10, \"uniqueCardsAmount\": 4", "\"cardsInDeckAmount\": \"ten\", \"uniqueCardsAmount\": 4"), "levels.json", "level 'second' phases[0].cardsInDeckAmount: expected a whole number, found the text \"ten\"" },
        { "value out of range", f => f.Write("config.json", "{ \"buyCardsAmount\": 70000 }"), "config.json", "buyCardsAmount: 70000 is outside 1 to 100" },
        { "chance above one", f => f.Write("difficulties.json", """{ "difficulties": [ { "name": "easy", "goodCardChance": 1.5 } ] }"""), "difficulties.json", "difficulties[0].goodCardChance: 1.5 is outside 0 to 1" },
        { "face listed twice", f => f.Write("cards.json", """{ "cards": ["apple", "pear", "apple", "plum", "fig"], "joker": "joker" }"""), "cards.json", "cards[2]: the face 'apple' is listed twice" },
        { "joker as a regular face", f => f.Write("cards.json", """{ "cards": ["apple", "pear", "plum", "fig"], "joker": "fig" }"""), "cards.json", "joker: 'fig' is also a regular face" },
        { "standing flight", f => f.Write("config.json", """{ "collectSpeed": 0 }"""), "config.json", "collectSpeed: 0 is outside 1 to 200" },
        { "flight slowing to a stop", f => f.Write("config.json", """{ "collectSpeed": 2, "collectSpeedIncreasePerMultiplier": -0.5 }"""), "config.json", "the speed must stay at least 1" },
        { "zero background period", f => f.Write("config.json", """{ "changeBackgroundEvery": 0 }"""), "config.json", "changeBackgroundEvery: 0 is outside 1 to 1000" },
        { "two stars asking more than three", f => f.Write("config.json", """{ "threeStarsCardsLeft": 3, "twoStarsCardsLeft": 5 }"""), "config.json", "twoStarsCardsLeft: must not be above threeStarsCardsLeft" },
        { "combo task of no cards", f => f.Write("config.json", """{ "comboTaskLength": 0 }"""), "config.json", "comboTaskLength: 0 is outside 1 to 1000" },
        { "ambiguous node", f => f.Write("boards/pyramid.json", """{ "formations": [ { "at": [0, 0], "children": [] } ] }"""), "boards/pyramid.json", "a node is either a card" },
        { "shape without its count", f => f.Write("boards/pyramid.json", """{ "formations": [ { "ring": { "radius": 200 } } ] }"""), "boards/pyramid.json", "formations[0].ring: the field 'count' is missing" },
        { "faces not matching the shape", f => f.Write("boards/pyramid.json", """{ "formations": [ { "grid": { "columns": 2, "rows": 1 }, "faces": ["apple"] } ] }"""), "boards/pyramid.json", "faces: lists 1 faces for a shape of 2 cards" },
        { "chest order past the formations", f => f.Write("boards/chest.json", """{ "formations": [ { "at": [0, 0] } ], "chest": { "order": 3 } }"""), "boards/chest.json", "chest.order: 3 is outside 0 to 1" },
        { "bad vector", f => f.Write("boards/pyramid.json", """{ "formations": [ { "at": [0] } ] }"""), "boards/pyramid.json", "formations[0].at: expected a pair of numbers [x, y]" },

        // The daily boards' own levels.
        { "a daily level without a deck", f => f.Write("daily.json", """{ "levels": [ { "id": "d", "difficulty": "easy", "phases": [ { "board": "pyramid", "uniqueCardsAmount": 3 } ] } ] }"""), "daily.json", "levels[0]: a daily level needs a deck in every phase" },
        { "a daily level on an unknown board", f => f.Write("daily.json", """{ "levels": [ { "id": "d", "difficulty": "easy", "phases": [ { "board": "nosuch", "cardsInDeckAmount": 10, "uniqueCardsAmount": 3 } ] } ] }"""), "daily.json", "level 'd' phases[0].board: unknown board 'nosuch'" },
        { "a daily level defined twice", f => f.Write("daily.json", """{ "levels": [ { "id": "d", "difficulty": "easy", "phases": [ { "board": "pyramid", "cardsInDeckAmount": 10, "uniqueCardsAmount": 3 } ] }, { "id": "d", "difficulty": "easy", "phases": [ { "board": "pyramid", "cardsInDeckAmount": 9, "uniqueCardsAmount": 3 } ] } ] }"""), "daily.json", "the level id 'd' is defined twice" },
        { "a daily level asking too many faces", f => f.Write("daily.json", """{ "levels": [ { "id": "d", "difficulty": "easy", "phases": [ { "board": "pyramid", "cardsInDeckAmount": 10, "uniqueCardsAmount": 9 } ] } ] }"""), "daily.json", "level 'd' phases[0].uniqueCardsAmount: 9 distinct faces asked for" },

        // Values that pass a type check but hang or break play.
        { "more slots than the row holds", f => f.EditLevels("\"cardsInDeckAmount\": 10, \"uniqueCardsAmount\": 4", "\"faceUpCardsAmount\": 65535, \"cardsInDeckAmount\": 10, \"uniqueCardsAmount\": 4"), "levels.json", "level 'second' phases[0].faceUpCardsAmount: 65535 is outside 0 to 4" },
        { "a deck beyond any board", f => f.EditLevels("\"cardsInDeckAmount\": 10, \"uniqueCardsAmount\": 4", "\"cardsInDeckAmount\": 60000, \"uniqueCardsAmount\": 4"), "levels.json", "cardsInDeckAmount: 60000 is outside 0 to 1000" },
        { "a crawling flight", f => f.Write("config.json", """{ "collectSpeed": 1e-30 }"""), "config.json", "collectSpeed: 1E-30 is outside 1 to 200" },
        { "an endless end-screen delay", f => f.Write("config.json", """{ "endScreenDelay": 1e30 }"""), "config.json", "endScreenDelay: 1E+30 is outside 0 to 10" },
        { "an endless pause per card", f => f.Write("config.json", """{ "collectPauseDuration": 1e30 }"""), "config.json", "collectPauseDuration: 1E+30 is outside 0 to 5" },
        { "a number beyond 32 bits", f => f.Write("config.json", """{ "hintDelay": 1e39 }"""), "config.json", "hintDelay: 1e39 is too large for a 32-bit number" },
        { "a position beyond 32 bits", f => f.Write("boards/pyramid.json", """{ "formations": [ { "at": [1e39, 0] } ] }"""), "boards/pyramid.json", "formations[0].at: expected a pair of numbers [x, y] that fit a 32-bit number" },
        { "a pile scattered past the screen", f => f.Write("boards/pyramid.json", """{ "formations": [ { "pile": { "count": 4, "jitter": 1e30 } } ] }"""), "boards/pyramid.json", "formations[0].pile.jitter: 1E+30 is outside 0 to 1080" },
        { "a spiral winding inside out", f => f.Write("boards/pyramid.json", """{ "formations": [ { "spiral": { "count": 4, "radiusStep": -1e20 } } ] }"""), "boards/pyramid.json", "formations[0].spiral.radiusStep: -1E+20 is outside -1080 to 1080" },
        { "a card off the screen", f => f.Write("boards/pyramid.json", """{ "formations": [ { "at": [0, 0] }, { "at": [500, 0] } ] }"""), "boards/pyramid.json", "formations[1]: lies at [500, 0] on the board, offsets included, so it reaches past 540 across" },
        { "offsets adding up off the screen", f => f.Write("boards/pyramid.json", """{ "formations": [ { "offset": [0, 600], "children": [ { "offset": [0, 300], "children": [ { "at": [0, 0] } ] } ] } ] }"""), "boards/pyramid.json", "formations[0].children[0].children[0]: lies at [0, 900] on the board" },
        { "a generated card off the screen", f => f.Write("boards/pyramid.json", """{ "formations": [ { "ring": { "count": 6, "radius": 500, "startAngle": 0 } } ] }"""), "boards/pyramid.json", "formations[0] card 1: lies at [500, 0]" },
        { "a chest off the screen", f => f.Write("boards/chest.json", """{ "formations": [ { "at": [0, 0] } ], "chest": { "at": [0, -1000] } }"""), "boards/chest.json", "chest: lies at [0, -1000]" },
        { "a tiny card", f => f.Write("boards/pyramid.json", """{ "formations": [ { "at": [0, 0], "size": [5, 140] } ] }"""), "boards/pyramid.json", "formations[0].size: [5, 140] has a part outside 20 to 1080" },
        { "a fixed hand wider than the row", f => f.Write("boards/nodeck.json", """{ "formations": [ { "at": [0, 0], "face": "apple" } ], "forceDeck": { "randomize": false, "forcedDeck": ["apple", "apple", "apple", "apple", "apple", "apple", "apple", "apple", "apple", "apple"] } }"""), "levels.json", "the forceDeck of board 'nodeck' gives the hand 10 slots, but the row holds 9" },
        { "a forced hand beside the deck", f => f.EditLevels("{ \"board\": \"pyramid\", \"cardsInDeckAmount\": 10, \"uniqueCardsAmount\": 4 }", "{ \"board\": \"nodeck\", \"cardsInDeckAmount\": 10, \"uniqueCardsAmount\": 2 }").Write("boards/nodeck.json", """{ "formations": [ { "at": [0, 0], "face": "apple" } ], "forceDeck": { "randomize": false, "forcedDeck": ["apple", "apple", "apple", "apple", "apple"] } }"""), "levels.json", "level 'second' phases[0].board: the forceDeck of board 'nodeck' gives the hand 5 slots, but the row holds 4 beside the deck" },
        { "a price no coin total can pay", f => f.Write("config.json", """{ "buyCardsPrice": 3000000000 }"""), "config.json", "buyCardsPrice: 3000000000 is outside 0 to 2147483647" },

        // Counts past what a frame or a load can take.
        { "a board of more cards than a board may hold", f => f.Write("boards/pyramid.json", """{ "formations": [ { "grid": { "columns": 30, "rows": 30, "spacing": [1, 1] } }, { "grid": { "columns": 30, "rows": 30, "spacing": [1, 1] } } ] }"""), "boards/pyramid.json", "the board holds 1800 cards, more than the 1000 a board may hold" },
        { "a list longer than a list may hold", f => f.Write("cards.json", "{ \"cards\": [" + string.Join(", ", Enumerable.Range(0, 1001).Select(static i => "\"f" + i + "\"")) + "], \"joker\": \"joker\" }"), "cards.json", "cards: lists 1001 entries, more than the 1000 a list may hold" },
        { "phases past the limit", f => f.EditLevels("\"phases\": [ { \"board\": \"pyramid\", \"cardsInDeckAmount\": 10, \"uniqueCardsAmount\": 4 } ]", "\"phases\": [" + string.Join(", ", Enumerable.Repeat("{ \"board\": \"pyramid\" }", 1001)) + "]"), "levels.json", "levels[2].phases: lists 1001 entries" },

        // The same field twice: the reader would keep the last without a word.
        { "a field written twice", f => f.Write("config.json", """{ "pointsPerGoal": 100, "hintDelay": 3, "pointsPerGoal": 5 }"""), "config.json", "pointsPerGoal: the field 'pointsPerGoal' is written twice in this object" },
        { "a field written twice deep in a level", f => f.EditLevels("{ \"board\": \"chest\"", "{ \"board\": \"chest\", \"board\": \"pyramid\""), "levels.json", "level 'bonus' phases[0].board: the field 'board' is written twice" },
    };

    /// <summary>
    /// Runs once per row of Faults. EditLevels is given the text to find and its replacement, and
    /// the text to find often includes a neighbouring piece, such as the id of the next level, to
    /// hit one entry among several alike. Positions are judged after adding up offsets: 600 and 300
    /// on nested groups put a card at 900. Numbers fail in two ways: 1e30 fits a 32-bit float and
    /// is refused by its range, while 1e39 is past the largest float, about 3.4e38, and gets its
    /// own message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_kind_of_bad_content_gives_a_clear_error(string name, Action<ContentFixture> breakIt, string file, string message)
    {
        using var fixture = new ContentFixture();
        // The change must be on disk before Load runs, since Load reads the files of the folder.
        breakIt(fixture);

        var result = fixture.Load();

        Assert.False(result.Succeeded, name + " loaded without errors");
        // A failed load hands out no content at all, so a caller cannot go on with a half-read
        // set.
        Assert.Null(result.Content);
        var lines = result.Errors.Select(e => e.ToString()).ToList();
        // One matching line is enough, because a single fault may cause further errors elsewhere:
        // too few faces in cards.json also troubles the boards and levels that need them. File and
        // message must stand in the same line, and on failure the whole list is printed.
        Assert.True(
            lines.Any(l => l.StartsWith(file + ": ", StringComparison.Ordinal) && l.Contains(message, StringComparison.Ordinal)),
            "expected an error of " + file + " containing \"" + message + "\", got:\n" + string.Join("\n", lines));
    }

    /// <summary>
    /// The three bytes EF BB BF are the UTF-8 byte order mark that some editors put at the start of
    /// a file. They are written as raw bytes ahead of otherwise valid text, once for a file at the
    /// top of the folder and once for a board, so both ways of reading must skip them.
    /// </summary>
    [Fact]
    public void A_file_saved_with_a_byte_order_mark_loads_as_any_other()
    {
        using var fixture = new ContentFixture();
        fixture.WriteBytes("cards.json", [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(ContentFixture.Cards)]);
        fixture.WriteBytes("boards/pyramid.json", [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(ContentFixture.PyramidBoard)]);

        var result = fixture.Load();

        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
    }

    [Fact]
    public void A_file_with_a_flood_of_errors_lists_the_first_ones_and_says_how_many_more()
    {
        using var fixture = new ContentFixture();
        // One pear and 101 apples make 102 entries, well under the limit of 1000, so the list
        // itself is accepted. The first apple is fine and the other 100 are each a duplicate,
        // which gives exactly 100 errors to cut down.
        var faces = Enumerable.Repeat("\"apple\"", 101).Prepend("\"pear\"");
        fixture.Write("cards.json", "{ \"cards\": [" + string.Join(", ", faces) + "], \"joker\": \"joker\" }");

        // Only the errors of cards.json count here, since two distinct faces are too few for other
        // files of the fixture and may bring errors of their own.
        var lines = fixture.Load().Errors.Where(static e => e.File == "cards.json").Select(static e => e.ToString()).ToList();

        // The listed errors fill the limit per file and one closing line follows. That line counts
        // what was left out, 100 less the limit, so the two parts together still account for every
        // duplicate.
        Assert.Equal(ContentProblems.MaxPerFile + 1, lines.Count);
        Assert.All(lines.Take(ContentProblems.MaxPerFile), static l => Assert.Contains("is listed twice", l, StringComparison.Ordinal));
        Assert.Equal("cards.json: and " + (100 - ContentProblems.MaxPerFile) + " more errors in this file, not listed", lines[^1]);
    }

    /// <summary>
    /// The list holds 100001 equal faces, so a loader that went on to look at the entries would add
    /// duplicate errors to the one about length. Single with a filter demands exactly one error
    /// from cards.json and ignores those of other files.
    /// </summary>
    [Fact]
    public void A_face_list_past_its_limit_is_one_error_not_two()
    {
        using var fixture = new ContentFixture();
        fixture.Write("cards.json", "{ \"cards\": [" + string.Join(", ", Enumerable.Repeat("\"apple\"", 100_001)) + "], \"joker\": \"joker\" }");

        var error = Assert.Single(fixture.Load().Errors, static e => e.File == "cards.json");

        Assert.Equal("cards.json: cards: lists 100001 entries, more than the 1000 a list may hold", error.ToString());
    }

    /// <summary>
    /// The name comes from the content, so without shortening, the error would be as long as the
    /// name. The message keeps the start of the name and states its full length, 70000 characters,
    /// and the wording around it must survive the cut.
    /// </summary>
    [Fact]
    public void A_very_long_name_is_shortened_in_its_error_and_the_message_around_it_stays()
    {
        using var fixture = new ContentFixture();
        var name = new string('x', 70_000);
        fixture.EditLevels("\"initialLevels\": [\"first\"]", "\"initialLevels\": [\"first\", \"" + name + "\"]");

        // The long name is the second entry of the list, after "first", hence index 1.
        var error = Assert.Single(fixture.Load().Errors, static e => e.Entry == "initialLevels[1]");

        // The bound of 300 covers the whole line, with file, entry and problem, not just the name.
        Assert.True(error.ToString().Length < 300, error.ToString());
        Assert.Contains("unknown level '" + name[..20], error.Problem, StringComparison.Ordinal);
        Assert.Contains("(70000 characters)'", error.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_boards_folder_of_more_files_than_the_game_reads_is_an_error()
    {
        using var fixture = new ContentFixture();
        // The loop runs up to and including the limit, so it writes one file more than allowed
        // even before the fixture's own boards are counted.
        for (var i = 0; i <= ContentLoader.MaxBoardFiles; i++)
        {
            fixture.Write("boards/extra/b" + i + ".json", ContentFixture.PyramidBoard);
        }

        var lines = fixture.Load().Errors.Select(static e => e.ToString()).ToList();

        // The sum is the limit plus 1 from the loop plus the 3 boards the fixture brings, pyramid,
        // chest and nodeck, so the limit plus 4. The new files lie in a subfolder, which shows
        // that nested boards are counted too. A fourth board in the fixture would change this
        // number.
        Assert.Contains("boards/: holds " + (ContentLoader.MaxBoardFiles + 4) + " board files, more than the " + ContentLoader.MaxBoardFiles + " the game reads", lines);
    }

    /// <summary>
    /// Puts something other than an ordinary board file in the place of the pyramid board, one kind
    /// per run, and expects an error result from the load.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddFile.Kinds), MemberType = typeof(OddFile))]
    public void A_pipe_a_device_or_a_giant_as_a_content_file_is_an_error_of_that_file(string kind)
    {
        using var fixture = new ContentFixture();
        // The regular file has to go first, so that the odd one can be made under the same path.
        fixture.Delete("boards/pyramid.json");
        // When Make returns false, the test ends here and passes without checking anything for
        // that kind.
        if (!OddFile.Make(kind, Path.Combine(fixture.Folder, "boards/pyramid.json")))
        {
            return;
        }

        var result = OddFile.Within(fixture.Load);

        // An empty entry means that the error is about the file as a whole, since nothing inside
        // it could be read. Other errors may stand beside it, because levels use this board.
        Assert.Contains(result.Errors, static e => e.File == "boards/pyramid.json" && e.Entry.Length == 0);
    }

    /// <summary>
    /// Checks the three parts of an error one by one and then the line they form, joined by a colon
    /// and a space. The single-error check without a filter also shows that a missing tutorial
    /// level brings no follow-up errors.
    /// </summary>
    [Fact]
    public void An_error_names_the_file_the_entry_and_the_problem()
    {
        using var fixture = new ContentFixture();
        fixture.EditLevels("\"tutorialLevel\": \"tutorial\",", string.Empty);

        var error = Assert.Single(fixture.Load().Errors);

        Assert.Equal(("levels.json", "tutorialLevel", "no tutorial level is set; level 1 would have nothing to play"), (error.File, error.Entry, error.Problem));
        Assert.Equal("levels.json: tutorialLevel: no tutorial level is set; level 1 would have nothing to play", error.ToString());
    }

    /// <summary>
    /// A misspelt field or a spare board must not stop the game from loading, but has to be named
    /// so that the mistake can be found. The first warning has no entry, since the field sits at
    /// the top of its file; the second names formations[0].
    /// </summary>
    [Fact]
    public void Unknown_fields_and_unused_entries_only_warn()
    {
        using var fixture = new ContentFixture();
        fixture.Write("config.json", """{ "pointsPerGoall": 5 }""");
        // The board is valid apart from one extra field, and no level refers to it, so it must
        // give two separate warnings.
        fixture.Write("boards/spare.json", """{ "formations": [ { "at": [0, 0], "colour": "red" } ] }""");

        var result = fixture.Load();

        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        var warnings = result.Warnings.Select(w => w.ToString()).ToList();
        Assert.Contains("config.json: unknown field 'pointsPerGoall' is ignored", warnings);
        Assert.Contains("boards/spare.json: formations[0]: unknown field 'colour' is ignored", warnings);
        Assert.Contains("boards/spare.json: no level uses this board", warnings);
        // The 5 written under the misspelt name must not reach pointsPerGoal. The file sets
        // nothing else, so the default of 100 stands.
        Assert.Equal(100, result.Content!.Config.pointsPerGoal);
    }

    /// <summary>
    /// The price grows by a fixed step with the number of purchases already made, counted from 0.
    /// With 4000 and 1500 the first three prices are 4000, 5500 and 7000; without an increase all
    /// three are 4000.
    /// </summary>
    [Theory]
    [InlineData("""{ "buyCardsPrice": 4000, "buyCardsPriceIncrease": 1500 }""", 4000u, 1500u)]
    [InlineData("""{ "buyCardsPrice": 4000 }""", 4000u, 0u)]
    public void The_price_increase_per_purchase_is_read_and_defaults_to_none(string config, uint price, uint increase)
    {
        using var fixture = new ContentFixture();
        fixture.Write("config.json", config);

        var result = fixture.Load();

        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        Assert.Equal((price, increase), (result.Content!.Config.buyCardsPrice, result.Content.Config.buyCardsPriceIncrease));
        // PriceOfPurchase is called for 0, 1 and 2, so the first purchase must cost the plain
        // price, with no increase added.
        Assert.Equal(new uint[] { price, price + increase, price + (2 * increase) }, new[] { 0, 1, 2 }.Select(result.Content.Config.PriceOfPurchase));
    }

    /// <summary>
    /// A negative step would make each purchase cheaper than the last. Only file and entry are
    /// compared, which leaves the wording of the message free to change.
    /// </summary>
    [Fact]
    public void A_negative_price_increase_is_refused()
    {
        using var fixture = new ContentFixture();
        fixture.Write("config.json", """{ "buyCardsPriceIncrease": -1 }""");

        var error = Assert.Single(fixture.Load().Errors);

        Assert.Equal(("config.json", "buyCardsPriceIncrease"), (error.File, error.Entry));
    }

    /// <summary>
    /// The file outside is a valid board, so its text gives no reason for an error and only the
    /// place the link leads to can. The link takes the name of a board that levels use.
    /// </summary>
    [Fact]
    public void A_board_file_linking_out_of_the_folder_is_refused()
    {
        using var fixture = new ContentFixture();
        var outside = Path.Combine(Path.GetTempPath(), "matchstack-outside-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(outside, ContentFixture.PyramidBoard);
        try
        {
            // A link cannot be created where a file already exists, so the regular board is
            // removed first.
            File.Delete(Path.Combine(fixture.Folder, "boards/pyramid.json"));
            File.CreateSymbolicLink(Path.Combine(fixture.Folder, "boards/pyramid.json"), outside);

            var result = fixture.Load();

            Assert.Contains(result.Errors, e => e.File == "boards/pyramid.json" && e.Problem.Contains("leads outside the content folder", StringComparison.Ordinal));
        }
        finally
        {
            // The outside file lies in the temp folder and not in the fixture's folder, so it is
            // deleted here, also when the check above fails.
            File.Delete(outside);
        }
    }

    /// <summary>
    /// The new GUID in the name makes sure that no such folder exists. Load has to return a result
    /// with exactly one error; an exception would fail the test.
    /// </summary>
    [Fact]
    public void A_missing_content_folder_is_an_error_not_a_crash()
    {
        var result = ContentLoader.Load(Path.Combine(Path.GetTempPath(), "matchstack-none-" + Guid.NewGuid().ToString("N")), new PlainContentFactory());

        Assert.Contains("the content folder does not exist", Assert.Single(result.Errors).Problem);
    }

    /// <summary>
    /// Fails only when making board cards, in one of two ways: it throws, or it returns an object
    /// that carries no Card. Face materials and chests come from a plain factory, so the errors can
    /// be traced to the cards alone.
    /// </summary>
    private sealed class BrokenFactory(bool throws) : IContentFactory
    {
        private readonly PlainContentFactory _plain = new();

        public Material? CreateFaceMaterial(string faceName) => _plain.CreateFaceMaterial(faceName);

        /// <summary>
        /// The throw happens inside the loader's board building, which has to turn it into an error
        /// of that board. The other branch returns normally, so the loader must check the object
        /// itself.
        /// </summary>
        public GameObject CreateBoardCard(Vector2 size, EngineRuntime? engine) =>
            throws ? throw new InvalidOperationException("no card art") : new GameObject("NotACard", rect: true);

        public GameObject CreateChest(Vector2 size) => _plain.CreateChest(size);
    }

    [Fact]
    public void Problems_of_many_boards_come_in_the_order_of_their_files_on_every_load()
    {
        // Boards are read and built side by side; their reports must not come out in the order they finished.
        using var fixture = new ContentFixture();
        var expected = new List<string>();
        // Even boards fail on the unknown face, odd ones on a chest order of 9 with a single
        // formation, so two kinds of problem are mixed. The two-digit number keeps the order of
        // names equal to the order of numbers; without it, broken10 would sort before broken2.
        for (var i = 0; i < 40; i++)
        {
            var name = $"broken{i:D2}";
            fixture.Write($"boards/{name}.json", i % 2 == 0
                ? """{ "formations": [ { "at": [0, 0], "face": "banana" } ] }"""
                : """{ "formations": [ { "at": [0, 0], "colour": "red" } ], "chest": { "order": 9 } }""");
            expected.Add($"boards/{name}.json");
        }

        var first = fixture.Load().Errors.Select(e => e.ToString()).ToList();
        // The file name is the part of each line before the first colon and space. Other files are
        // filtered out and repeats dropped, which leaves one name per broken board to compare with
        // the expected order.
        var files = first.Select(e => e[..e.IndexOf(": ", StringComparison.Ordinal)]).Where(f => f.StartsWith("boards/broken", StringComparison.Ordinal)).Distinct().ToList();

        Assert.Equal(expected, files);
        // One good order could be luck when boards finish at different times, so five more loads
        // must give exactly the same lines in the same order.
        for (var run = 0; run < 5; run++)
        {
            Assert.Equal(first, fixture.Load().Errors.Select(e => e.ToString()).ToList());
        }
    }

    /// <summary>
    /// The first message holds the exception's type and text, so the cause stays visible in the
    /// report. The second comes from a factory that did not throw but gave back the wrong kind of
    /// object.
    /// </summary>
    [Theory]
    [InlineData(true, "the board could not be built: InvalidOperationException: no card art")]
    [InlineData(false, "every board card object must carry a Card")]
    public void A_faulty_factory_is_reported_against_the_board(bool throws, string message)
    {
        using var fixture = new ContentFixture();

        // Calls the loader directly, because the test has to pass in its own factory. The content
        // files are left unchanged, so the factory is the only thing wrong.
        var result = ContentLoader.Load(fixture.Folder, new BrokenFactory(throws));

        // The faulty factory serves the other boards as well, so more errors may appear; the one
        // for the pyramid board has to be among them.
        Assert.Contains(result.Errors, e => e.File == "boards/pyramid.json" && e.Problem.Contains(message, StringComparison.Ordinal));
    }
}
