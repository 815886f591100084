using MatchStack.Deck;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.InputDevices;
using MatchStack.Engine.Objects;
using MatchStack.Engine.UI;

namespace MatchStack.Presentation;

/// <summary>
/// Keyboard play for the desktop: 1 to 9 press the top card of hand slot 1 to 9, Space presses the deck, Enter
/// presses the main button of the screen that is up, Escape opens or closes the settings panel. Every key becomes a
/// tap at its target's centre (<see cref="PressTargets"/>).
/// </summary>
public sealed class KeyboardControls : Component
{
    private static readonly Key[] SlotKeys =
        [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9];

    private readonly PressTargets _targets = new();

    protected override void Update()
    {
        var runtime = Engine;

        // While a text field takes the keyboard, digits, Space and Enter are typing, not play; Escape still closes.
        if (TextField.AnyFocused(runtime))
        {
            if (Input.WasKeyPressed(Key.Escape))
            {
                _targets.ToggleSettings(runtime);
            }

            return;
        }

        for (var i = 0; i < SlotKeys.Length; i++)
        {
            if (Input.WasKeyPressed(SlotKeys[i]))
            {
                _targets.Tap(runtime, TopCardOfSlot(runtime, i)?.Transform as RectTransform);
            }
        }

        if (Input.WasKeyPressed(Key.Space))
        {
            _targets.Tap(runtime, DeckOrNull()?.deckPoint);
        }

        if (Input.WasKeyPressed(Key.Enter))
        {
            // With the focus ring up (arrows, Tab or the pad moved it), Enter presses what it is on; otherwise the
            // screen's main button. Nothing that spends coins is a main button.
            _targets.Tap(runtime, FocusedTarget(runtime) ?? _targets.UncoveredPrimaryButton(runtime));
        }

        if (Input.WasKeyPressed(Key.Escape))
        {
            _targets.ToggleSettings(runtime);
        }
    }

    private static RectTransform? FocusedTarget(EngineRuntime runtime)
    {
        if (!GamepadControls.IsInUse(runtime))
        {
            return null;
        }

        foreach (var controls in runtime.FindAll<GamepadControls>())
        {
            if (!controls.IsDestroyed && controls.Focus is { IsDestroyed: false } focus)
            {
                return focus;
            }
        }

        return null;
    }

    /// <summary>The pressable card on top of a slot's pile, slots counted left to right from 0.</summary>
    public static Card? TopCardOfSlot(EngineRuntime runtime, int index)
    {
        if (PressTargets.DeckOrNull(runtime) is not { } deck)
        {
            return null;
        }

        var container = deck.cardsLayoutGroup is { IsDestroyed: false } row ? (Transform)row : deck.Transform;
        var slot = 0;
        for (var i = 0; i < container.ChildCount; i++)
        {
            var child = container.GetChild(i);
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<FaceUpCardPoint>() is null)
            {
                continue;
            }

            if (slot++ != index)
            {
                continue;
            }

            // The newest card of a pile is its last child.
            for (var c = child.ChildCount - 1; c >= 0; c--)
            {
                if (child.GetChild(c).GameObject is { ActiveSelf: true } go && go.GetComponent<Card>() is { IsDestroyed: false } card)
                {
                    return card;
                }
            }

            return null;
        }

        return null;
    }

    private CardDeck? DeckOrNull() => PressTargets.DeckOrNull(Engine);
}
