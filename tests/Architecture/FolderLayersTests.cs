using System.Text.RegularExpressions;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Architecture;

/// <summary>
/// The folders of the game assembly depend one way: the shared base (util), then the records and services every
/// part reads, then the board and the deck, then the level controller, then the screens and everything shown
/// around play. A type named in a file of a lower layer but declared in a higher one is a backward dependency.
/// </summary>
public sealed partial class FolderLayersTests
{
    private static readonly Dictionary<string, int> Layers = new(StringComparer.Ordinal)
    {
        ["util"] = 0,
        ["records"] = 1,
        ["board"] = 2,
        ["deck"] = 2,
        ["level"] = 3,
        ["screens"] = 4,
        ["presentation"] = 4,
        ["guidance"] = 4,
        ["leagues"] = 4,
    };

    [Fact]
    public void No_folder_of_the_game_names_a_type_of_a_folder_above_it()
    {
        var root = RepositoryFolder.Root();
        var sources = Layers.Keys.Where(k => k != "records").Append("game")
            .SelectMany(folder => Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !p.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Select(p => (Path.GetRelativePath(root, p).Replace('\\', '/'), File.ReadAllText(p)))
            .ToList();
        Assert.True(sources.Count > 100, "the game's sources were not found under " + root);

        Assert.Empty(BackwardReferences(sources));
    }

    [Fact]
    public void A_board_file_naming_the_level_controller_or_a_screen_is_reported_and_comments_and_texts_are_not()
    {
        var sources = new List<(string, string)>
        {
            ("level/GameManager.cs", "public sealed class GameManager { }"),
            ("game/LevelInfo.cs", "public sealed class LevelInfo { }"),
            ("screens/EndCanvas.cs", "public sealed class EndCanvas { }"),
            ("board/LevelPhase.cs", "public sealed class LevelPhase { LevelInfo _level; void F() { var m = GameManager.Instance; } }"),
            ("deck/Card.cs", "// GameManager hands cards out\npublic sealed class Card { string _s = \"EndCanvas\"; void Destroy() { } }"),
            ("screens/FailCanvas.cs", "public sealed class FailCanvas { GameManager _m; LevelPhase _b; }"),
        };

        Assert.Equal(["board/LevelPhase.cs names GameManager (level)"], BackwardReferences(sources));
    }

    /// <summary>Each file's names of types declared in a higher layer, as "path names Type (layer)".</summary>
    private static List<string> BackwardReferences(IReadOnlyList<(string Path, string Text)> sources)
    {
        var files = sources.Select(s => (s.Path, Layer: LayerOf(s.Path), Code: CodeOnly(s.Text))).ToList();
        var declared = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (_, layer, code) in files)
        {
            foreach (Match m in Declaration().Matches(code))
            {
                declared.TryAdd(m.Groups[1].Value, layer);
            }
        }

        var found = new List<string>();
        foreach (var (path, layer, code) in files)
        {
            foreach (var (type, typeLayer) in declared)
            {
                if (Layers[typeLayer] > Layers[layer] && Names(code, type))
                {
                    found.Add($"{path} names {type} ({typeLayer})");
                }
            }
        }

        found.Sort(StringComparer.Ordinal);
        return found;
    }

    private static string LayerOf(string path)
    {
        // game/ holds the records and services every part reads; the level controller has level/ of its own.
        var folder = path[..path.IndexOf('/', StringComparison.Ordinal)];
        return folder == "game" ? "records" : folder;
    }

    // A use of the type: not a call of a method that happens to share its name (EngineObject.DontDestroyOnLoad(x)).
    private static bool Names(string code, string type)
    {
        foreach (Match m in Regex.Matches(code, @"\b" + Regex.Escape(type) + @"\b"))
        {
            var call = m.Index + m.Length < code.Length && code[m.Index + m.Length] == '(';
            var created = m.Index >= 4 && code.AsSpan(m.Index - 4, 4).SequenceEqual("new ");
            if (!call || created)
            {
                return true;
            }
        }

        return false;
    }

    private static string CodeOnly(string text) => Strings().Replace(Comments().Replace(text, " "), "\"\"");

    [GeneratedRegex(@"\b(?:class|record|struct|enum|interface)\s+(?!(?:class|struct|notnull|unmanaged)\b)(\w+)")]
    private static partial Regex Declaration();

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex Comments();

    [GeneratedRegex(@"@?""(?:\\.|[^""\\])*""")]
    private static partial Regex Strings();
}
