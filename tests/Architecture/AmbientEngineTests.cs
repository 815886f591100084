/*
 * Guards, by reflection on the engine assembly and by a regex search over the product folders'
 * source text, the rule that code takes its engine explicitly. AmbientReaders does the searching
 * on plain pairs of path and text, so one test hands it the real tree and another hands it tiny
 * invented files that prove the patterns still match. Both depend on comments and strings being
 * blanked before anything is matched. A new way of reaching the running engine needs a pattern in
 * DirectReach and a sample in the invented files.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Rendering;
using MatchStack.Level;

namespace MatchStack.Tests.Architecture;

/// <summary>
/// Code outside the engine reaches its engine through the object it runs in (a component's members) or through an
/// engine it was handed (a template's builder is handed the engine it builds for). The engine offers no static facade
/// that resolves "the engine of this flow", and no game file resolves it, so a new one fails until it takes its
/// engine instead.
/// </summary>
public sealed partial class AmbientEngineTests
{
    /// <summary>
    /// Relative to the repository root. Each folder has to exist, because enumerating a missing one
    /// throws, so renaming a folder means changing its entry here.
    /// </summary>
    private static readonly string[] ProductFolders =
        ["app", "automation", "content", "game", "level", "board", "deck", "screens", "guidance", "presentation", "util", "leagues"];


    [Theory]
    [InlineData("Time")]
    [InlineData("Input")]
    [InlineData("Rng")]
    [InlineData("PersistentStore")]
    [InlineData("Haptics")]
    [InlineData("Screen")]
    [InlineData("Application")]
    [InlineData("SceneManager")]
    public void The_engine_offers_no_static_facade_of_the_running_engine(string name)
    {
        // The compiler marks a static class both abstract and sealed, which is how reflection can
        // recognise it; an ordinary class of the same name is allowed. The simple name is
        // compared, so the namespace makes no difference.
        var statics = typeof(EngineRuntime).Assembly.GetExportedTypes()
            .Where(t => t.Name == name && t.IsAbstract && t.IsSealed)
            .Select(t => t.FullName)
            .ToList();

        Assert.Empty(statics);
    }

    [Fact]
    public void The_main_camera_is_asked_of_an_engine()
    {
        // The name is a string because nameof would not compile for a property that must not
        // exist.
        Assert.Null(typeof(Camera).GetProperty("Main", BindingFlags.Public | BindingFlags.Static));
        Assert.NotNull(typeof(Camera).GetMethod(nameof(Camera.MainOf), [typeof(EngineRuntime)]));
    }

    [Fact]
    public void No_file_outside_the_engine_reads_the_running_engine()
    {
        var root = RepositoryRoot();
        var sources = ProductFolders
            .SelectMany(folder => Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !p.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Select(p => (Path.GetRelativePath(root, p).Replace('\\', '/'), File.ReadAllText(p)))
            .ToList();
        // With no sources there would be no readers either, and the test would pass without having
        // checked anything.
        Assert.True(sources.Count > 100, "the game's sources were not found under " + root);

        var readers = AmbientReaders(sources);

        Assert.Empty(readers);
    }

    [Fact]
    public void Each_way_of_reaching_the_running_engine_is_found_and_a_passed_engine_or_a_comment_is_not()
    {
        // A to D each use a different route and must be reported. E indexes its slot with an
        // engine it was passed, and F has the words only in a comment and a string.
        var sources = new List<(string, string)>
        {
            ("game/A.cs", "static EngineRuntime E => EngineLocal.Running(\"A\");"),
            ("game/B.cs", "static readonly EngineLocal<B> Slot = new(\"B\"); public static B? Instance => Slot.Value;"),
            ("game/C.cs", "if (EngineRuntime.IsRunningHere) { }"),
            ("app/D.cs", "runtime.MakeCurrent();"),
            ("game/E.cs", "static readonly EngineLocal<E> Slot = new(\"E\"); public static E? Of(EngineRuntime engine) => Slot[engine];"),
            ("game/F.cs", "// EngineLocal.Running(\"F\") was the old way\nvar s = \"MakeCurrent()\";"),
        };

        Assert.Equal(["app/D.cs", "game/A.cs", "game/B.cs", "game/C.cs"], AmbientReaders(sources));
    }

    /// <summary>The files whose code reaches the engine running in the calling flow, sorted.</summary>
    private static List<string> AmbientReaders(IReadOnlyList<(string Path, string Text)> sources)
    {
        var found = new List<string>();
        foreach (var (path, text) in sources)
        {
            // A comment becomes a space so the words around it stay apart, and a string becomes an
            // empty one. F.cs is reduced to var s = ""; and matches nothing.
            var code = Strings().Replace(Comments().Replace(text, " "), "\"\"");
            // Slots are known by their declared name, file by file. B.cs declares Slot and reads
            // Slot.Value, so it is reported; E.cs declares Slot too but only writes Slot[engine].
            var slots = SlotDeclaration().Matches(code).Select(m => m.Groups[1].Value);
            if (DirectReach().IsMatch(code) || slots.Any(s => Regex.IsMatch(code, @"\b" + Regex.Escape(s) + @"\.Value\b")))
            {
                found.Add(path);
            }
        }

        found.Sort(StringComparer.Ordinal);
        return found;
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test output folder to the folder holding the solution file. Parent is
        // null at the top of the drive, which ends the loop and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "MatchStack.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The repository root was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The dot before MakeCurrent matches a call on whatever receiver, but not a declaration of the
    /// method.
    /// </summary>
    [GeneratedRegex(@"\bEngineLocal\.Running\s*\(|\bEngineRuntime\.IsRunningHere\b|\.MakeCurrent\s*\(")]
    private static partial Regex DirectReach();

    [GeneratedRegex(@"\bEngineLocal<[^>]+>\s+(\w+)")]
    private static partial Regex SlotDeclaration();

    /// <summary>
    /// Singleline lets a block comment span lines, while [^\n] keeps a line comment on its own.
    /// </summary>
    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex Comments();

    /// <summary>
    /// A backslash is consumed together with the character after it, so an escaped quote does not
    /// end the string.
    /// </summary>
    [GeneratedRegex(@"@?""(?:\\.|[^""\\])*""")]
    private static partial Regex Strings();
}
