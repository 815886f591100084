/*
 * Builds faces, board cards and chests from bare objects and components, so that content can be
 * loaded and checked where no art exists.
 */
using System.Numerics;
using MatchStack.Deck;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.UI;

namespace MatchStack.Content.Loading;

/// <summary>A factory without art: plain rectangles and named materials. For tests and tools.</summary>
public sealed class PlainContentFactory : IContentFactory
{
    public Material? CreateFaceMaterial(string faceName) => new(faceName, null);

    /// <summary>
    /// The engine argument is not read, so null gives the same card.
    /// </summary>
    public GameObject CreateBoardCard(Vector2 size, EngineRuntime? engine)
    {
        var go = new GameObject("Card", rect: true);
        go.RectTransform!.SizeDelta = size;
        var image = go.AddComponent<Image>();
        var card = go.AddComponent<Card>();
        // Image and Card sit on the same object; this link gives the card its picture.
        card.contentImage = image;
        return go;
    }

    public GameObject CreateChest(Vector2 size)
    {
        var go = new GameObject("Chest", rect: true);
        go.RectTransform!.SizeDelta = size;
        go.AddComponent<Image>();
        return go;
    }
}
