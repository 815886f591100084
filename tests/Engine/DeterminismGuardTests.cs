/*
 * Walks the logic folders below the repository root and puts each source line through Offences,
 * which cuts off a line comment and matches the rest against the banned pattern. Hits are gathered
 * over the whole scan, so one failure lists them all with file and line. The theory feeds sample
 * lines to the same helper, so a change to the pattern is tested on both banned and allowed code.
 */
using System.Text.RegularExpressions;

namespace MatchStack.Tests.Engine;

/// <summary>
/// Engine and game logic draw only from the seeded shared generator and read only the engine's clock, so a run
/// repeats from its seed. This scans their sources for the ways around that.
/// </summary>
public sealed partial class DeterminismGuardTests
{
    /// <summary>
    /// Paths are relative to the repository root. A folder that does not exist makes the
    /// enumeration throw, so renaming one means changing this list too.
    /// </summary>
    private static readonly string[] LogicFolders = ["engine/Core", "game", "board", "deck", "screens", "guidance", "presentation", "util", "leagues"];

    /// <summary>
    /// Only empty parentheses after Random match, which lets new Random(seed) through. The last
    /// alternative has no closing word boundary, so it matches Environment.TickCount64 as well.
    /// </summary>
    [GeneratedRegex(@"new\s+(System\.)?Random\s*\(\s*\)|\bRandom\.Shared\b|\bDateTime(Offset)?\s*\.\s*(Now|UtcNow|Today)\b|\bEnvironment\.TickCount")]
    private static partial Regex Banned();

    [Theory]
    [InlineData("var r = new Random();", true)]
    [InlineData("var r = new System.Random( );", true)]
    [InlineData("var n = Random.Shared.Next();", true)]
    [InlineData("var t = DateTime.Now;", true)]
    [InlineData("var t = DateTimeOffset.UtcNow;", true)]
    [InlineData("var r = new Random(seed);", false)]
    [InlineData("var x = Rng.Range(0, 3);", false)]
    [InlineData("// DateTime.Now is banned here", false)]
    public void The_guard_tells_banned_calls_from_allowed_ones(string line, bool banned) =>
        Assert.Equal(banned, Offences(line).Any());

    [Fact]
    public void Engine_and_game_logic_use_no_unseeded_generator_and_no_wall_clock()
    {
        var root = RepositoryRoot();
        var offences = new List<string>();
        var scanned = 0;
        foreach (var folder in LogicFolders)
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                // Forward slashes on all systems make the folder tests below work on Windows too
                // and keep the reported paths uniform.
                var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
                if (relative.Contains("/obj/") || relative.Contains("/bin/"))
                {
                    continue;
                }

                scanned++;
                var lines = File.ReadAllLines(file);
                for (var i = 0; i < lines.Length; i++)
                {
                    foreach (var hit in Offences(lines[i]))
                    {
                        // The index starts at 0, so one is added to give the line number an editor
                        // shows.
                        offences.Add($"{relative}:{i + 1}: {hit}");
                    }
                }
            }
        }

        // Without this check a scan that found no files would pass with an empty list of offences.
        Assert.True(scanned > 0, $"no sources found under {root}");
        Assert.Empty(offences);
    }

    private static IEnumerable<string> Offences(string line)
    {
        // Comments may name what they avoid.
        var comment = line.IndexOf("//", StringComparison.Ordinal);
        // For "// DateTime.Now is banned here" the comment starts at 0, so an empty string is
        // matched and nothing is reported.
        var code = comment >= 0 ? line[..comment] : line;
        return Banned().Matches(code).Select(m => m.Value);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the folder of the test binaries to the nearest one holding the solution
        // file, and stops after the drive's root, whose Parent is null.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "MatchStack.slnx")))
            {
                return dir.FullName;
            }
        }

        // Built outside the tree (a separate artifacts folder): fall back to the source location.
        return Path.GetFullPath(Path.Combine(SourceDirectory(), "..", ".."));
    }

    /// <summary>
    /// The compiler fills in the path of the calling source file when the argument is left out. The
    /// caller is in this same file under tests/Engine, which is why the fallback goes up two
    /// folders.
    /// </summary>
    private static string SourceDirectory([System.Runtime.CompilerServices.CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
