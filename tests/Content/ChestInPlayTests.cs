using MatchStack.Board;
using MatchStack.Content;
using MatchStack.Content.Scenes;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Storage;
using MatchStack.Game;
using MatchStack.Level;

namespace MatchStack.Tests.Content;

/// <summary>The chest of every shipped bonus board, as the game builds it, is held by exactly the cards the model names.</summary>
public sealed class ChestInPlayTests
{
    public static TheoryData<int> BonusBoards => new(Enumerable.Range(0, Shipped.Levels.bonusesRotation.Count));

    [Theory]
    [MemberData(nameof(BonusBoards))]
    public void The_game_keeps_the_chest_where_its_board_draws_it(int index)
    {
        // Counters that make the next level number a multiple of the bonus period with this board's turn.
        var every = Shipped.Levels.bonusLevelEvery;
        var finished = every - ((index + 1) % every);
        while (finished < 1)
        {
            finished += every;
        }

        var store = new MemoryKeyValueStore();
        store.SetInt(GameData.LevelsFinishedKey, finished);
        store.SetInt(GameData.BonusLevelsFinishedKey, index);
        using var host = new HeadlessHost(store);
        Assert.Empty(GameContent.Install(host.Runtime));
        host.Runtime.LoadSceneNow(GameScenes.Level);
        host.Step(30);

        var gm = GameManager.Of(host.Runtime)!;
        Assert.Equal(LevelInfo.LevelType.Bonus, gm.Level.Type);
        Assert.Equal(Shipped.Levels.bonusesRotation[index].phases[0].phasePrefab!.Name, gm.Level.phases[0].phasePrefab!.Name);
        var chest = Assert.Single(gm.CurrentPhase.GetComponentsInChildren<BonusChestCard>());
        var model = Shipped.Board(gm.Level.phases[0]);
        Assert.Equal(model.ChestCoverers.Length, chest.CountCoveringCards(gm.CurrentPhase.AllCards));
    }
}
