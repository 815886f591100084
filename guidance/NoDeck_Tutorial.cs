using MatchStack.Game;

namespace MatchStack.Guidance;

/// <summary>The rules of a level without a deck, in the first such level.</summary>
public sealed class NoDeck_Tutorial : Tutorial
{
    protected override void Awake() => RemoveIfDone(GameData.Of(Engine).NoDeckLevelsPassed);

    protected override bool ShouldOpen(LevelInfo level, float timeSinceLoad) =>
        level.Type == LevelInfo.LevelType.NoDeck && timeSinceLoad > 1.0f;
}
