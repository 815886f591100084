using System.Numerics;

namespace MatchStack.Tests.Content.Model;

/// <summary>One phase as the simulator plays it.</summary>
internal sealed record SimPhase(BoardModel Board, int Slots, int DeckCards, int UniqueFaces);

/// <summary>
/// Plays deck levels on the board model with the built-in player's simple strategy: press the hand card with the
/// most uncovered matches, else a joker, else the deck, else spend a card. Dealing follows the game's rules
/// (joker chance from level 2, good-card chance, the phase's faces); a combo of nine or more blows up the cards
/// within one world unit of its last card. Coins and purchases are left out: this measures the bare board.
/// </summary>
internal static class LevelSimulator
{
    public const int FaceCount = 17;
    public const int MinForComboBomb = 9;
    public const float ExplosionReach = 108f;

    // The hand sits near the bottom of the screen, below the board's anchor.
    private static readonly Vector2 HandPosition = new(0f, -770f);

    public static bool Play(IReadOnlyList<SimPhase> phases, float goodCardChance, float jokerChance, int levelNumber, bool bonus, int seed)
    {
        var rng = new Random(seed);
        foreach (var phase in phases)
        {
            var result = PlayPhase(phase, goodCardChance, jokerChance, levelNumber, bonus, rng);
            if (result != true)
            {
                return result == null && bonus;
            }
        }

        return !bonus;
    }

    public static double WinRate(IReadOnlyList<SimPhase> phases, float goodCardChance, float jokerChance, int levelNumber, bool bonus, int runs, int firstSeed = 1)
    {
        var wins = 0;
        for (var s = 0; s < runs; s++)
        {
            if (Play(phases, goodCardChance, jokerChance, levelNumber, bonus, firstSeed + s))
            {
                wins++;
            }
        }

        return wins / (double)runs;
    }

    // True: board cleared; false: out of cards; none: the chest opened (a bonus win).
    private static bool? PlayPhase(SimPhase phase, float g, float jokerChance, int level, bool bonus, Random rng)
    {
        var board = phase.Board;
        var unique = Enumerable.Range(0, FaceCount).OrderBy(_ => rng.Next()).Take(phase.UniqueFaces).Select(i => "f" + i).ToArray();
        var faces = board.Faces.Select(f => f ?? unique[rng.Next(unique.Length)]).ToArray();
        var alive = Enumerable.Repeat(true, board.Count).ToArray();
        var slots = Enumerable.Range(0, phase.Slots).Select(_ => new Stack<string>()).ToList();
        var remaining = phase.DeckCards;

        void Deal()
        {
            foreach (var slot in slots)
            {
                if (remaining == 0)
                {
                    return;
                }

                remaining--;
                slot.Push(Draw());
            }
        }

        string Draw()
        {
            if (level >= 2 && rng.NextDouble() <= jokerChance)
            {
                return NoDeckSolver.Joker;
            }

            var enabled = Enumerable.Range(0, board.Count).Where(i => board.IsEnabled(i, alive)).ToList();
            if (rng.NextDouble() < g && enabled.Count > 0)
            {
                return faces[enabled[rng.Next(enabled.Count)]];
            }

            return unique[rng.Next(unique.Length)];
        }

        Deal();
        while (true)
        {
            // The chest is checked first: clearing the cards around it opens it, and it alone wins a bonus level.
            if (bonus && board.HasChest && !board.ChestCovered(alive))
            {
                return null;
            }

            if (!alive.Contains(true))
            {
                return true;
            }

            var tops = slots.Where(s => s.Count > 0).ToList();
            if (tops.Count == 0)
            {
                if (remaining == 0)
                {
                    return false;
                }

                Deal();
                continue;
            }

            var enabled = Enumerable.Range(0, board.Count).Where(i => board.IsEnabled(i, alive)).ToList();
            Stack<string>? best = null;
            var bestCount = 0;
            Stack<string>? joker = null;
            foreach (var slot in tops)
            {
                var face = slot.Peek();
                if (face == NoDeckSolver.Joker)
                {
                    joker ??= slot;
                    continue;
                }

                var count = enabled.Count(i => faces[i] == face);
                if (count > bestCount)
                {
                    best = slot;
                    bestCount = count;
                }
            }

            var pressed = best ?? (enabled.Count > 0 ? joker : null);
            if (pressed is null && remaining > 0)
            {
                Deal();
                continue;
            }

            pressed ??= tops[0];
            var pressedFace = pressed.Pop();
            var hits = enabled.Where(i => pressedFace == NoDeckSolver.Joker || faces[i] == pressedFace).ToList();
            foreach (var i in hits)
            {
                alive[i] = false;
            }

            if (hits.Count >= MinForComboBomb)
            {
                var last = hits.OrderBy(i => Vector2.Distance(board.Positions[i], HandPosition)).Last();
                for (var i = 0; i < board.Count; i++)
                {
                    if (alive[i] && Vector2.Distance(board.Positions[i], board.Positions[last]) <= ExplosionReach)
                    {
                        alive[i] = false;
                    }
                }
            }

            if (slots.All(s => s.Count == 0))
            {
                Deal();
            }
        }
    }
}
