/*
 * Drives text entry through a headless host: first two bare fields in a small scene, then the name
 * and server fields of the Leagues panel in the full game. Type feeds characters and game keys
 * frame by frame, Click presses a button by its object's name and TapBeside taps the panel outside
 * its fields; each steps the host afterwards, so assertions see the processed result. The panel
 * test is one long sequence in which later steps need earlier ones: a name before leagues are
 * switched on, and leagues on before the data is deleted.
 */
using MatchStack.Content;
using MatchStack.Content.Scenes;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.InputDevices;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Leagues;
using MatchStack.Presentation;
using static MatchStack.Tests.Leagues.LeagueTestKit;

namespace MatchStack.Tests.Leagues;

/// <summary>The engine's text field, and the Leagues panel's name field typed as a player types it.</summary>
public sealed class TextFieldTests
{
    // What the window's input does for one typed character: the character, and the key when it is one of the game's.
    private static void Type(HeadlessHost host, string text)
    {
        // Runes keep a letter outside the basic plane whole; looping over chars would send its two
        // surrogates as separate characters.
        foreach (var rune in text.EnumerateRunes())
        {
            var c = rune.Value;
            // Digits are offsets from Digit1, so '3' becomes Digit1 + 2, which needs the digit
            // keys to be consecutive. '0' and letters press no key and arrive as characters only.
            var key = c is >= '1' and <= '9' ? Key.Digit1 + (c - '1') : c == ' ' ? Key.Space : Key.None;
            host.Runtime.Input.AddTypedChar(c);
            if (key != Key.None)
            {
                host.SetKey(key, true);
            }

            host.Step();
            if (key != Key.None)
            {
                host.SetKey(key, false);
            }
        }

        // The last key was released after its frame, so one more step is needed for the release to
        // be seen.
        host.Step();
    }

    /// <summary>
    /// The builder assigns both fields while the scene loads, so they are null until LoadSceneNow
    /// has run. The caller owns the returned host and must dispose it. B gets no label or
    /// placeholder.
    /// </summary>
    private static (HeadlessHost Host, TextField A, TextField B) Fields()
    {
        var host = new HeadlessHost();
        TextField a = null!, b = null!;
        host.Runtime.RegisterScene("Main", () =>
        {
            a = new GameObject("A", rect: true).AddComponent<TextField>();
            a.Label = new GameObject("ALabel", rect: true).AddComponent<TextLabel>();
            a.Placeholder = new GameObject("AHint", rect: true);
            b = new GameObject("B", rect: true).AddComponent<TextField>();
        });
        host.Runtime.LoadSceneNow("Main");
        host.Step();
        return (host, a, b);
    }

    [Fact]
    public void Only_the_focused_field_takes_typing_within_its_filter_and_length_and_backspace_takes_whole_letters()
    {
        var (host, a, b) = Fields();
        using var _ = host;
        a.MaxLength = 6;
        a.Accepts = LeagueSettings.IsNameCharacter;
        Assert.True(a.Placeholder!.ActiveSelf);

        Type(host, "ignored");
        Assert.Equal((string.Empty, string.Empty), (a.Text, b.Text));

        a.Focus();
        // The filter drops the exclamation mark, the direction override and the fox. The length
        // counts UTF-16 units: "Zoë " takes 4 and the script letter 2, which reaches 6 and leaves
        // no room for "xyz".
        Type(host, "Zoë!\u202E 🦊𝒜xyz");
        Assert.Equal("Zoë 𝒜", a.Text);
        Assert.False(a.Placeholder.ActiveSelf);
        Assert.StartsWith("Zoë 𝒜", a.Label!.Text, StringComparison.Ordinal);

        // One press removes both units of the script letter, taking the length from 6 to 4 instead
        // of leaving half a pair.
        host.PressKey(Key.Backspace);
        Assert.Equal("Zoë ", a.Text);

        // Focus moves: the first lets go (and says its typing ended) before the second takes the keys.
        var submitted = new List<string>();
        a.Submitted += submitted.Add;
        b.Focus();
        Type(host, "ok");
        Assert.Equal(("Zoë ", "ok"), (a.Text, b.Text));
        Assert.Equal(["Zoë "], submitted);

        host.PressKey(Key.Enter);
        Assert.False(b.IsFocused);
        Assert.False(TextField.AnyFocused(host.Runtime));
        Type(host, "more");
        Assert.Equal("ok", b.Text);
    }

    [Fact]
    public void In_the_Leagues_panel_the_name_is_typed_without_playing_and_taken_when_typing_ends()
    {
        using var host = new HeadlessHost();
        Assert.Empty(GameContent.Install(host.Runtime));
        host.Runtime.LoadSceneNow(GameContent.StartScene);
        Assert.True(host.StepUntil(() => host.Runtime.ActiveScene.Name == GameScenes.Level, 30));
        host.Step(10);
        using var folder = new TempFolder();
        var server = new FakeLeagueServer();
        // Only the server is preset, so a name found later can only have come from typing.
        var leagues = new LeagueService(folder.Path, server, LeagueOutbox.Open(folder.Path), new LeagueSettings { Server = Server }, null);
        LeagueService.Attach(host.Runtime, leagues);
        try
        {
            var taps = 0;
            // The typed text contains digits and a space, which are also game keys. The counter
            // would rise if one of them reached play as a tap.
            void OnTap(string _) => taps++;
            GameSignals.Of(host.Runtime).Tapped += OnTap;
            host.PressKey(Key.Escape);
            Click(host, "LeaguesButton");
            var panel = host.Runtime.FindAll<LeaguesPanel>().Single();
            Assert.Equal(Server, panel.serverField.Text);

            Click(host, "NameField");
            Type(host, "Sunny Fox 12345678");
            GameSignals.Of(host.Runtime).Tapped -= OnTap;
            // 18 characters were typed and 16 are kept, so the final "78" is cut off.
            Assert.Equal("Sunny Fox 123456", panel.nameField.Text);
            Assert.Equal(0, taps);
            Assert.Equal(0f, host.Runtime.TimeView.TimeScale);
            // Typing changes only the field; the service gets the name when Enter ends the typing.
            Assert.Equal(string.Empty, leagues.Name);

            host.PressKey(Key.Enter);
            Assert.Equal("Sunny Fox 123456", leagues.Name);
            Assert.Single(host.Runtime.FindAll<LeaguesPanel>());

            // A click on the panel beside the boxes ends typing there too.
            Click(host, "ServerField");
            Type(host, "x");
            Assert.True(panel.serverField.IsFocused);
            TapBeside(host, panel);
            Assert.False(panel.serverField.IsFocused);
            Assert.Equal(Server + "x", leagues.Server);
            // With focus gone, Backspace must leave the "x" alone. The field has to be clicked
            // again before the same key removes it.
            host.PressKey(Key.Backspace);
            Assert.Equal(Server + "x", panel.serverField.Text);
            Click(host, "ServerField");
            host.PressKey(Key.Backspace);
            TapBeside(host, panel);
            Assert.Equal(Server, leagues.Server);

            // The switch turns leagues on; the panel shows what the sender makes of it.
            Click(host, "LeaguesToggle");
            Assert.True(leagues.Enabled);
            Assert.True(panel.switchOnIcon.ActiveSelf);
            // No clock is passed, so this stops at the first positive wait instead of skipping
            // over it.
            RunUntilIdle(leagues);
            host.Step(2);
            Assert.Equal("Playing as Sunny Fox 123456", panel.stateTextMesh.Text);

            // Deleting the player's data takes a second press.
            Click(host, "DeleteButton");
            Assert.False(leagues.DeletionPending);
            Assert.Equal(LeaguesPanel.ConfirmCaption, panel.deleteTextMesh.Text);
            Click(host, "DeleteButton");
            Assert.True(leagues.DeletionPending);
            RunUntilIdle(leagues);
            host.Step(2);
            Assert.Equal(0, server.PlayerCount);
            Assert.False(panel.deleteButton.ActiveSelf);
            Assert.False(panel.switchOnIcon.ActiveSelf);

            // Escape closes the Leagues panel first, leaving the settings open and play paused.
            host.PressKey(Key.Escape);
            host.Step(2);
            Assert.DoesNotContain(host.Runtime.FindAll<LeaguesPanel>(), p => !p.IsDestroyed);
            Assert.Single(host.Runtime.FindAll<SettingsPanel>());
            Assert.Equal(0f, host.Runtime.TimeView.TimeScale);
        }
        finally
        {
            // Runs even when an assertion fails, and before the folder and then the host are
            // disposed, so the runtime is not left holding a service whose folder is gone.
            LeagueService.Attach(host.Runtime, null);
        }
    }

    // A press on the panel's blurb, which is no control: the panel itself takes it.
    private static void TapBeside(HeadlessHost host, LeaguesPanel panel)
    {
        var blurb = panel.GetComponentsInChildren<TextLabel>().Single(l => l.GameObject.Name == "Blurb");
        host.TapScreen(UiPointerDispatcher.ScreenCenterOf((RectTransform)blurb.Transform));
        host.Step(2);
    }

    private static void Click(HeadlessHost host, string name)
    {
        // Calls the button directly, so its place on screen does not matter. Objects about to be
        // destroyed are passed over, and a name that matches nothing throws.
        host.Runtime.FindAll<Button>().Last(b => b.GameObject.Name == name && !b.GameObject.IsDestroyPending).Click();
        host.Step(2);
    }
}
