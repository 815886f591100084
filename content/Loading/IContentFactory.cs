using System.Numerics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.Scenes;
using MatchStack.Game;

namespace MatchStack.Content.Loading;

/// <summary>
/// Makes the look of loaded content: a face's picture from its name, and the objects a board template is built of.
/// The loader places what the factory makes (parent, position, size) and adds the markers the data asks for.
/// </summary>
public interface IContentFactory
{
    /// <summary>The material that draws the named face (the joker included).</summary>
    Material? CreateFaceMaterial(string faceName);

    /// <summary>
    /// A board card of the given size in canvas units: a rectangle object carrying a <c>Card</c>, for the engine the
    /// board is built for (none when a check builds it with no engine running).
    /// </summary>
    GameObject CreateBoardCard(Vector2 size, EngineRuntime? engine);

    /// <summary>A bonus chest of the given size; the loader adds a <c>BonusChestCard</c> when it has none.</summary>
    GameObject CreateChest(Vector2 size);

    /// <summary>Called on each new board root (already carrying <c>LevelPhase</c>) before its children are added.</summary>
    void DecorateBoard(GameObject root)
    {
    }

    /// <summary>The template of a dealt joker card, when the factory makes one.</summary>
    ObjectTemplate? CreateJokerTemplate(CardData joker) => null;
}
