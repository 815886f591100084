/*
 * Checks that keys act by way of the pointer: a number key, Space or Enter ends as a tap on the
 * card, deck or button on screen, so whatever would stop a finger stops the key too. The tests
 * start a settled level, add KeyboardControls and press keys through the host. A press takes two
 * frames, one with the key down and one that routes the tap. Escape either opens the settings or
 * closes an open panel, and closing must set time running again.
 */
using System.Numerics;
using MatchStack.Engine.InputDevices;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;
using MatchStack.Presentation;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Desktop;

public sealed class KeyboardControlsTests
{
    /// <summary>
    /// The index is the slot number, so slot 0 belongs to key 1 and slot 8 to key 9.
    /// </summary>
    private static readonly Key[] Digits = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9];

    private static TestLevel StartWithKeys()
    {
        var scene = TestLevel.StartSettled(new TestLevelOptions { Phase = { Board = { new BoardCardLayout(0, 0f, 0f) } } });
        new GameObject("Keys").AddComponent<KeyboardControls>();
        // Lets the new component run a frame before the first key arrives.
        scene.Host.Step();
        return scene;
    }

    /// <summary>Presses a key for one frame, releases it, and runs the frame that routes the resulting tap.</summary>
    private static void PressKey(TestLevel scene, Key key)
    {
        scene.Host.SetKey(key, true);
        scene.Host.Step();
        scene.Host.SetKey(key, false);
        scene.Host.Step();
    }

    private static (GameObject Go, Func<int> Clicks) AddButton(Transform parent, string name, Vector2 at, Vector2 size, bool primary)
    {
        var go = new GameObject(name, rect: true);
        go.Transform.SetParent(parent, false);
        go.RectTransform!.SizeDelta = size;
        go.RectTransform.AnchoredPosition = at;
        go.AddComponent<Image>();
        var clicks = 0;
        go.AddComponent<Button>().AddListener(() => clicks++);
        if (primary)
        {
            go.AddComponent<PrimaryButton>();
        }

        // Returns a function and not the number, because the count grows after this method has
        // returned; a plain int would stay 0.
        return (go, () => clicks);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_number_key_presses_the_top_card_of_that_slot_through_a_tap(int slot)
    {
        using var scene = StartWithKeys();
        // Looked up before the key press, since the card leaves its slot as soon as it is played.
        var top = scene.TopOf(slot)!;
        Assert.Same(top, KeyboardControls.TopCardOfSlot(scene.Host.Runtime, slot));

        PressKey(scene, Digits[slot]);

        Assert.Equal(new[] { "card" }, scene.Taps);
        Assert.False(top.Transform.IsChildOf(scene.Slots[slot].Transform));
    }

    [Fact]
    public void A_key_for_a_slot_the_hand_does_not_have_does_nothing()
    {
        using var scene = StartWithKeys();
        // Index 8 is the slot of key 9, beyond this hand, and the lookup answers null instead of
        // throwing.
        Assert.Null(KeyboardControls.TopCardOfSlot(scene.Host.Runtime, 8));

        PressKey(scene, Key.Digit9);

        Assert.Empty(scene.Taps);
    }

    [Fact]
    public void Space_presses_the_deck()
    {
        using var scene = StartWithKeys();
        PressKey(scene, Key.Space);
        Assert.Equal(new[] { "deck" }, scene.Taps);
    }

    [Fact]
    public void Enter_presses_the_uncovered_main_button_and_nothing_under_a_cover()
    {
        using var scene = StartWithKeys();
        // The buttons are 600 units apart and 120 high, so a tap on one cannot land on the other.
        var (_, primaryClicks) = AddButton(scene.Canvas, "Next", new Vector2(0f, -300f), new Vector2(300f, 120f), primary: true);
        var (_, otherClicks) = AddButton(scene.Canvas, "Other", new Vector2(0f, 300f), new Vector2(300f, 120f), primary: false);

        PressKey(scene, Key.Enter);
        Assert.Equal((1, 0), (primaryClicks(), otherClicks()));

        // A full-screen cover that catches the pointer stands between the key and the button.
        var (cover, coverClicks) = AddButton(scene.Canvas, "Cover", Vector2.Zero, new Vector2(4000f, 4000f), primary: false);
        PressKey(scene, Key.Enter);
        // The cover's count is 0 too: the key sends no tap at all, not one that the cover
        // swallows.
        Assert.Equal((1, 0), (primaryClicks(), coverClicks()));

        // With the cover hidden the same button answers again, so the blocked key press left
        // nothing behind.
        cover.SetActive(false);
        PressKey(scene, Key.Enter);
        Assert.Equal(2, primaryClicks());
    }

    [Fact]
    public void Escape_opens_settings_through_the_top_bar_button_and_closes_the_panel_through_its_close_button()
    {
        using var scene = StartWithKeys();
        var bar = new GameObject("TopBar", rect: true);
        bar.Transform.SetParent(scene.Canvas, false);
        // The settings button hangs below the object with TopUICanvas and is not marked primary,
        // so its place in the bar is what sets it apart.
        bar.AddComponent<TopUICanvas>();
        var (_, settingsClicks) = AddButton(bar.Transform, "Settings", new Vector2(400f, 850f), new Vector2(120f, 120f), primary: false);

        PressKey(scene, Key.Escape);
        Assert.Equal(1, settingsClicks());

        // An open panel (made here by hand) is closed by its marked close button, which resumes time.
        scene.Host.Runtime.TimeView.TimeScale = 0f;
        var panelGo = new GameObject("SettingsPanel", rect: true);
        panelGo.Transform.SetParent(scene.Canvas, false);
        var panel = panelGo.AddComponent<SettingsPanel>();
        var (close, closeClicks) = AddButton(panelGo.Transform, "Close", Vector2.Zero, new Vector2(200f, 100f), primary: true);
        // Wired by hand, so that one tap both raises the click count and closes the panel.
        close.GetComponent<Button>()!.AddListener(panel.ClosePressed);

        PressKey(scene, Key.Escape);
        // Runs one frame more than PressKey before the panel is checked; the close without a
        // button, in the next test, is seen without it.
        scene.Host.Step();

        // The settings count stays at 1: with a panel open, Escape closes it and does not press
        // the settings button again.
        Assert.Equal((1, 1), (settingsClicks(), closeClicks()));
        Assert.True(panel.IsDestroyed);
        Assert.Equal(1f, scene.Host.Runtime.TimeView.TimeScale);
    }

    [Fact]
    public void Escape_closes_a_panel_without_a_marked_close_button_the_way_its_close_button_would()
    {
        using var scene = StartWithKeys();
        // Stops time as an open panel would, so the 1 checked at the end can only come from the
        // closing.
        scene.Host.Runtime.TimeView.TimeScale = 0f;
        var panelGo = new GameObject("SettingsPanel", rect: true);
        panelGo.Transform.SetParent(scene.Canvas, false);
        var panel = panelGo.AddComponent<SettingsPanel>();

        // There is no button to tap here, so the panel itself has to be closed, with the same two
        // results: it is destroyed and time runs.
        PressKey(scene, Key.Escape);

        Assert.True(panel.IsDestroyed);
        Assert.Equal(1f, scene.Host.Runtime.TimeView.TimeScale);
    }
}
