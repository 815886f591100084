using System.Numerics;
using BenchmarkDotNet.Attributes;
using MatchStack.Board;

namespace MatchStack.Bench;

/// <summary>
/// Building a board's rule model (what the no-deck puzzles' solver and the built-in player read): each card's
/// covers found once. Boards are stacks of 10 × 10 layers, each shifted half a card, so a larger board is both wider
/// and deeper (704 cards: eight layers).
/// </summary>
[MemoryDiagnoser]
public class BoardModelBenchmarks
{
    private BoardModelCard[] _cards = [];

    [Params(50, 150, 400, 704)]
    public int Cards { get; set; }

    [GlobalSetup]
    public void Setup() => _cards = Enumerable.Range(0, Cards).Select(i =>
    {
        var layer = i / 100;
        var shift = layer % 2 == 0 ? 0f : 75f;
        var point = new Vector3((((i % 10) - 5) * 150f) + shift, ((((i % 100) / 10) - 5) * 150f) + shift, 0f);
        return new BoardModelCard(point, 140f, i, null);
    }).ToArray();

    [Benchmark]
    public BoardModel Build() => new(_cards, BoardRules.Standard);
}
