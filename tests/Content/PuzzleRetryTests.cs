using MatchStack.Content;
using MatchStack.Content.Scenes;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Storage;
using MatchStack.Game;

namespace MatchStack.Tests.Content;

/// <summary>A puzzle tried again is the same puzzle, whatever the shared generator went through meanwhile.</summary>
public sealed class PuzzleRetryTests
{
    // Board faces in drawing order, then the fixed hand in slot order.
    private static (string[] Board, string[] Hand) Faces(HeadlessHost host)
    {
        var manager = host.Runtime.FindAll<GameManager>().Single();
        Assert.Equal(LevelInfo.LevelType.NoDeck, manager.Level.Type);
        return (manager.CurrentPhase.AllCards.Select(c => c.Data!.Name).ToArray(), manager.CardDeck.FaceUpCards.Select(c => c.Data!.Name).ToArray());
    }

    private static HeadlessHost Puzzle(int seed, int normal, int bonus, int noDeck)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(GameData.LevelsFinishedKey, normal);
        store.SetInt(GameData.BonusLevelsFinishedKey, bonus);
        store.SetInt(GameData.NoDeckLevelsFinishedKey, noDeck);
        var host = new HeadlessHost(store, seed);
        Assert.Empty(GameContent.Install(host.Runtime));
        host.Runtime.LoadSceneNow(GameContent.StartScene);
        host.Runtime.LoadSceneNow(GameScenes.Level);
        host.Step(90);
        return host;
    }

    [Theory]
    [InlineData(5, 1, 0)] // level 7
    [InlineData(10, 2, 1)] // level 14
    public void Every_try_of_a_puzzle_lays_the_same_faces_and_the_same_hand(int normal, int bonus, int noDeck)
    {
        using var host = Puzzle(1, normal, bonus, noDeck);
        var first = Faces(host);

        // Anything else drawing from the shared generator between two tries changes nothing of the puzzle.
        for (var i = 0; i < 37; i++)
        {
            host.Runtime.Random.NextUInt();
        }

        host.Runtime.LoadSceneNow(GameScenes.Level);
        host.Step(90);
        var retry = Faces(host);

        using var other = Puzzle(99, normal, bonus, noDeck);
        var otherRun = Faces(other);

        Assert.Equal(first.Board, retry.Board);
        Assert.Equal(first.Hand, retry.Hand);
        Assert.Equal(first.Board, otherRun.Board);
        Assert.Equal(first.Hand, otherRun.Hand);
    }
}
