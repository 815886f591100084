/*
 * Turns the level files into one LevelCatalogue, tying each phase to a board and template loaded
 * beforehand. Read takes the tuning numbers, builds the levels through ReadLevel and indexes them
 * by id, and only then resolves the lists, so a list may name a level wherever it is defined in
 * the file. ReadDaily runs the same ReadLevel over the daily file, with ids of its own. Mistakes
 * go to the shared ContentProblems and reading goes on, so a returned catalogue can be partial and
 * callers must look at the problems too.
 */
using System.Text.Json;
using MatchStack.Engine.Scenes;
using MatchStack.Game;

namespace MatchStack.Content.Loading;

/// <summary>
/// Reads levels.json: the periods, the joker chance, the level definitions (id, difficulty, phases) and the five
/// lists that name levels by id. A level may stand in several lists; it is then one shared record. The daily boards'
/// own levels come from daily.json in the same form, apart from the catalogue's lists and their tuning.
/// </summary>
public static class LevelCatalogueReader
{
    private const string File = ContentLoader.LevelsFile;

    /// <summary>The file of the levels a daily board is drawn from (optional: without it the day draws from the catalogue).</summary>
    public const string DailyFile = "daily.json";

    /// <summary>The longest period of bonus or no-deck levels.</summary>
    public const int MaxPeriod = 1000;

    /// <summary>The most cards a phase's deck may start with.</summary>
    public const int MaxDeckCards = 1000;

    /// <summary>
    /// Null comes back only when levels.json gives no document or its root is not an object. In
    /// boards, a missing key means there is no such board, while a null value means the board has
    /// errors of its own; the two are treated differently in ReadLevel.
    /// </summary>
    public static LevelCatalogue? Read(
        string folder,
        IReadOnlyDictionary<string, BoardLayout?> boards,
        IReadOnlyDictionary<string, ObjectTemplate> templates,
        IReadOnlyDictionary<string, DifficultyData> difficulties,
        ContentProblems problems,
        bool difficultiesComplete = true)
    {
        // Stays open until the method returns, because the readers and element lists below read
        // from it.
        using var doc = ContentLoader.ReadJson(folder, File, problems);
        if (doc is null || JsonObjectReader.For(doc.RootElement, File, string.Empty, problems) is not { } r)
        {
            return null;
        }

        // The ushort casts lose nothing because Integer has already limited the values to 0 to
        // 1000 or 0 to 65535; a MaxPeriod above 65535 would let large values wrap. A missing or
        // refused field takes the second argument.
        var data = new GameLevelsData
        {
            bonusLevelEvery = (ushort)r.Integer("bonusLevelEvery", 5, 0, MaxPeriod),
            noDeckLevelEvery = (ushort)r.Integer("noDeckLevelEvery", 5, 0, MaxPeriod),
            jokerChance = r.Number("jokerChance", 0.01f, 0f, 1f),
            strainFromLevel = (ushort)r.Integer("strainFromLevel", 0, 0, ushort.MaxValue),
            goodCardChanceDropPerLevel = r.Number("goodCardChanceDropPerLevel", 0f, 0f, 1f),
            maxGoodCardChanceDrop = r.Number("maxGoodCardChanceDrop", 0f, 0f, 1f),
            lateGoodCardChanceDropPerLevel = r.Number("lateGoodCardChanceDropPerLevel", 0f, 0f, 1f),
            lateMaxGoodCardChanceDrop = r.Number("lateMaxGoodCardChanceDrop", 0f, 0f, 1f),
        };
        var catalogue = new LevelCatalogue(data);

        // Filled completely before any list is resolved. Ids are case-sensitive, so "a1" and "A1"
        // are two levels.
        var byId = new Dictionary<string, LevelInfo>(StringComparer.Ordinal);
        var definitions = r.Array("levels", required: true) ?? new List<JsonElement>();
        for (var i = 0; i < definitions.Count; i++)
        {
            if (JsonObjectReader.For(definitions[i], File, "levels[" + i + "]", problems) is not { } l)
            {
                continue;
            }

            if (ReadLevel(l, File, boards, templates, difficulties, difficultiesComplete, catalogue) is { } level)
            {
                // The first definition wins: a later one with the same id is reported and kept out
                // of Defined, and the lists resolve to the first.
                if (!byId.TryAdd(level.Id, level))
                {
                    l.Error("the level id '" + level.Id + "' is defined twice");
                    continue;
                }

                catalogue.Defined.Add(level);
            }
        }

        if (r.String("tutorialLevel", required: false) is { } tutorialId)
        {
            // An unknown id is reported by Resolve and leaves null here.
            data.tutorialLevel = Resolve(r, "tutorialLevel", tutorialId, byId);
        }

        // These lists are optional; a missing one leaves its target as GameLevelsData made it.
        ReadList(r, "initialLevels", byId, data.initialLevels);
        ReadList(r, "mainRotation", byId, data.mainRotation);
        ReadList(r, "bonusesRotation", byId, data.bonusesRotation);
        ReadList(r, "noDeckRotation", byId, data.noDeckRotation);
        // Has to follow the last read from r, or a field read later would be reported as unknown.
        r.WarnUnknownFields();
        // Daily levels come after the catalogue's own in Defined. They are not put in byId, so the
        // lists above cannot name them.
        ReadDaily(folder, boards, templates, difficulties, problems, difficultiesComplete, catalogue);
        return catalogue;
    }

    private static void ReadDaily(
        string folder,
        IReadOnlyDictionary<string, BoardLayout?> boards,
        IReadOnlyDictionary<string, ObjectTemplate> templates,
        IReadOnlyDictionary<string, DifficultyData> difficulties,
        ContentProblems problems,
        bool difficultiesComplete,
        LevelCatalogue catalogue)
    {
        // With required set to false the file may be absent; dailyLevels is then left as it was.
        using var doc = ContentLoader.ReadJson(folder, DailyFile, problems, required: false);
        if (doc is null || JsonObjectReader.For(doc.RootElement, DailyFile, string.Empty, problems) is not { } r)
        {
            return;
        }

        // Separate from byId, so a daily level may reuse an id from levels.json; only a repeat
        // within this file is an error.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var definitions = r.Array("levels", required: true) ?? new List<JsonElement>();
        for (var i = 0; i < definitions.Count; i++)
        {
            if (JsonObjectReader.For(definitions[i], DailyFile, "levels[" + i + "]", problems) is not { } l
                || ReadLevel(l, DailyFile, boards, templates, difficulties, difficultiesComplete, catalogue) is not { } level)
            {
                continue;
            }

            // The id is taken even when the deck test then refuses the level, so a second level
            // using it is still reported as defined twice. A phase that leaves out
            // cardsInDeckAmount reads as 0 and fails that test.
            if (!ids.Add(level.Id))
            {
                l.Error("the level id '" + level.Id + "' is defined twice");
            }
            else if (level.phases.Exists(p => p.cardsInDeckAmount == 0))
            {
                // A daily board is played with a deck; a fixed hand would make the day a puzzle with one answer.
                l.Error("a daily level needs a deck in every phase (cardsInDeckAmount above 0)");
            }
            else
            {
                // Defined can therefore hold one id twice, once from each file.
                catalogue.Defined.Add(level);
                catalogue.Levels.dailyLevels.Add(level);
            }
        }

        r.WarnUnknownFields();
    }

    /// <summary>
    /// Builds as much of a level as its fields allow. Null is returned only without a usable id; a
    /// level with a bad difficulty, phase or board is still returned, so the lists naming it do not
    /// add "unknown level" errors on top of the real one.
    /// </summary>
    private static LevelInfo? ReadLevel(
        JsonObjectReader l,
        string file,
        IReadOnlyDictionary<string, BoardLayout?> boards,
        IReadOnlyDictionary<string, ObjectTemplate> templates,
        IReadOnlyDictionary<string, DifficultyData> difficulties,
        bool difficultiesComplete,
        LevelCatalogue catalogue)
    {
        // All fields are asked for before the id is tested, so their own errors are reported and
        // they count as known even when the level is dropped.
        var id = l.String("id", required: true);
        var difficultyName = l.String("difficulty", required: true);
        var phases = l.Array("phases", required: true);
        var title = l.String("title", required: false);
        var comboTask = (ushort)l.Integer("comboTaskLength", 0, 0, BoardShapes.MaxCards);
        if (id is null)
        {
            l.WarnUnknownFields();
            return null;
        }

        // Errors filed under this entry name the level by its id; those reported through l keep
        // its place, such as "levels[3]".
        var entry = "level '" + id + "'";
        var level = new LevelInfo { Id = id, comboTaskLength = comboTask };
        // Set only when given, so whatever title LevelInfo starts with stays otherwise.
        if (title is not null)
        {
            level.levelTitleForInspector = title;
        }

        if (difficultyName is not null)
        {
            if (difficulties.TryGetValue(difficultyName, out var difficulty))
            {
                level.difficulty = difficulty;
            }
            else if (difficultiesComplete)
            {
                // With difficulties.json broken, its own error already says why this name is not there.
                l.Problems.Error(file, entry + ".difficulty", "unknown difficulty '" + difficultyName + "'; difficulties.json defines: "
                    + (difficulties.Count == 0 ? "(none)" : string.Join(", ", difficulties.Keys)));
            }
        }

        // A missing list was already reported by Array, so only a present but empty one is
        // reported here.
        if (phases is not null && phases.Count == 0)
        {
            l.Problems.Error(file, entry, "has no phases; a level needs at least one");
        }

        for (var j = 0; j < (phases?.Count ?? 0); j++)
        {
            var phaseEntry = entry + " phases[" + j + "]";
            if (JsonObjectReader.For(phases![j], file, phaseEntry, l.Problems) is not { } p)
            {
                continue;
            }

            var phase = new LevelPhaseInfo
            {
                // The hand's row beside the deck holds this many slots; more would run into the deck.
                faceUpCardsAmount = (ushort)p.Integer("faceUpCardsAmount", 2, 0, Templates.DeckTemplates.MaxHandSlots),
                cardsInDeckAmount = (ushort)p.Integer("cardsInDeckAmount", 0, 0, MaxDeckCards),
                uniqueCardsAmount = (ushort)p.Integer("uniqueCardsAmount", 1, 0, BoardShapes.MaxCards),
            };
            var boardName = p.String("board", required: true);
            p.WarnUnknownFields();
            // Added before the board is checked, so a phase with a bad board still counts in the
            // level and ReadDaily still tests its deck. Such a phase gets no phasePrefab or
            // boardCardCount here.
            level.phases.Add(phase);
            if (boardName is null)
            {
                continue;
            }

            // Tested before the lookup, so a malformed name gets CheckName's reason instead of the
            // message that no such file exists.
            if (ContentPaths.CheckName(boardName) is { } bad)
            {
                p.Error("board", bad);
            }
            else if (!boards.TryGetValue(boardName, out var layout))
            {
                p.Error("board", "unknown board '" + boardName + "'; there is no file " + ContentLoader.BoardsFolder + "/" + boardName + ".json");
            }
            else if (layout is null || !templates.TryGetValue(boardName, out var template))
            {
                // The board's own errors are listed under its file; every level using it would only repeat them.
                continue;
            }
            else
            {
                // Reached only when the board has both a layout and a template. PhaseBoards is
                // filled at once, before the caller decides whether to keep the level, so use
                // Defined to tell which levels were accepted.
                phase.phasePrefab = template;
                phase.boardCardCount = layout.CardCount;
                catalogue.PhaseBoards[phase] = layout;
            }
        }

        l.WarnUnknownFields();
        return level;
    }

    /// <summary>
    /// Unknown ids are reported and left out; the others keep their order. An id listed twice adds
    /// the same LevelInfo twice.
    /// </summary>
    private static void ReadList(JsonObjectReader r, string field, Dictionary<string, LevelInfo> byId, List<LevelInfo> into)
    {
        var ids = r.Strings(field, required: false);
        if (ids is null)
        {
            return;
        }

        for (var i = 0; i < ids.Count; i++)
        {
            if (Resolve(r, field + "[" + i + "]", ids[i], byId) is { } level)
            {
                into.Add(level);
            }
        }
    }

    /// <summary>
    /// Returns the shared instance, not a copy, so changing a level reached through one list
    /// changes it in the others. The field carries the index, as in "mainRotation[2]", to show
    /// which entry is wrong.
    /// </summary>
    private static LevelInfo? Resolve(JsonObjectReader r, string field, string id, Dictionary<string, LevelInfo> byId)
    {
        if (byId.TryGetValue(id, out var level))
        {
            return level;
        }

        r.Error(field, "unknown level '" + id + "'; define it under \"levels\"");
        return null;
    }
}
