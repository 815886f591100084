using BenchmarkDotNet.Attributes;
using MatchStack.Board;
using MatchStack.Content.Art;
using MatchStack.Content.Templates;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Bench;

/// <summary>
/// The covering pass after a press: every card against the later cards near it. Boards are stacks of 5 × 5 formations of the
/// game's own board cards, each layer shifted half a card so that most cards are covered by the layer above.
/// </summary>
[MemoryDiagnoser]
public class UnlockTopLayersBenchmarks
{
    private TestLevel _level = null!;
    private LevelPhase _board = null!;

    [Params(50, 150, 400)]
    public int Cards { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var templates = new GameTemplates(GameArt.Create());
        _level = TestLevel.Load(new TestLevelOptions { Controller = false, FaceCount = 8, ShippedTemplates = templates });
        _board = _level.CreateBoard(TestLevel.PhaseInfo(_level.BoardTemplate(Layers(Cards)), uniqueCards: 4));
        _level.Host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _level.Dispose();

    [Benchmark]
    public void UnlockTopLayers() => _board.UnlockTopLayers();

    private static List<BoardNode> Layers(int cards)
    {
        var layers = new List<BoardNode>();
        for (var layer = 0; layers.Count * 25 < cards; layer++)
        {
            var shift = layer % 2 == 0 ? 0f : 75f;
            var inLayer = Math.Min(25, cards - (layer * 25));
            var spots = Enumerable.Range(0, inLayer).Select(i => (BoardNode)new CardSpot(((i % 5) - 2) * 150f, ((i / 5) - 2) * 150f)).ToArray();
            layers.Add(new Formation(shift, shift, spots));
        }

        return layers;
    }
}
