using MatchStack.Game;

namespace MatchStack.Guidance;

/// <summary>The basics, in the first level scene the player sees, whatever its type.</summary>
public sealed class Basics_Tutorial : Tutorial
{
    protected override bool ShouldOpen(LevelInfo level, float timeSinceLoad) => timeSinceLoad > 1.0f;
}
