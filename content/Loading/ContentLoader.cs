using System.Text.Json;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.Storage;
using MatchStack.Game;

namespace MatchStack.Content.Loading;

/// <summary>
/// Reads the content folder once at start: tuning values, faces, difficulties, board templates and the level
/// catalogue. Never throws: whatever is wrong comes back as errors naming the file, the entry and the problem.
/// </summary>
public static class ContentLoader
{
    /// <summary>
    /// These names are relative to the content folder and also serve as the file named in messages;
    /// CatalogueValidator reports under LevelsFile and ConfigFile too.
    /// </summary>
    public const string ConfigFile = "config.json";
    public const string CardsFile = "cards.json";
    public const string DifficultiesFile = "difficulties.json";
    public const string LevelsFile = "levels.json";
    public const string BoardsFolder = "boards";

    /// <summary>The slowest flight, in world units per second: a tenth of the screen's width each second.</summary>
    public const float MinCollectSpeed = 1f;

    // Far above any real board; a larger file is a mistake, not content.
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>The most board files the boards folder may hold (the game ships about a hundred).</summary>
    public const int MaxBoardFiles = 1000;

    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 128,
    };

    /// <summary>
    /// Must agree with JsonOptions, because the same bytes go through both. Stricter settings here
    /// would trip over a comment or trailing comma that the parse had accepted.
    /// </summary>
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 128,
    };

    /// <summary>The content folder that travels with the build.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "data");

    public static ContentLoadResult Load(IContentFactory factory) => Load(DefaultFolder, factory);

    /// <summary>
    /// Loads the folder; <paramref name="lastChecks"/> adds what only the caller can check (a face the art cannot
    /// draw), so its errors count against their files' limits with the rest.
    /// </summary>
    public static ContentLoadResult Load(string folder, IContentFactory factory, Action<ContentProblems>? lastChecks = null)
    {
        var problems = new ContentProblems();
        LoadedContent? content = null;
        try
        {
            content = LoadFolder(folder, factory, problems);
            lastChecks?.Invoke(problems);
        }
        catch (Exception e)
        {
            // A fault in a factory or a file system oddity still ends as a message, never as a crash.
            problems.Error(folder, string.Empty, "loading stopped unexpectedly: " + e.GetType().Name + ": " + e.Message);
        }

        return problems.HasErrors
            ? new ContentLoadResult(null, problems.Errors, problems.Warnings)
            : new ContentLoadResult(content, problems.Errors, problems.Warnings);
    }

    private static LoadedContent? LoadFolder(string folder, IContentFactory factory, ContentProblems problems)
    {
        if (!Directory.Exists(folder))
        {
            problems.Error(folder, string.Empty, "the content folder does not exist");
            return null;
        }

        var config = ReadConfig(folder, problems);

        // What a broken cards.json or difficulties.json leaves out is not reported again wherever it is named:
        // one root cause, one message.
        var before = problems.ErrorCount;
        var cards = ReadCards(folder, factory, problems);
        var faces = new FaceCatalogue(cards.cards, cards.joker, isComplete: problems.ErrorCount == before);
        before = problems.ErrorCount;
        var difficulties = ReadDifficulties(folder, problems);
        var difficultiesComplete = problems.ErrorCount == before;
        var layouts = ReadBoards(folder, faces, problems);

        // Each board's template is built and inspected on its own (about a hundred boards of up to a hundred
        // cards each), side by side; what they report is taken in the boards' order.
        var templates = new Dictionary<string, ObjectTemplate>(StringComparer.Ordinal);
        var goodLayouts = new Dictionary<string, BoardLayout>(StringComparer.Ordinal);
        var boards = layouts.Where(b => b.Value is not null).Select(b => (Name: b.Key, Layout: b.Value!)).ToArray();
        var built = new (ObjectTemplate Template, bool Ok, ContentProblems Problems)[boards.Length];
        Parallel.For(0, boards.Length, i =>
        {
            var part = new ContentProblems();
            var template = BoardTemplateBuilder.Build(boards[i].Layout, factory);
            built[i] = (template, BoardInspection.Check(boards[i].Layout, template, part), part);
        });
        for (var i = 0; i < boards.Length; i++)
        {
            var (name, layout) = boards[i];
            problems.Add(built[i].Problems);
            if (built[i].Ok)
            {
                templates[name] = built[i].Template;
                goodLayouts[name] = layout;
            }
            else
            {
                layouts[name] = null;
            }
        }

        var catalogue = LevelCatalogueReader.Read(folder, layouts, templates, difficulties, problems, difficultiesComplete);
        if (catalogue is not null)
        {
            CatalogueValidator.Validate(catalogue, goodLayouts, faces, config, problems);
        }

        if (problems.HasErrors || catalogue is null)
        {
            return null;
        }

        return new LoadedContent(config, cards, difficulties, catalogue.Levels, templates, goodLayouts, problems.Warnings);
    }

    /// <summary>Parses one file of the folder; none (with an error) when it is missing, outside or malformed.</summary>
    internal static JsonDocument? ReadJson(string folder, string relative, ContentProblems problems, bool required = true)
    {
        var path = Path.Combine(folder, relative);
        if (!File.Exists(path))
        {
            if (required)
            {
                problems.Error(relative, string.Empty, "the file is missing from the content folder");
            }

            return null;
        }

        if (!ContentPaths.IsInside(folder, path))
        {
            problems.Error(relative, string.Empty, "the file leads outside the content folder (a link?); content must lie inside it");
            return null;
        }

        var info = new FileInfo(path);
        if (info.Length > MaxFileBytes)
        {
            problems.Error(relative, string.Empty, "the file is " + info.Length + " bytes, more than the " + MaxFileBytes + " a content file may have");
            return null;
        }

        try
        {
            // A byte-order mark is how some editors save UTF-8; the JSON reader does not take one.
            ReadOnlyMemory<byte> bytes = BoundedFile.ReadAllBytes(path, MaxFileBytes);
            if (bytes.Span.StartsWith("\uFEFF"u8))
            {
                bytes = bytes[3..];
            }

            var doc = JsonDocument.Parse(bytes, JsonOptions);
            if (JsonTextCheck.FindInvalidText(bytes.Span, ReaderOptions) is { } bad)
            {
                doc.Dispose();
                problems.Error(relative, bad.Entry, "line " + bad.Line + ", column " + bad.Column + ": the text is not valid UTF-8"
                    + bad.More switch
                    {
                        0 => string.Empty,
                        1 => " (1 more text of the file is not either)",
                        _ => " (" + bad.More + " more texts of the file are not either)",
                    } + "; save the file as UTF-8");
                return null;
            }

            return doc;
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? "line " + (line + 1) + ", column " + ((e.BytePositionInLine ?? 0) + 1) + ": " : string.Empty;
            problems.Error(relative, string.Empty, "malformed JSON at " + where + FirstSentence(e.Message));
            return null;
        }
        catch (FileRefusedException e)
        {
            problems.Error(relative, string.Empty, "the file " + e.Reason + "; content must be plain files");
            return null;
        }
        catch (IOException e)
        {
            problems.Error(relative, string.Empty, "the file cannot be read: " + e.Message);
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            problems.Error(relative, string.Empty, "the file cannot be read: " + e.Message);
            return null;
        }
    }

    private static GameConfigData ReadConfig(string folder, ContentProblems problems)
    {
        var config = new GameConfigData();
        using var doc = ReadJson(folder, ConfigFile, problems);
        if (doc is null || JsonObjectReader.For(doc.RootElement, ConfigFile, string.Empty, problems) is not { } r)
        {
            return config;
        }

        // Each range keeps play sane: no flight that never arrives, no pause or delay that looks like a hang,
        // no count beyond what a board, a row or a coin total can hold. content/README.md lists them.
        config.pointsPerGoal = (ushort)r.Integer("pointsPerGoal", config.pointsPerGoal, 0, 10_000);
        config.collectSpeed = r.Number("collectSpeed", config.collectSpeed, MinCollectSpeed, 200f);
        config.collectSpeedIncreasePerMultiplier = r.Number("collectSpeedIncreasePerMultiplier", config.collectSpeedIncreasePerMultiplier, -10f, 10f);
        config.minForComboBomb = (ushort)r.Integer("minForComboBomb", config.minForComboBomb, 1, BoardShapes.MaxCards);
        config.collectPauseDuration = r.Number("collectPauseDuration", config.collectPauseDuration, 0f, 5f);
        config.minComboForRewardText = (ushort)r.Integer("minComboForRewardText", config.minComboForRewardText, 0, BoardShapes.MaxCards);
        config.endScreenDelay = r.Number("endScreenDelay", config.endScreenDelay, 0f, 10f);
        config.hintDelay = r.Number("hintDelay", config.hintDelay, 0f, 120f);
        config.buyCardsAmount = (ushort)r.Integer("buyCardsAmount", config.buyCardsAmount, 1, 100);
        config.buyCardsPrice = (uint)r.Integer("buyCardsPrice", config.buyCardsPrice, 0, int.MaxValue);
        config.buyCardsPriceIncrease = (uint)r.Integer("buyCardsPriceIncrease", config.buyCardsPriceIncrease, 0, int.MaxValue);
        config.changeBackgroundEvery = (ushort)r.Integer("changeBackgroundEvery", config.changeBackgroundEvery, 1, 1000);
        config.bonusCardsMinAmount = (int)r.Integer("bonusCardsMinAmount", config.bonusCardsMinAmount, 0, BoardShapes.MaxCards);
        config.bonusCardsMaxAmount = (int)r.Integer("bonusCardsMaxAmount", config.bonusCardsMaxAmount, 0, BoardShapes.MaxCards);
        config.percentCardsWithBonus = r.Number("percentCardsWithBonus", config.percentCardsWithBonus, 0f, 100f);
        config.threeStarsCardsLeft = (ushort)r.Integer("threeStarsCardsLeft", config.threeStarsCardsLeft, 0, BoardShapes.MaxCards);
        config.twoStarsCardsLeft = (ushort)r.Integer("twoStarsCardsLeft", config.twoStarsCardsLeft, 0, BoardShapes.MaxCards);
        config.comboTaskLength = (ushort)r.Integer("comboTaskLength", config.comboTaskLength, 1, BoardShapes.MaxCards);
        config.taskStars = r.Bool("taskStars", config.taskStars);
        config.leaderboardHapticRank = (ushort)r.Integer("leaderboardHapticRank", config.leaderboardHapticRank, 0, 1000);
        r.WarnUnknownFields();
        if (config.twoStarsCardsLeft > config.threeStarsCardsLeft)
        {
            r.Error("twoStarsCardsLeft", "must not be above threeStarsCardsLeft, or two stars would ask for more than three");
        }

        return config;
    }

    private static GameCardsData ReadCards(string folder, IContentFactory factory, ContentProblems problems)
    {
        var cards = new GameCardsData();
        using var doc = ReadJson(folder, CardsFile, problems);
        if (doc is null || JsonObjectReader.For(doc.RootElement, CardsFile, string.Empty, problems) is not { } r)
        {
            return cards;
        }

        var listed = r.Strings("cards", required: true);
        var names = listed ?? new List<string>();
        var jokerName = r.String("joker", required: true);
        r.WarnUnknownFields();

        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < names.Count; i++)
        {
            var entry = "cards[" + i + "]";
            if (ContentPaths.CheckName(names[i]) is { } bad)
            {
                problems.Error(CardsFile, entry, "bad face name: " + bad);
            }
            else if (!seen.Add(names[i]))
            {
                problems.Error(CardsFile, entry, "the face '" + names[i] + "' is listed twice");
            }
            else
            {
                cards.cards.Add(new CardData(names[i], factory.CreateFaceMaterial(names[i])));
            }
        }

        if (listed is { Count: 0 })
        {
            problems.Error(CardsFile, "cards", "lists no faces; boards need at least one");
        }

        if (jokerName is not null)
        {
            if (ContentPaths.CheckName(jokerName) is { } bad)
            {
                problems.Error(CardsFile, "joker", "bad face name: " + bad);
            }
            else if (seen.Contains(jokerName))
            {
                problems.Error(CardsFile, "joker", "'" + jokerName + "' is also a regular face; the joker needs a face of its own");
            }
            else
            {
                cards.joker = new CardData(jokerName, factory.CreateFaceMaterial(jokerName));
                cards.jokerPrefab = factory.CreateJokerTemplate(cards.joker);
            }
        }

        return cards;
    }

    /// <summary>
    /// As with the faces, broken entries are left out and reported, and LoadFolder compares error
    /// counts to learn whether the result is complete.
    /// </summary>
    private static Dictionary<string, DifficultyData> ReadDifficulties(string folder, ContentProblems problems)
    {
        var result = new Dictionary<string, DifficultyData>(StringComparer.Ordinal);
        using var doc = ReadJson(folder, DifficultiesFile, problems);
        if (doc is null || JsonObjectReader.For(doc.RootElement, DifficultiesFile, string.Empty, problems) is not { } r)
        {
            return result;
        }

        var items = r.Array("difficulties", required: true) ?? new List<JsonElement>();
        r.WarnUnknownFields();
        for (var i = 0; i < items.Count; i++)
        {
            // An entry that is not an object is skipped, and the ones after it are still read.
            if (JsonObjectReader.For(items[i], DifficultiesFile, "difficulties[" + i + "]", problems) is not { } d)
            {
                continue;
            }

            var name = d.String("name", required: true);
            // A difficulty that names no chance gets 0.5.
            var chance = d.Number("goodCardChance", 0.5f, 0f, 1f);
            // Runs before the name is tested, so a nameless entry still gets its warnings.
            d.WarnUnknownFields();
            if (name is null)
            {
                continue;
            }

            // The first definition stays in the result; a later one with the same name is only
            // reported.
            if (!result.TryAdd(name, new DifficultyData(name) { goodCardChance = chance }))
            {
                d.Error("the difficulty '" + name + "' is defined twice");
            }
        }

        return result;
    }

    // Every board file by name; a board whose file has errors maps to none, so levels can tell it from a missing one.
    private static Dictionary<string, BoardLayout?> ReadBoards(string folder, FaceCatalogue faces, ContentProblems problems)
    {
        var result = new Dictionary<string, BoardLayout?>(StringComparer.Ordinal);
        var boardsDir = Path.Combine(folder, BoardsFolder);
        if (!Directory.Exists(boardsDir))
        {
            problems.Error(BoardsFolder + "/", string.Empty, "the boards folder is missing from the content folder");
            return result;
        }

        var files = Directory.EnumerateFiles(boardsDir, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal)
            .ToArray();
        if (files.Length > MaxBoardFiles)
        {
            problems.Error(BoardsFolder + "/", string.Empty, "holds " + files.Length + " board files, more than the " + MaxBoardFiles + " the game reads");
            return result;
        }

        // The files are read side by side, each with its own list of problems, taken in the files' order.
        var read = new (string Name, bool Named, BoardLayout? Layout, ContentProblems Problems)[files.Length];
        Parallel.For(0, files.Length, i =>
        {
            var relative = files[i];
            var name = relative[(BoardsFolder.Length + 1)..^".json".Length];
            var part = new ContentProblems();
            if (ContentPaths.CheckName(name) is { } bad)
            {
                part.Error(relative, string.Empty, "bad board name: " + bad);
                read[i] = (name, false, null, part);
                return;
            }

            using var doc = ReadJson(folder, relative, part);
            read[i] = (name, true, doc is null ? null : new BoardParser(faces, part).Parse(name, relative, doc.RootElement), part);
        });
        foreach (var (name, named, layout, part) in read)
        {
            problems.Add(part);
            if (named)
            {
                result[name] = layout;
            }
        }

        return result;
    }

    private static string FirstSentence(string message)
    {
        // System.Text.Json appends its own path and position (counted from 0, so they disagree with the line and
        // column above); only one position is given, the one an editor shows.
        var cut = message.Length;
        // The earliest marker wins, whatever their order here. In "... | LineNumber: 3" the second
        // marker also matches, two characters after the third, and the smaller index makes sure
        // that no bar is left at the end.
        foreach (var marker in new[] { " Path:", " LineNumber:", " | LineNumber:" })
        {
            var at = message.IndexOf(marker, StringComparison.Ordinal);
            // IndexOf gives -1 for a marker that is absent, and a match at 0 would leave an empty
            // message. If none fits, the whole message is kept.
            if (at > 0 && at < cut)
            {
                cut = at;
            }
        }

        return message[..cut].TrimEnd();
    }
}
