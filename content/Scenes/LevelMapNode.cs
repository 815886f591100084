/*
 * Builds the picture of one level on the winding road as a tree of UI objects under the road's
 * transform. LevelMap calls Build once per shown level when it starts, then keeps the returned
 * rect and canvas group to fade the node and switch it off at the window's edge. Build compares
 * the level with the current one to choose between won, current and locked looks, and hands the
 * locked extras to Locked. Nothing is kept here between calls, so a node does not follow later
 * changes of progress or stars.
 */
using System.Numerics;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.UI;
using MatchStack.Game;
using static MatchStack.Content.Templates.Ui;

namespace MatchStack.Content.Scenes;

/// <summary>The pictures of the road's nodes.</summary>
public sealed record LevelMapArt(Sprite Won, Sprite Current, Sprite Coming, Sprite Bonus, Sprite Puzzle, Sprite Star, Sprite StarEmpty, Sprite? Lock = null);

/// <summary>
/// One level on the road: a won level with its stars (a press plays it again), the current one (a press plays it), or
/// a locked coming one with its kind and the level after which it opens.
/// </summary>
public static class LevelMapNode
{
    private static readonly Color Shadow = Color.FromHex(0x241B4F, 0.85f);
    private static readonly Color Dot = Color.FromHex(0xFFFFFF, 0.55f);
    private static readonly Color BonusTag = Color.FromHex(0xF5A623);
    private static readonly Color PuzzleTag = Color.FromHex(0x8E6CF0);

    /// <summary>What a coming level says about when it can be played.</summary>
    public static string OpensAfter(int level) => "Opens after level " + LevelMap.Number(level - 1);

    public static (RectTransform Rect, CanvasGroup Group) Build(RectTransform road, LevelMapArt art, int level, int current, LevelInfo.LevelType type, int stars, Action? pressed = null)
    {
        var at = LevelMap.NodePosition(level, current);
        var node = Rect("Level" + LevelMap.Number(level), road.Transform, new Vector2(220f, 200f), at);
        var group = node.AddComponent<CanvasGroup>();
        // Without a press handler, as LevelMap passes for levels beyond the current one, the whole
        // node lets pointer hits through.
        group.BlocksRaycasts = pressed is not null;

        // Dots leading down to the level before.
        if (level > 1)
        {
            var previous = LevelMap.NodePosition(level - 1, current);
            for (var d = 1; d <= 3; d++)
            {
                // Dots are children of the node, so the point on the road is made relative to it:
                // d / 4 puts them at a quarter, half and three quarters of the way, 41.25, 82.5
                // and 123.75 units down.
                var p = Vector2.Lerp(at, previous, d / 4f) - at;
                var dot = Picture("Dot" + d, node.Transform, null, new Vector2(18f, 18f), p, Dot);
                dot.Shape = ImageShape.Ellipse;
            }
        }

        var isCurrent = level == current;
        var won = level < current;
        var size = isCurrent ? 168f : 124f;
        // Progress is tested before kind, so a won or current bonus level wears the won or current
        // face, not the bonus one.
        var face = won ? art.Won : isCurrent ? art.Current : type switch
        {
            LevelInfo.LevelType.Bonus => art.Bonus,
            LevelInfo.LevelType.NoDeck => art.Puzzle,
            _ => art.Coming,
        };
        var faceImage = Picture("Face", node.Transform, face, new Vector2(size, size));
        if (pressed is not null)
        {
            faceImage.RaycastTarget = true;
            faceImage.GameObject.AddComponent<Button>().AddListener(pressed);
        }
        if (!won && !isCurrent && type == LevelInfo.LevelType.Normal)
        {
            faceImage.Color = Color.FromHex(0xC9C3E6);
        }

        if (isCurrent)
        {
            var ring = Picture("Ring", node.Transform, null, new Vector2(size + 36f, size + 36f), Vector2.Zero, Cream.WithAlpha(0.45f));
            ring.Shape = ImageShape.Ellipse;
            // The ring is created after the face; taking the face's sibling index puts it beneath,
            // leaving an 18 unit rim showing around the 168 unit face.
            ring.Transform.SetSiblingIndex(faceImage.Transform.SiblingIndex);
            node.AddComponent<Presentation.UIScaleWave>();
        }

        var showsNumber = won || isCurrent || type == LevelInfo.LevelType.Normal;
        if (showsNumber)
        {
            Label("Number", node.Transform, LevelMap.Number(level), isCurrent ? 64f : 48f, new Vector2(size, 80f), new Vector2(0f, 4f), outline: 5f, outlineColor: Shadow);
        }

        if (won)
        {
            for (var s = 0; s < 3; s++)
            {
                // With 2 stars, s = 0 and 1 are filled and s = 2 is empty; x runs -44, 0, 44, and
                // the middle star hangs 8 units lower.
                var star = Picture("Star" + s, node.Transform, s < stars ? art.Star : art.StarEmpty, new Vector2(46f, 46f), new Vector2((s - 1) * 44f, -72f + (s == 1 ? -8f : 0f)));
                star.Transform.LocalAngleZ = (1 - s) * 12f;
            }
        }
        if (!won && !isCurrent)
        {
            Locked(node.Transform, art, level, size, at.X);
        }

        if (!won && type != LevelInfo.LevelType.Normal)
        {
            // The offset follows the face size: the tag's top edge lands at -83 under the current
            // face (half height 84) and at -61 under a coming one (62), just overlapping it.
            var tag = Rect("Tag", node.Transform, new Vector2(150f, 46f), new Vector2(0f, isCurrent ? -106f : -84f));
            var back = Picture(tag, null, type == LevelInfo.LevelType.Bonus ? BonusTag : PuzzleTag);
            back.Shape = ImageShape.RoundedRectangle;
            back.CornerRadius = 23f;
            Label("Text", tag.Transform, type == LevelInfo.LevelType.Bonus ? "Bonus" : "Puzzle", 30f, new Vector2(150f, 46f), new Vector2(0f, 1f));
        }

        return (node.RectTransform!, group);
    }

    // A padlock on the face's shoulder, and beside the node, on the side away from the road's middle, when it opens.
    private static void Locked(Transform node, LevelMapArt art, int level, float size, float x)
    {
        var badge = Picture("Lock", node, null, new Vector2(58f, 58f), new Vector2(size * 0.36f, size * 0.36f), Shadow);
        badge.Shape = ImageShape.Ellipse;
        if (art.Lock is { } lockIcon)
        {
            Picture("Icon", badge.Transform, lockIcon, new Vector2(44f, 44f));
        }

        var side = x > 0f ? -1f : 1f;
        // For a 124 unit face the caption's centre is 232 units out and its near edge 77, which
        // clears the face by 15; the text aligns to that near edge.
        var caption = Label("Opens", node, OpensAfter(level), 30f, new Vector2(310f, 44f), new Vector2(side * ((size * 0.5f) + 170f), 0f), Color.White, outline: 4f, outlineColor: Shadow);
        caption.Alignment = side > 0f ? TextAlign.Left : TextAlign.Right;
    }
}
