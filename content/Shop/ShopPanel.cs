using System.Globalization;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Presentation;

namespace MatchStack.Content.Shop;

/// <summary>One tile of the shop: its item, its button and the label that says what a press does.</summary>
public sealed class ShopTile
{
    public ShopTile(CosmeticItem item, Button button, TextLabel caption, Image frame)
    {
        Item = item;
        Button = button;
        Caption = caption;
        Frame = frame;
    }

    public CosmeticItem Item { get; }

    public Button Button { get; }

    public TextLabel Caption { get; }

    public Image Frame { get; }
}

/// <summary>
/// The shop over the level selection screen: a tile per look, bought with coins and chosen with a press. The tiles
/// read the store every frame, so a purchase or a choice shows at once, here and behind the panel.
/// </summary>
public sealed class ShopPanel : Component, IEscapeTarget
{
    public const string InUseText = "In use";
    public const string UseText = "Use";

    private static readonly Color Affordable = Color.White;
    private static readonly Color TooDear = Color.FromHex(0xFFCDD2);
    private static readonly Color Chosen = Color.FromHex(0x43C35A);
    private static readonly Color Plain = Color.FromHex(0x7C5CC4, 0.14f);
    private static readonly Color Dimmed = Color.FromHex(0xB0A8B9);

    public List<ShopTile> tiles = new();

    /// <summary>What the last press of an item came to (for tests and the trace).</summary>
    public ShopOutcome LastOutcome { get; private set; } = ShopOutcome.Unknown;

    public void ItemPressed(CosmeticItem item)
    {
        LastOutcome = item.Code == 0 ? ChooseDefault(item) : CosmeticsShop.Press(item, ShopCatalogue.Items);
        if (LastOutcome == ShopOutcome.TooExpensive)
        {
            AudioManager.Of(Engine)?.PlayWrongCardAudio();
        }
        else
        {
            AudioManager.Of(Engine)?.PlayButtonPressAudio();
        }

        Refresh();
    }

    public void ClosePressed()
    {
        AudioManager.Of(Engine)?.PlayButtonPressAudio();
        Destroy(GameObject);
    }

    /// <summary>Escape (the pad's B) closes the shop, back to the map under it.</summary>
    public void EscapePressed() => ClosePressed();

    /// <summary>What a tile's button says for an item now: its price, Use, or In use.</summary>
    public static string CaptionOf(CosmeticItem item) =>
        CosmeticsShop.IsOwned(item)
            ? (item.Code == 0 ? CosmeticsShop.Chosen(item.Kind, ShopCatalogue.Items) == 0 : CosmeticsShop.IsChosen(item, ShopCatalogue.Items)) ? InUseText : UseText
            : item.Price.ToString("N0", CultureInfo.InvariantCulture);

    protected override void Awake() => GameSignals.RaiseScreen(nameof(ShopPanel));

    protected override void Update() => Refresh();

    private static ShopOutcome ChooseDefault(CosmeticItem item)
    {
        if (CosmeticsShop.Chosen(item.Kind, ShopCatalogue.Items) == 0)
        {
            return ShopOutcome.AlreadyChosen;
        }

        if (item.Kind == CosmeticKind.CardBack)
        {
            GameData.CardBack = 0;
        }
        else
        {
            GameData.TableTheme = 0;
        }

        GameSignals.RaiseCosmeticsChanged();
        return ShopOutcome.Chosen;
    }

    private void Refresh()
    {
        var coins = (long)GameData.TotalPlayerCurrency;
        foreach (var tile in tiles)
        {
            var caption = CaptionOf(tile.Item);
            tile.Caption.Text = caption;
            var owned = CosmeticsShop.IsOwned(tile.Item);
            var affordable = owned || coins >= tile.Item.Price;
            tile.Caption.Color = affordable ? Affordable : TooDear;
            // A look the coins do not reach yet shows on a greyed button, so the row says what can be had now.
            if (tile.Button.GameObject.GetComponent<Image>() is { } face)
            {
                face.Color = affordable ? Color.White : Dimmed;
            }

            tile.Button.Interactable = caption != InUseText;
            tile.Frame.Color = caption == InUseText ? Chosen.WithAlpha(0.35f) : Plain;
        }
    }
}
