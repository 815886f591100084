using System.Numerics;
using MatchStack.Deck;
using MatchStack.Engine;
using MatchStack.Game;

namespace MatchStack.Presentation;

/// <summary>
/// Keyboard play for the desktop: 1 to 9 press the top card of hand slot 1 to 9, Space presses the deck, Enter
/// presses the main button of the screen that is up, Escape opens or closes the settings panel. Every key becomes a
/// tap at its target's centre, so it runs the same handlers as a click, and a target that something else covers
/// (a screen, a tutorial) is left alone rather than pressing whatever lies on top of it.
/// </summary>
public sealed class KeyboardControls : Component
{
    private static readonly Key[] SlotKeys =
        [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9];

    private readonly UiPointerDispatcher _hitTester = new();

    protected override void Update()
    {
        if (EngineRuntime.Current is not { } runtime)
        {
            return;
        }

        for (var i = 0; i < SlotKeys.Length; i++)
        {
            if (Input.WasKeyPressed(SlotKeys[i]))
            {
                Tap(runtime, TopCardOfSlot(i)?.Transform as RectTransform);
            }
        }

        if (Input.WasKeyPressed(Key.Space))
        {
            Tap(runtime, DeckOrNull()?.deckPoint);
        }

        if (Input.WasKeyPressed(Key.Enter))
        {
            Tap(runtime, UncoveredPrimaryButton(runtime));
        }

        if (Input.WasKeyPressed(Key.Escape))
        {
            ToggleSettings(runtime);
        }
    }

    /// <summary>The pressable card on top of a slot's pile, slots counted left to right from 0.</summary>
    public static Card? TopCardOfSlot(int index)
    {
        if (DeckOrNull() is not { } deck)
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

    private static CardDeck? DeckOrNull()
    {
        var deck = GameManager.Instance is { IsDestroyed: false } manager ? manager.CardDeck : null;
        return deck is { IsDestroyed: false } ? deck : null;
    }

    private RectTransform? UncoveredPrimaryButton(EngineRuntime runtime)
    {
        var candidates = runtime.FindAll<PrimaryButton>();
        for (var i = candidates.Count - 1; i >= 0; i--)
        {
            var marker = candidates[i];
            if (marker.IsReady && marker.Transform is RectTransform rect && IsUncovered(runtime, rect))
            {
                return rect;
            }
        }

        return null;
    }

    private void ToggleSettings(EngineRuntime runtime)
    {
        // The statistics lie over the settings when opened from them: Escape closes the top one first.
        if (runtime.FindAll<StatisticsPanel>().FirstOrDefault(p => !p.IsDestroyed && !p.GameObject.IsDestroyPending) is { } statistics)
        {
            statistics.ClosePressed();
            return;
        }

        if (runtime.FindAll<SettingsPanel>().FirstOrDefault(p => !p.IsDestroyed) is { } panel)
        {
            var close = panel.GetComponentsInChildren<PrimaryButton>().FirstOrDefault(b => b.Transform is RectTransform);
            if (close is not null)
            {
                Tap(runtime, (RectTransform)close.Transform);
            }
            else
            {
                // A panel without a marked close button still closes the way its close button would.
                panel.ClosePressed();
            }

            return;
        }

        var settingsButton = runtime.FindAll<TopUICanvas>()
            .SelectMany(bar => bar.GetComponentsInChildren<Button>())
            .FirstOrDefault(b => b.Interactable && b.Transform is RectTransform);
        Tap(runtime, settingsButton?.Transform as RectTransform);
    }

    private void Tap(EngineRuntime runtime, RectTransform? target)
    {
        if (target is null || target.IsDestroyed || !target.GameObject.ActiveInHierarchy || !IsUncovered(runtime, target))
        {
            return;
        }

        runtime.Input.QueueTap(UiPointerDispatcher.ScreenCenterOf(target));
    }

    /// <summary>True when a tap at the target's centre would land on the target itself (or one of its children).</summary>
    private bool IsUncovered(EngineRuntime runtime, RectTransform target)
    {
        var centre = UiPointerDispatcher.ScreenCenterOf(target);
        if (centre == Vector2.Zero && Camera.Main is null)
        {
            return false;
        }

        if (_hitTester.HitTest(runtime, centre) is not { } hit)
        {
            return false;
        }

        if (hit.Transform.IsChildOf(target))
        {
            return true;
        }

        // The target may be a bare point inside the element that handles the press (the deck's press area).
        var handler = hit.GetComponentInParent<PointerTrigger>()?.GameObject ?? hit.GetComponentInParent<Button>()?.GameObject;
        return handler is not null && target.IsChildOf(handler.Transform);
    }
}
