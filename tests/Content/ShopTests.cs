/*
 * Plays the installed game in a headless host to check the shop, and checks the catalogue itself
 * as plain data. The two play-through tests start from BootToSelection, which returns a host on
 * the level selection with a chosen coin total. They click buttons found by object name, step a
 * couple of frames, then read the outcome from the shared GameData total and the live CosmeticSkin
 * objects, so they see what the player would see. Frames must be stepped between a click and a
 * check of the scene.
 */
using MatchStack.Content;
using MatchStack.Content.Scenes;
using MatchStack.Content.Shop;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;

namespace MatchStack.Tests.Content;

/// <summary>The shop of the installed game: reached from the level selection, paid once, worn at once.</summary>
public sealed class ShopTests
{
    /// <summary>
    /// The coins are set only after the game has reached its level scene, just before the selection
    /// loads, so nothing earlier in the boot can alter the total a test counts from. The caller
    /// owns the host and disposes it.
    /// </summary>
    private static HeadlessHost BootToSelection(int coins)
    {
        var host = new HeadlessHost();
        Assert.Empty(GameContent.Install(host.Runtime));
        host.Runtime.LoadSceneNow(GameContent.StartScene);
        Assert.True(host.StepUntil(() => host.Runtime.ActiveScene.Name == GameScenes.Level, 30));
        GameData.TotalPlayerCurrency = coins;
        host.Runtime.LoadSceneNow(GameScenes.LevelSelection);
        host.Step(3);
        return host;
    }

    /// <summary>
    /// Objects already marked for destruction can still be found, so they are left out. If several
    /// live buttons share the name the last one found is used; if there is none, Last throws.
    /// </summary>
    private static Button Named(HeadlessHost host, string name) =>
        host.Runtime.FindAll<Button>().Last(b => b.GameObject.Name == name && !b.GameObject.IsDestroyPending);

    private static List<ShopPanel> Panels(HeadlessHost host) => host.Runtime.FindAll<ShopPanel>().Where(p => !p.GameObject.IsDestroyPending).ToList();

    private static ShopTile Tile(ShopPanel panel, string name) => panel.tiles.Single(t => t.Item.Name == name);

    [Fact]
    public void The_shop_sells_eight_looks_of_two_kinds_each_drawn_and_no_code_twice()
    {
        var items = ShopCatalogue.Items;
        var art = Shipped.Installed.Art;

        Assert.True(items.Count >= 8);
        // Equal counts before and after Distinct mean no code is shared. Codes start at 1, so 0 is
        // not a code on sale.
        Assert.Equal(items.Count, items.Select(i => i.Code).Distinct().Count());
        Assert.All(items, i => Assert.InRange(i.Code, 1, CosmeticsShop.MaxCode));
        Assert.Equal(2, items.Select(i => i.Kind).Distinct().Count());
        Assert.All(items.Concat(ShopCatalogue.Defaults), i => Assert.True(art.HasSprite(ShopCatalogue.Preview(i)), i.Name));
        Assert.All(items.Where(i => i.Kind == CosmeticKind.CardBack), i => Assert.NotEqual("card_back", ShopCatalogue.BackSprite(i.Code)));
        Assert.All(items.Where(i => i.Kind == CosmeticKind.TableTheme), i => Assert.True(art.HasSprite(ShopCatalogue.ThemeBackground(i.Code)!)));
    }

    [Fact]
    public void Bought_twice_in_one_frame_it_is_paid_once_and_worn_at_once_behind_the_panel()
    {
        const int coins = 20_000;
        using var host = BootToSelection(coins);
        // No frame passes between the two clicks, so the single panel found below shows that the
        // second click opened nothing more.
        Named(host, "ShopButton").Click();
        Named(host, "ShopButton").Click();
        host.Step(2);
        var panel = Assert.Single(Panels(host));

        var grove = Tile(panel, "Grove");
        grove.Button.Click();
        grove.Button.Click();
        host.Step(2);

        Assert.Equal(coins - grove.Item.Price, GameData.TotalPlayerCurrency);
        Assert.Equal(ShopPanel.InUseText, grove.Caption.Text);
        Assert.False(grove.Button.Interactable);
        Assert.Equal(grove.Item.Price, StatisticsRecorder.Of(host.Runtime)!.Statistics.ShopCoinsSpent);
        // The same skin object is read again after switching back, which shows that the background
        // on screen is changed in place, without a scene load.
        var background = host.Runtime.FindAll<CosmeticSkin>().Single(s => s.kind == CosmeticKind.TableTheme && !s.GameObject.IsDestroyPending);
        Assert.Equal(ShopCatalogue.ThemeBackground(grove.Item.Code), background.image.Sprite!.Name);

        // Back to the game's own look: free, and shown at once as well.
        Tile(panel, ShopCatalogue.SeasonsThemeName).Button.Click();
        host.Step(2);
        Assert.Equal("bg_meadow", background.image.Sprite!.Name);
        Assert.Equal(ShopPanel.UseText, grove.Caption.Text);
    }

    [Fact]
    public void A_look_too_dear_is_refused_and_a_bought_back_dresses_the_deck_of_the_next_level()
    {
        var forest = ShopCatalogue.Items.Single(i => i.Name == "Forest");
        // Enough for Forest with 200 left over, while Midnight must cost more than this. Midnight
        // is tried first, so ending on exactly 200 also shows that the refusal took no coins.
        using var host = BootToSelection(forest.Price + 200);
        Named(host, "ShopButton").Click();
        host.Step(2);
        var panel = Assert.Single(Panels(host));

        Tile(panel, "Midnight").Button.Click();
        Assert.Equal(ShopOutcome.TooExpensive, panel.LastOutcome);
        Tile(panel, "Forest").Button.Click();
        Assert.Equal(ShopOutcome.Bought, panel.LastOutcome);
        Assert.Equal(200, GameData.TotalPlayerCurrency);

        Named(host, "OkayButton").Click();
        host.Step(2);
        Assert.Empty(Panels(host));
        Named(host, "PlayButton").Click();
        Assert.True(host.StepUntil(() => host.Runtime.ActiveScene.Name == GameScenes.Level, 30));
        host.Step(5);
        var backs = host.Runtime.FindAll<CosmeticSkin>().Where(s => s.kind == CosmeticKind.CardBack && !s.GameObject.IsDestroyPending).ToList();
        Assert.NotEmpty(backs);
        // The 2 has to be Forest's code in the catalogue; giving Forest another code means
        // changing it here.
        Assert.All(backs, b => Assert.Equal(ShopCatalogue.BackSprite(2), b.image.Sprite!.Name));
    }
}
