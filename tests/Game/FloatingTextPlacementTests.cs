/*
 * Spawns floating texts and reward badges in a settled level and checks the world height at which
 * they start. The helpers work out the highest allowed start from the canvas, the top bar and the
 * distance a text rises. A request above that limit is lowered to it, one below it stays where it
 * was asked, and x is unchanged in both cases.
 */
using System.Numerics;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Game;

public sealed class FloatingTextPlacementTests
{
    // How high (world y) a text may start so that its rise stays under a top bar of 300 canvas units.
    private static float Highest(TestLevel level, float scale) => HighestFor(level, GameManager.FloatingTextReach * scale);

    /// <summary>
    /// Corner 1 supplies the top edge of the canvas. Bar height and reach are canvas units, so the
    /// canvas scale turns them into world units: with a scale of 0.01 and a reach of 100, the limit
    /// lies (300 + 100) * 0.01 = 4 below the top.
    /// </summary>
    private static float HighestFor(TestLevel level, float reach)
    {
        var rect = (RectTransform)GameCanvas.Of(level.Host.Runtime)!.Transform;
        var unit = rect.LossyScale.Y;
        return rect.GetWorldCorners()[1].Y - ((300f + reach) * unit);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void A_text_that_would_rise_into_the_top_bar_starts_lower_and_one_below_it_stays(float scale)
    {
        using var level = TestLevel.StartSettled(new TestLevelOptions { Phase = { Board = { new BoardCardLayout(0, 0f, 0f) } } });
        // This must match the 300 in HighestFor and be set before anything is spawned, or the
        // expected limit and the manager's would differ.
        level.Manager.topBarHeight = 300f;
        var highest = Highest(level, scale);

        // The first text asks for a start 3 world units above the limit and the second for one 1
        // unit below it.
        level.Manager.SpawnFloatingText("+750 Coins", MatchStack.Engine.Mathematics.Color.White, new Vector3(1f, highest + 3f, 0f), scale);
        level.Manager.SpawnFloatingText("x2", MatchStack.Engine.Mathematics.Color.White, new Vector3(-1f, highest - 1f, 0f), scale);

        // The name prefixes leave out the canvas's other children. The index checks rely on child
        // order being spawn order.
        var texts = level.Canvas.Children.Where(t => t.GameObject.Name.StartsWith("FloatingText", StringComparison.Ordinal) || t.GameObject.Name.StartsWith("MultiplierText", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, texts.Count);
        Assert.Equal(highest, texts[0].Position.Y, 4);
        Assert.Equal(highest - 1f, texts[1].Position.Y, 4);
        Assert.Equal((1f, -1f), (texts[0].Position.X, texts[1].Position.X));
    }

    // Canvas heights of the reward point above the canvas centre: low, just under the limit, in the top bar, above the screen.
    [Theory]
    [InlineData(0f)]
    [InlineData(300f)]
    [InlineData(700f)]
    [InlineData(1200f)]
    public void The_reward_badge_starts_low_enough_that_it_never_reaches_the_top_bar(float pointY)
    {
        using var level = TestLevel.StartSettled(new TestLevelOptions { Phase = { Board = { new BoardCardLayout(0, 0f, 0f) } } });
        level.Manager.topBarHeight = 300f;
        level.RewardTextPoint.AnchoredPosition = new Vector2(40f, pointY);
        // Read after the point is moved and before the badge exists, so it is the world position
        // the badge is asked to take.
        var asked = level.RewardTextPoint.Position;
        var highest = HighestFor(level, GameManager.RewardTextReach);

        level.Manager.PlayRandomRewardText(level.Manager.config.minComboForRewardText + 5);

        // The new badge is expected as the last child of the reward point.
        var badge = level.RewardTextPoint.GetChild(level.RewardTextPoint.ChildCount - 1);
        Assert.Equal(MathF.Min(asked.Y, highest), badge.Position.Y, 4);
        Assert.Equal(asked.X, badge.Position.X, 4);
    }
}
