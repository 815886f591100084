/*
 * Builds a complete, loadable content folder for one test and deletes it on Dispose. The
 * constructor writes every file from the constants, after which a test overwrites, edits or
 * deletes some of them and calls Load, which reads whatever is on disk then. The editing methods
 * return the fixture so that calls can be chained.
 */
using MatchStack.Content.Loading;

namespace MatchStack.Tests.Content.Loading;

/// <summary>
/// A small, valid content folder in a temporary directory; a test replaces one file to show one fault.
/// </summary>
public sealed class ContentFixture : IDisposable
{
    public const string Config = """{ "pointsPerGoal": 100 }""";

    /// <summary>
    /// Four faces are exactly what level 'second' asks for with its uniqueCardsAmount, so 5 is
    /// already too many.
    /// </summary>
    public const string Cards = """{ "cards": ["apple", "pear", "plum", "fig"], "joker": "joker" }""";

    public const string Difficulties = """{ "difficulties": [ { "name": "easy", "goodCardChance": 0.7 } ] }""";

    /// <summary>
    /// Three rows make 3 + 2 + 1 = 6 cards, a number that an expected message quotes.
    /// </summary>
    public const string PyramidBoard = """
        { "formations": [ { "pyramid": { "rows": 3, "spacing": 140, "stepUp": 70 } } ] }
        """;

    public const string ChestBoard = """
        {
          "formations": [ { "grid": { "columns": 3, "rows": 1, "spacing": [150, 150] } } ],
          "chest": { "at": [0, 0], "order": 0 }
        }
        """;

    /// <summary>
    /// Both cards carry a face from forcedDeck, as a randomized board requires.
    /// </summary>
    public const string NoDeckBoard = """
        {
          "formations": [ { "name": "pair", "children": [ { "at": [-80, 0], "face": "apple" }, { "at": [80, 0], "face": "pear" } ] } ],
          "forceDeck": { "randomize": true, "forcedDeck": ["apple", "pear"] }
        }
        """;

    /// <summary>
    /// Tests quote pieces of this text to EditLevels, spaces and line breaks included, so
    /// reformatting it breaks them.
    /// </summary>
    public const string Levels = """
        {
          "bonusLevelEvery": 5,
          "noDeckLevelEvery": 4,
          "tutorialLevel": "tutorial",
          "initialLevels": ["first"],
          "mainRotation": ["second"],
          "bonusesRotation": ["bonus"],
          "noDeckRotation": ["nodeck"],
          "levels": [
            { "id": "tutorial", "difficulty": "easy", "phases": [ { "board": "pyramid", "cardsInDeckAmount": 10, "uniqueCardsAmount": 2 } ] },
            { "id": "first", "difficulty": "easy", "phases": [ { "board": "pyramid", "cardsInDeckAmount": 10, "uniqueCardsAmount": 3 },
                                                                { "board": "pyramid", "cardsInDeckAmount": 10, "uniqueCardsAmount": 3 } ] },
            { "id": "second", "difficulty": "easy", "phases": [ { "board": "pyramid", "cardsInDeckAmount": 10, "uniqueCardsAmount": 4 } ] },
            { "id": "bonus", "difficulty": "easy", "phases": [ { "board": "chest", "cardsInDeckAmount": 10, "uniqueCardsAmount": 2 } ] },
            { "id": "nodeck", "difficulty": "easy", "phases": [ { "board": "nodeck", "uniqueCardsAmount": 2 } ] }
          ]
        }
        """;

    public ContentFixture()
    {
        // The GUID gives each fixture its own folder, so tests can run side by side.
        Folder = Path.Combine(Path.GetTempPath(), "matchstack-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Folder, "boards"));
        Write("config.json", Config);
        Write("cards.json", Cards);
        Write("difficulties.json", Difficulties);
        Write("levels.json", Levels);
        Write("boards/pyramid.json", PyramidBoard);
        Write("boards/chest.json", ChestBoard);
        Write("boards/nodeck.json", NoDeckBoard);
    }

    public string Folder { get; }

    public ContentFixture Write(string relative, string text)
    {
        var path = Path.Combine(Folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public ContentFixture WriteBytes(string relative, byte[] bytes)
    {
        // Does not create directories as Write does, so the parent has to exist already.
        File.WriteAllBytes(Path.Combine(Folder, relative), bytes);
        return this;
    }

    public ContentFixture Delete(string relative)
    {
        File.Delete(Path.Combine(Folder, relative));
        return this;
    }

    /// <summary>Replaces a piece of levels.json (the fixture's own text), for one-line faults.</summary>
    public ContentFixture EditLevels(string from, string to)
    {
        // Replace does nothing when the piece is absent, and the test would then load valid
        // content; this stops it with a clear failure.
        Assert.Contains(from, Levels);
        // Starts from the constant, not from the file, so a second call undoes the first. Every
        // occurrence of the piece is replaced.
        return Write("levels.json", Levels.Replace(from, to));
    }

    public ContentLoadResult Load() => ContentLoader.Load(Folder, new PlainContentFactory());

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing the test.
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
