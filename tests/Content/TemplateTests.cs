/*
 * Builds the shipped templates and boards outside a running scene and inspects the result. Most
 * tests take a template from the shared Shipped.Installed content, call BuildDetached, and ask
 * AuthoredFields for unset fields or broken animations, where an empty answer is a pass. The
 * others check names that code and animation data share only as strings: states, triggers, bools
 * and the methods that clip events call. A mistake in such a name gets past the compiler, so these
 * tests are where it shows.
 */
using MatchStack.Board;
using MatchStack.Deck;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Game;

namespace MatchStack.Tests.Content;

/// <summary>Every template the game creates builds with its authored fields wired and its animations intact.</summary>
public sealed class TemplateTests
{
    public static TheoryData<string> TemplateNames() => new(Shipped.Installed.Templates.All().Select(t => t.Name));

    /// <summary>
    /// Ordinal order keeps the cases in the same sequence whatever the dictionary's order or the
    /// machine's culture.
    /// </summary>
    public static TheoryData<string> BoardNames() => new(Shipped.Installed.Content!.Boards.Keys.OrderBy(k => k, StringComparer.Ordinal));

    [Fact]
    public void The_installed_content_loads_through_the_art_without_errors()
    {
        var installed = Shipped.Installed;

        Assert.Empty(installed.Errors);
        Assert.NotNull(installed.Scenes);
        // The null-conditional chain turns a gap at any step, from material to sprite to texture,
        // into one failed assertion instead of an exception.
        Assert.All(installed.Content!.Cards.cards, face => Assert.NotNull(face.material?.Sprite?.Texture));
        Assert.NotNull(installed.Content.Cards.joker?.material?.Sprite);
        // Same, not equal: the loaded cards must point at the very joker template held by the
        // installed set, not at a second one built alike.
        Assert.Same(installed.Templates.Cards.Joker, installed.Content.Cards.jokerPrefab);
    }

    [Fact]
    public void Every_template_of_the_template_set_is_present()
    {
        var prefabs = Shipped.Installed.Templates.Prefabs();
        // Reflection picks up every public field of type ObjectTemplate, so a newly added one is
        // checked without touching this test, and a failure lists the names of those left null.
        var unset = typeof(GamePrefabsData).GetFields()
            .Where(f => f.FieldType == typeof(ObjectTemplate) && f.GetValue(prefabs) is null)
            .Select(f => f.Name);

        Assert.Empty(unset);
        Assert.NotNull(prefabs.playerAvatar);
    }

    [Theory]
    [MemberData(nameof(TemplateNames))]
    public void Every_template_builds_with_its_authored_fields_set_and_its_animations_leading_somewhere(string name)
    {
        // Theory data carries only the name, so the template is looked up again here. Single also
        // fails if two templates share a name.
        var template = Shipped.Installed.Templates.All().Single(t => t.Name == name);

        var root = template.BuildDetached();

        Assert.Empty(AuthoredFields.Unset(root));
        Assert.Empty(AuthoredFields.BrokenAnimation(root));
    }

    [Theory]
    [MemberData(nameof(BoardNames))]
    public void Every_board_template_builds_cards_and_chests_that_are_fully_wired(string name)
    {
        var root = Shipped.Installed.Content!.Boards[name].BuildDetached();

        // A board needs its LevelPhase on the root itself, while its cards may sit at any depth
        // below.
        Assert.NotNull(root.GetComponent<LevelPhase>());
        Assert.NotEmpty(root.GetComponentsInChildren<Card>());
        Assert.Empty(AuthoredFields.Unset(root));
        Assert.Empty(AuthoredFields.BrokenAnimation(root));
    }

    [Theory]
    [InlineData("Spawn", "SpawnParticles")]
    [InlineData("Wrong", "WrongParticles")]
    [InlineData("Wrong", "DestroySelf")]
    [InlineData("Collect", "CollectParticles")]
    [InlineData("Collect", "DestroySelf")]
    public void The_card_clips_call_the_particles_and_remove_a_finished_card(string state, string method)
    {
        var controller = Shipped.Installed.Templates.Cards.Controller;

        // Clip events name their method as text. Wrong and Collect must both call DestroySelf,
        // since that call is what takes the card away once its animation has played.
        Assert.Contains(controller.GetState(state)!.Clip!.Events, e => e.MethodName == method);
    }

    [Fact]
    public void The_card_animator_knows_every_name_the_game_uses()
    {
        // The joker has a template of its own, so it must offer the same names as an ordinary
        // card.
        foreach (var template in new[] { Shipped.Installed.Templates.Cards.Card, Shipped.Installed.Templates.Cards.Joker })
        {
            var root = template.BuildDetached();
            var card = root.GetComponent<Card>()!;
            var controller = card.animator.Controller!;

            // States are looked up by name, whereas the next four names are triggers and isLocked
            // is a bool; each kind has its own lookup on the controller.
            Assert.All(new[] { "Spawn", "FlyEffect" }, s => Assert.NotNull(controller.GetState(s)));
            Assert.All(new[] { "Wrong", "Collect", "Shake", "Explode" }, t => Assert.True(controller.HasTrigger(t), t));
            Assert.True(controller.HasBool("isLocked"));
            Assert.Same(card.animator, root.GetComponent<Animator>());

            // The wrong-press puff starts from the animated object's first child.
            var animated = root.GetComponentInChildren<CardAnimationMethods>()!;
            Assert.True(animated.Transform.ChildCount > 0);
            // The animated object must lie below the root, so that its clips can move and scale
            // the picture without moving the card itself.
            Assert.NotSame(root, animated.GameObject);
        }
    }

    [Fact]
    public void The_chest_opens_from_a_locked_look_and_removes_its_cover_from_its_animation()
    {
        var factory = Shipped.Installed.Templates.Factory;
        // The chest comes straight from the factory, so it is wrapped in a template to be built
        // the same detached way as the rest.
        var chestRoot = new ObjectTemplate("Chest", () => factory.CreateChest(new System.Numerics.Vector2(140f, 140f))).BuildDetached();
        var chest = chestRoot.GetComponent<BonusChestCard>()!;
        var controller = chest.animator!.Controller!;

        Assert.True(chest.animator.GetBool("isLocked"));
        Assert.True(controller.HasTrigger("Collect"));
        Assert.Contains(controller.GetState("Collect")!.Clip!.Events, e => e.MethodName == "DestroySelf");
        // At first only the closed cover is active; the chest beneath stays hidden.
        Assert.True(chest.container!.ActiveSelf);
        Assert.False(chest.chest!.ActiveSelf);

        // The closed chest takes taps (to show what holds it).
        var tap = Assert.Single(chest.container.GetComponent<PointerTrigger>()!.Triggers);
        Assert.Equal(PointerEventType.PointerDown, tap.EventType);
        // Without a raycast target the pointer would pass through the image and the trigger would
        // not fire.
        Assert.True(chest.container.GetComponent<Image>()!.RaycastTarget);
    }

    [Theory]
    [InlineData("CardDeck", "GoAway")]
    [InlineData("FadeCanvas", "FadeIn")]
    [InlineData("AdHand", "Click")]
    public void Templates_hold_the_states_the_game_plays_by_name(string template, string state)
    {
        var root = Shipped.Installed.Templates.All().Single(t => t.Name == template).BuildDetached();

        // The animator may sit on a child, so the whole built tree is searched.
        Assert.NotNull(root.GetComponentInChildren<Animator>()!.Controller!.GetState(state));
    }

    public static TheoryData<string, string> LivePanels() => new()
    {
        { "statistics", "The statistics panel shows a running game's figures" },
        { "daily", "The daily calendar shows a running game's day and stars" },
    };

    // Both are laid out from the engine they open in; a build with none must say so rather than show blank figures.
    [Theory]
    [MemberData(nameof(LivePanels))]
    public void A_panel_of_live_figures_built_with_no_engine_says_what_it_needs(string panel, string message)
    {
        var screens = Shipped.Installed.Templates.Screens;
        // Any key other than "statistics" selects the daily calendar, so a third row in LivePanels
        // needs its own branch here.
        var template = panel == "statistics" ? screens.Statistics.Template : screens.Daily.Template;

        var error = Assert.Throws<InvalidOperationException>(() => template.BuildDetached());

        // Only the start is compared, which leaves the rest of the message free to change.
        Assert.StartsWith(message, error.Message);
    }
}
