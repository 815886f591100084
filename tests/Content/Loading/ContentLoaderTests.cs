/*
 * Loads a fixture folder of content and checks what comes out, from parsed names and numbers to
 * live board objects. Each test makes its own ContentFixture and disposes it on leaving. The first
 * test reads the loaded data, the next two build detached objects from board templates, and the
 * last puts a board in a headless scene and steps one frame.
 */
using System.Numerics;
using MatchStack.Board;
using MatchStack.Deck;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.UI;

namespace MatchStack.Tests.Content.Loading;

public sealed class ContentLoaderTests
{
    [Fact]
    public void A_valid_folder_loads_every_kind_of_content()
    {
        using var fixture = new ContentFixture();
        var result = fixture.Load();

        // The joined errors are the failure message, so a broken load shows its causes; Content is
        // read only once this has passed.
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        var content = result.Content!;
        Assert.Equal(new[] { "apple", "pear", "plum", "fig" }, content.Cards.cards.Select(c => c.Name));
        Assert.Equal("joker", content.Cards.joker!.Name);
        Assert.Equal("apple", content.Cards.cards[0].Material!.Name);
        Assert.Equal(0.7f, content.Difficulties["easy"].goodCardChance);
        Assert.Equal(4, content.Levels.noDeckLevelEvery);
        Assert.Equal("tutorial", content.Levels.tutorialLevel!.Id);
        // Same, not Equal: the level has to hold the very object listed under "easy", not a copy
        // with equal values.
        Assert.Same(content.Levels.mainRotation[0].difficulty, content.Difficulties["easy"]);
        Assert.Same(content.Boards["pyramid"], content.Levels.initialLevels[0].phases[1].phasePrefab);
        Assert.Equal(6, LevelProgress.TemplateCardCount(content.Levels.initialLevels[0].phases[0]));
    }

    [Fact]
    public void A_board_template_builds_its_root_formations_cards_and_markers()
    {
        using var fixture = new ContentFixture();
        var content = fixture.Load().Content!;

        var noDeck = content.Boards["nodeck"].Inspect();
        Assert.NotNull(noDeck.GetComponent<LevelPhase>());
        Assert.Equal("pair", noDeck.Transform.GetChild(0).GameObject.Name);
        var cards = noDeck.GetComponentsInChildren<Card>();
        Assert.Equal(new[] { "apple", "pear" }, cards.Select(c => c.GetComponent<ForceCard>()!.dataToForce!.Name));
        Assert.Equal(new Vector2(-80f, 0f), cards[0].GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(new Vector2(140f, 140f), cards[0].GetComponent<RectTransform>()!.SizeDelta);
        var deck = noDeck.GetComponentInChildren<ForceDeck>()!;
        Assert.True(deck.randomize);
        Assert.Equal(new[] { "apple", "pear" }, deck.forcedDeck.Select(f => f.Name));

        // The chest is looked for on the root's first child itself, so a board that builds it
        // deeper or behind another node fails.
        var chestBoard = content.Boards["chest"].Inspect();
        Assert.NotNull(chestBoard.Transform.GetChild(0).GameObject.GetComponent<BonusChestCard>());
        Assert.Equal(3, chestBoard.GetComponentsInChildren<Card>().Count);
    }

    [Fact]
    public void Each_instantiation_gets_its_own_forced_list()
    {
        using var fixture = new ContentFixture();
        var template = fixture.Load().Content!.Boards["nodeck"];

        var first = template.BuildDetached().GetComponentInChildren<ForceDeck>()!;
        var second = template.BuildDetached().GetComponentInChildren<ForceDeck>()!;
        // If both builds shared the template's list, clearing the first would leave the second
        // with 0 faces instead of its 2.
        first.forcedDeck.Clear();

        Assert.Equal(2, second.forcedDeck.Count);
    }

    [Fact]
    public void A_loaded_board_comes_alive_in_a_scene_and_its_markers_leave_at_the_end_of_the_frame()
    {
        using var fixture = new ContentFixture();
        var template = fixture.Load().Content!.Boards["nodeck"];
        // Declared after the fixture, so it is disposed before it.
        using var host = new HeadlessHost();
        host.Runtime.RegisterScene("S", () => new GameObject("Anchor", rect: true));
        host.Runtime.LoadSceneNow("S");
        var anchor = host.Runtime.ActiveScene.RootObjects[0];

        var board = EngineObject.Instantiate(template, anchor.Transform);
        // Collected before the step and kept, so that the same cards can be asked again once the
        // frame has ended.
        var cards = board.GetComponentsInChildren<Card>();
        Assert.All(cards, c => Assert.NotNull(c.GetComponent<ForceCard>()));
        host.Step();

        Assert.NotNull(board.GetComponent<LevelPhase>());
        // Still two cards: the markers go, but the objects that carried them stay.
        Assert.Equal(2, board.GetComponentsInChildren<Card>().Count);
        Assert.All(cards, c => Assert.Null(c.GetComponent<ForceCard>()));
    }
}
