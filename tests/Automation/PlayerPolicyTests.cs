using MatchStack.Automation;
using MatchStack.Engine.Storage;
using MatchStack.Game;
using MatchStack.Level;

namespace MatchStack.Tests.Automation;

/// <summary>The built-in player's habits, watched at the moment each purchase takes the coins.</summary>
public sealed class PlayerPolicyTests
{
    // Enough attempts of seed 1 to pass the first levels and meet a few offers with coins to pay.
    private const int Attempts = 40;

    private static (List<AttemptResult> Results, int BoughtWithCardsInHand, int Bought) Play(PlayerPolicy player, int seed = 1)
    {
        var saveDir = Path.Combine(Path.GetTempPath(), "matchstack-tests", Guid.NewGuid().ToString("N"));
        var cacheDir = Path.Combine(Path.GetTempPath(), "matchstack-tests", "cache");
        var options = new SessionOptions { Headless = true, Autoplay = Attempts, Seed = seed, SaveDir = saveDir, CacheDir = cacheDir, Player = player };
        using var session = GameSession.Start(options, new StringWriter(), new MemoryKeyValueStore());
        var last = GameData.TotalPlayerCurrency;
        var withCards = 0;
        var bought = 0;
        var hand = new List<MatchStack.Deck.Card>();
        GameSignals.Of(session.Runtime).CoinsWritten += total =>
        {
            // Only a purchase lowers the total: look at the hand as the player left it.
            if (total < last && GameManager.Of(session.Runtime) is { HasLevel: true } gm && gm.CardDeck is { } deck)
            {
                bought++;
                deck.GetFaceUpCards(hand);
                if (hand.Exists(static c => c.IsEnabled))
                {
                    withCards++;
                }
            }

            last = total;
        };
        session.Host.RunWhile(() => !session.IsFinished && session.Runtime.Clock.FrameCount < Attempts * SessionRun.FramesPerAttempt);
        Assert.True(session.IsFinished, $"{session.Results.Count} of {Attempts} attempts played");
        return (session.Results.ToList(), withCards, bought);
    }

    [Fact]
    public void The_eager_player_buys_with_cards_still_in_hand_and_the_careful_one_only_with_none()
    {
        var eager = Play(PlayerPolicy.Eager);
        var careful = Play(PlayerPolicy.Careful);

        Assert.True(eager.BoughtWithCardsInHand > 0, $"eager bought {eager.Bought} times, never with cards in hand");
        Assert.True(careful.Bought > 0, "the careful player never bought");
        Assert.Equal(0, careful.BoughtWithCardsInHand);
        // Playing the hand out first saves purchases.
        Assert.True(careful.Bought < eager.Bought, $"careful {careful.Bought}, eager {eager.Bought}");
    }

    [Fact]
    public void The_novice_plays_its_own_way_and_the_same_seed_repeats_it()
    {
        var first = Play(PlayerPolicy.Novice, seed: 2);
        var again = Play(PlayerPolicy.Novice, seed: 2);
        var eager = Play(PlayerPolicy.Eager, seed: 2);

        Assert.Equal(first.Results, again.Results);
        Assert.NotEqual(eager.Results.Select(static r => r.Taps), first.Results.Select(static r => r.Taps));
        // Its random deck presses and careless order lose more than the eager player's hand.
        Assert.True(first.Results.Count(static r => !r.Won) > eager.Results.Count(static r => !r.Won));
    }
}
