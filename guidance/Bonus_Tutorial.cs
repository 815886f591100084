using MatchStack.Board;
using MatchStack.Engine.Objects;
using MatchStack.Game;
using MatchStack.Level;

namespace MatchStack.Guidance;

/// <summary>The rules of a bonus level, in the first such level.</summary>
public sealed class Bonus_Tutorial : Tutorial
{
    protected override void Awake() => RemoveIfDone(GameData.BonusLevelsFinished);

    // The text is about the chest, so the hand points at it.
    protected override Transform? PointerTarget(GameManager gm) =>
        Exists(gm.CurrentPhase) ? gm.CurrentPhase.GetComponentInChildren<BonusChestCard>()?.Transform : null;

    protected override bool ShouldOpen(LevelInfo level, float timeSinceLoad) =>
        level.Type == LevelInfo.LevelType.Bonus && timeSinceLoad > 1.5f;
}
