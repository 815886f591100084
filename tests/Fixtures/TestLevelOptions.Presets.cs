using MatchStack.Tests.Content;

namespace MatchStack.Tests.Fixtures;

/// <summary>The kinds of test level the tests ask for most, by what they are for.</summary>
public sealed partial class TestLevelOptions
{
    /// <summary>
    /// A level dealing Faces[0] alone (of 3), so board cards of the other faces never match, on the given phases,
    /// with a bonus level every fifth. The hand lies right of the deck's centre, so the extra-cards offer that
    /// takes the deck point's place there stays clear of the hand cards.
    /// </summary>
    public static TestLevelOptions DealingOneFace(params TestPhase[] phases)
    {
        var options = new TestLevelOptions { FaceCount = 3, DealFaces = 1, BonusLevelEvery = 5, HandX = 100f };
        foreach (var phase in phases)
        {
            phase.UniqueCards = 1;
            options.Phases.Add(phase);
        }

        return options;
    }

    /// <summary>
    /// The first level, on a row of four cards that cover nothing (<see cref="TestPhase.Row"/>), 2 slots and 10 deck
    /// cards drawn from 3 of 8 faces, made of the game's own templates, with no sound player and none of the
    /// screens: for the hint, tutorials and indicators.
    /// </summary>
    public static TestLevelOptions OnARow()
    {
        var options = new TestLevelOptions
        {
            FaceCount = 8,
            LevelNumber = 1,
            SoundSlots = null,
            Screens = false,
            StillCards = false,
            ShippedTemplates = Shipped.Installed.Templates,
        };
        options.Phase.Board.AddRange(TestPhase.Row(4));
        options.Phase.Slots = 2;
        options.Phase.UniqueCards = 3;
        return options;
    }
}
