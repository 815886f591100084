/*
 * Assembles the shop's object tree in code and wires its presses to the ShopPanel component on the
 * root. Build is handed to an ObjectTemplate as a delegate; it lays out the frame, calls Row once
 * for card backs and once for tables, then adds the two closing buttons. Row turns catalogue items
 * into tiles and appends them to the component's list, so ShopPanel has to be on the root before
 * the rows are laid.
 */
using System.Numerics;
using MatchStack.Content.Art;
using MatchStack.Content.Templates;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Game;
using static MatchStack.Content.Templates.Ui;

namespace MatchStack.Content.Shop;

/// <summary>The shop panel: two rows of five tiles (the game's own look first, then the four for sale), and Okay.</summary>
public sealed class ShopPanelTemplate
{
    /// <summary>
    /// Five tiles take 5 × 168 + 4 × 10 = 880 of the panel's 940 units; a sixth would need 1058 and
    /// hang over both sides.
    /// </summary>
    private const float TileWidth = 168f;
    private const float TileGap = 10f;

    private readonly GameArt _art;

    public ShopPanelTemplate(GameArt art)
    {
        _art = art;
        Template = new ObjectTemplate("ShopPanel", Build);
    }

    public ObjectTemplate Template { get; }

    private GameObject Build()
    {
        var root = ScreenCanvas("ShopPanel", 85);
        var shop = root.AddComponent<ShopPanel>();
        Veil(root.Transform, 0.55f);
        var panel = Rect("Panel", root.Transform, new Vector2(940f, 1320f), new Vector2(0f, 40f));
        RoomForPanel(root, panel);
        Picture(panel, _art["panel_tall"]);
        Picture("Ribbon", panel.Transform, _art["ribbon_blue"], new Vector2(860f, 210f), new Vector2(0f, 630f));
        Label("Title", panel.Transform, "Shop", 72f, new Vector2(640f, 120f), new Vector2(0f, 648f), outline: 6f, outlineColor: TitleOutline);
        Label("Hint", panel.Transform, "Spend your coins on a new look", 36f, new Vector2(820f, 60f), new Vector2(0f, 500f), Muted, bold: false);

        // Each row hangs from its top value: here the tiles span y 365 down to 35, and the second
        // row spans -105 to -435. Okay begins at -470, so there is little room to move either row
        // down.
        Row(shop, panel.Transform, "Card backs", CosmeticKind.CardBack, 350f);
        Row(shop, panel.Transform, "Tables", CosmeticKind.TableTheme, -120f);

        var okay = Button("OkayButton", panel.Transform, _art["button_green"], new Vector2(420f, 140f), new Vector2(0f, -540f), "Okay", shop.ClosePressed, 60f);
        ScreenTemplates.MarkPrimary(okay);
        IconButton("CloseButton", panel.Transform, _art["round_orange"], _art["icon_close"], 110f, new Vector2(1f, 1f), new Vector2(-40f, -40f), shop.ClosePressed);
        return root;
    }

    private void Row(ShopPanel shop, Transform parent, string title, CosmeticKind kind, float top)
    {
        Label(title.Replace(' ', '_'), parent, title, 44f, new Vector2(800f, 64f), new Vector2(0f, top + 60f), Ink);
        // The default look leads the row because Defaults is concatenated first; within both lists
        // the catalogue's order is kept.
        var items = ShopCatalogue.Defaults.Where(i => i.Kind == kind).Concat(ShopCatalogue.Items.Where(i => i.Kind == kind)).ToList();
        var width = (items.Count * TileWidth) + ((items.Count - 1) * TileGap);
        for (var i = 0; i < items.Count; i++)
        {
            // A fresh local for each pass, so the press handler below keeps its own item;
            // capturing i instead would leave the handlers sharing its final value.
            var item = items[i];
            // Centres the row whatever its count: with five tiles the centres fall at -356, -178,
            // 0, 178 and 356.
            var x = (-width / 2f) + (TileWidth / 2f) + (i * (TileWidth + TileGap));
            var tile = Rect("Tile_" + item.Name, parent, new Vector2(TileWidth, 330f), new Vector2(x, top - 150f));
            var frame = Picture(tile, null, Color.FromHex(0x7C5CC4, 0.14f));
            frame.Shape = ImageShape.RoundedRectangle;
            frame.CornerRadius = 24f;
            Picture("Preview", tile.Transform, _art[ShopCatalogue.Preview(item)], new Vector2(140f, 140f), new Vector2(0f, 78f));
            Label("Name", tile.Transform, item.Name, 32f, new Vector2(160f, 44f), new Vector2(0f, -18f), Ink);
            // The button gets no words of its own; its text is the separate caption below, which
            // ShopTile holds so that it can be rewritten.
            var button = Button("Buy", tile.Transform, _art["button_small_orange"], new Vector2(154f, 84f), new Vector2(0f, -100f), string.Empty, () => shop.ItemPressed(item));
            // The panel writes what the store says on its first frame; the template reads no save.
            var caption = Label("Caption", button.Transform, item.Price.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), 34f, new Vector2(140f, 60f), new Vector2(0f, 4f), outline: 4f, outlineColor: Color.Black.WithAlpha(0.35f));
            shop.tiles.Add(new ShopTile(item, button, caption, frame));
        }
    }
}
