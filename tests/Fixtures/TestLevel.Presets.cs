using MatchStack.Tests.Content;

namespace MatchStack.Tests.Fixtures;

/// <summary>The kinds of test level the tests ask for most, by what they are for.</summary>
public sealed partial class TestLevel
{
    /// <summary>Starts a one-phase level dealing one face (<see cref="TestLevelOptions.DealingOneFace"/>).</summary>
    public static TestLevel StartDealingOneFace(TestPhase phase, Action<TestLevelOptions>? with = null)
    {
        var options = TestLevelOptions.DealingOneFace(phase);
        with?.Invoke(options);
        return Start(options);
    }

    /// <summary>Loads the first level on a row of cards (<see cref="TestLevelOptions.OnARow"/>) without running a frame.</summary>
    public static TestLevel LoadOnARow(Action<TestLevelOptions>? with = null)
    {
        var options = TestLevelOptions.OnARow();
        with?.Invoke(options);
        return Load(options);
    }

    /// <summary>
    /// The stage alone (camera, game canvas, phase anchor): boards and cards are made by the test, from the game's
    /// own card unless <paramref name="shipped"/> is false (the stand-in card with its plain effects).
    /// </summary>
    public static TestLevel Stage(int seed = 1, int faceCount = 8, int screenWidth = 1080, int screenHeight = 1920, bool shipped = true) =>
        Load(new TestLevelOptions
        {
            Controller = false,
            StillCards = false,
            ShippedTemplates = shipped ? Shipped.Installed.Templates : null,
            Seed = seed,
            FaceCount = faceCount,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        });
}
