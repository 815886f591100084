using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.UI;

namespace MatchStack.Presentation;

/// <summary>The praise shown after a good combo: one of the authored pictures, picked at random.</summary>
public sealed class RewardText : Component
{
    public Image image = null!;
    public List<Sprite> rewardSprites = new();

    protected override void Start()
    {
        if (image is null || rewardSprites.Count == 0)
        {
            return;
        }

        image.Sprite = rewardSprites[Rng.Range(0, rewardSprites.Count)];
    }
}
