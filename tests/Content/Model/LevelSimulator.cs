using System.Numerics;
using MatchStack.Board;
using MatchStack.Game;

namespace MatchStack.Tests.Content.Model;

/// <summary>One phase as the simulator plays it.</summary>
internal sealed record SimPhase(BoardModel Board, int Slots, int DeckCards, int UniqueFaces);

/// <summary>
/// Plays deck levels on the board model with the built-in player's simple strategy: press the hand card with the
/// most uncovered matches, else a joker, else the deck, else spend a card. Dealing follows the game's rules
/// (joker chance from level 2, good-card chance, the phase's faces drawn from the shipped catalogue); a combo as
/// large as the configuration's threshold blows up the cards within the board rules' reach of its last card.
/// Coins and purchases are left out: this measures the bare board.
/// </summary>
internal static class LevelSimulator
{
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
        var jokerFace = Shipped.Joker;
        var unique = Shipped.Content.Cards.cards.OrderBy(_ => rng.Next()).Take(phase.UniqueFaces).ToArray();
        var faces = board.Cards.Select(c => c.Face ?? unique[rng.Next(unique.Length)]).ToArray();
        var alive = board.AllPresent();
        var slots = Enumerable.Range(0, phase.Slots).Select(_ => new Stack<CardData?>()).ToList();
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

        CardData? Draw()
        {
            if (level >= 2 && rng.NextDouble() <= jokerChance)
            {
                return jokerFace;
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
            Stack<CardData?>? best = null;
            var bestCount = 0;
            Stack<CardData?>? joker = null;
            foreach (var slot in tops)
            {
                var face = slot.Peek();
                if (ReferenceEquals(face, jokerFace))
                {
                    joker ??= slot;
                    continue;
                }

                var count = enabled.Count(i => ReferenceEquals(faces[i], face));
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
            var hits = enabled.Where(i => ReferenceEquals(pressedFace, jokerFace) || ReferenceEquals(faces[i], pressedFace)).ToList();
            foreach (var i in hits)
            {
                alive[i] = false;
            }

            if (board.Rules.Explodes(hits.Count, noDeck: false))
            {
                var last = hits.OrderBy(i => Vector2.Distance(Flat(board.Cards[i].Point), HandPosition)).Last();
                foreach (var i in board.InBlast(last, alive))
                {
                    alive[i] = false;
                }
            }

            if (slots.All(s => s.Count == 0))
            {
                Deal();
            }
        }
    }

    private static Vector2 Flat(Vector3 point) => new(point.X, point.Y);
}
