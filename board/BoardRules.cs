using System.Numerics;
using MatchStack.Engine.Rendering;
using MatchStack.Game;

namespace MatchStack.Board;

/// <summary>
/// The board's geometric rules in one place, with no scene behind them: when a later card covers an earlier one,
/// when a card keeps the bonus chest shut, and what a combo explosion reaches. The game's board, the autoplayer,
/// content validation and the content tests all ask these.
/// </summary>
public sealed record BoardRules(float CoverMargin, float ChestReachPadding, float ExplosionRange, int MinForComboBomb)
{
    /// <summary>In canvas units: a card covers a lower one when their centres are closer than its width less this.</summary>
    public const float DefaultCoverMargin = 30f;

    /// <summary>In canvas units: a card keeps the chest shut when closer than the chest's width plus this.</summary>
    public const float DefaultChestReachPadding = 70f;

    /// <summary>Reach of the blast in world units: the cards touching the last one.</summary>
    public const float DefaultExplosionRange = 1f;

    /// <summary>The rules with the configuration's defaults.</summary>
    public static readonly BoardRules Standard = From(new GameConfigData());

    /// <summary>The explosion's reach in canvas units, the units of board layouts.</summary>
    public float ExplosionReach => ExplosionRange * Camera.CanvasUnitsPerWorldUnit;

    /// <summary>The rules as the authored configuration sets them.</summary>
    public static BoardRules From(GameConfigData config) =>
        new(DefaultCoverMargin, DefaultChestReachPadding, DefaultExplosionRange, config.minForComboBomb);

    /// <summary>How close a later card's centre must come to cover a card this wide; at 0 or less nothing covers it.</summary>
    public float CoverDistance(float lowerWidth) => lowerWidth - CoverMargin;

    /// <summary>
    /// Whether a card drawn later, its centre at <paramref name="upper"/>, covers a card of width
    /// <paramref name="lowerWidth"/> at <paramref name="lower"/> (both in canvas units, depth included).
    /// </summary>
    public bool Covers(Vector3 lower, float lowerWidth, Vector3 upper) => Vector3.Distance(lower, upper) < CoverDistance(lowerWidth);

    /// <summary>Whether a card drawn over the chest, at <paramref name="card"/>, keeps it shut (anchored positions).</summary>
    public bool KeepsChestShut(Vector2 chest, float chestWidth, Vector2 card) => Vector2.Distance(card, chest) < chestWidth + ChestReachPadding;

    /// <summary>Whether a combo of this many cards explodes; levels without a deck never explode.</summary>
    public bool Explodes(int combo, bool noDeck) => !noDeck && combo >= MinForComboBomb;

    /// <summary>Whether a card this far from the blast's centre, in world units, is blown away.</summary>
    public bool InBlast(float worldDistance) => worldDistance <= ExplosionRange;

    /// <summary>The same reach measured in canvas units.</summary>
    public bool InBlastOnCanvas(float canvasDistance) => canvasDistance <= ExplosionReach;
}
