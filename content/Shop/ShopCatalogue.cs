using MatchStack.Content.Art;
using MatchStack.Game;

namespace MatchStack.Content.Shop;

/// <summary>
/// What the shop sells: four card backs and four table themes, each drawn by <see cref="CosmeticArt"/>. The codes
/// are what saves keep, so an item keeps its code for ever; the prices climb within each kind.
/// </summary>
public static class ShopCatalogue
{
    public const string ClassicBackName = "Classic";
    public const string SeasonsThemeName = "Seasons";

    public static IReadOnlyList<CosmeticItem> Items { get; } =
    [
        new(1, CosmeticKind.CardBack, "Ruby", 10000),
        new(2, CosmeticKind.CardBack, "Forest", 12500),
        new(3, CosmeticKind.CardBack, "Ocean", 15000),
        new(4, CosmeticKind.CardBack, "Midnight", 18000),
        new(5, CosmeticKind.TableTheme, "Ember", 10000),
        new(6, CosmeticKind.TableTheme, "Grove", 12500),
        new(7, CosmeticKind.TableTheme, "Rose", 15000),
        new(8, CosmeticKind.TableTheme, "Arctic", 18000),
    ];

    /// <summary>The game's own look of each kind, free and owned from the start.</summary>
    public static IReadOnlyList<CosmeticItem> Defaults { get; } =
    [
        new(0, CosmeticKind.CardBack, ClassicBackName, 0),
        new(0, CosmeticKind.TableTheme, SeasonsThemeName, 0),
    ];

    /// <summary>The card back picture of a code; the game's own for 0 or an unknown code.</summary>
    public static string BackSprite(int code) => Design(code, CosmeticKind.CardBack) is int i ? CosmeticArt.BackSprite(CosmeticArt.Backs[i]) : "card_back";

    /// <summary>The background picture of a theme's code, or none for the game's own changing backgrounds.</summary>
    public static string? ThemeBackground(int code) => Design(code, CosmeticKind.TableTheme) is int i ? CosmeticArt.ThemeSprite(CosmeticArt.Themes[i]) : null;

    /// <summary>The colour of the hand's empty slots under a theme; white (the picture's own) for the game's own.</summary>
    public static uint SlotColour(int code) => Design(code, CosmeticKind.TableTheme) is int i ? CosmeticArt.Themes[i].Slot : 0xFFFFFF;

    /// <summary>The picture the shop shows for an item: the back itself, or the theme's swatch.</summary>
    public static string Preview(CosmeticItem item) => item.Kind == CosmeticKind.CardBack
        ? BackSprite(item.Code)
        : Design(item.Code, CosmeticKind.TableTheme) is int i ? "swatch_" + CosmeticArt.Themes[i].Name : "bg_meadow";

    // The index of an item's design within its kind: items of a kind are listed in the order of their designs.
    private static int? Design(int code, CosmeticKind kind)
    {
        var ofKind = Items.Where(i => i.Kind == kind).ToList();
        var index = ofKind.FindIndex(i => i.Code == code);
        return index >= 0 ? index : null;
    }
}
