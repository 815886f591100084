using BenchmarkDotNet.Attributes;
using MatchStack.Board;
using MatchStack.Content.Loading;

namespace MatchStack.Bench;

/// <summary>
/// Reading and checking the shipped content folder, as the game does once at start (without drawing the art):
/// parsing, building every board template, validating the catalogue; and apart, the part of the validation that
/// proves each no-deck puzzle solvable.
/// </summary>
[MemoryDiagnoser]
public class ContentLoadBenchmarks
{
    private List<(BoardModel Board, BoardLayout Layout)> _puzzles = new();
    private LoadedContent _content = null!;

    [GlobalSetup]
    public void Setup()
    {
        _content = ContentLoader.Load(ContentLoader.DefaultFolder, new PlainContentFactory()).Content!;
        var rules = BoardRules.From(_content.Config);
        _puzzles = _content.Levels.noDeckRotation
            .SelectMany(l => l.phases)
            .Select(p => _content.BoardLayouts[p.phasePrefab!.Name])
            .Select(l => (l.ToModel(rules), l))
            .ToList();
    }

    [Benchmark]
    public bool LoadShippedContent() => ContentLoader.Load(ContentLoader.DefaultFolder, new PlainContentFactory()).Succeeded;

    [Benchmark]
    public int SolveShippedPuzzles()
    {
        var positions = 0;
        foreach (var (board, layout) in _puzzles)
        {
            positions += NoDeckSolver.Solve(board, layout.ForceDeck!.Faces, _content.Cards.joker).Positions;
        }

        return positions;
    }
}
