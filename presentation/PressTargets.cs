using System.Numerics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;

namespace MatchStack.Presentation;

/// <summary>
/// What keyboard and pad presses aim at, and the one way they press it: a queued tap at the target's centre, so a
/// press runs the same handlers as a click, is recorded like one, and a target that something else covers (a
/// screen, a tutorial) is left alone rather than pressing whatever lies on top of it.
/// </summary>
public sealed class PressTargets
{
    private readonly UiPointerDispatcher _hitTester = new();

    /// <summary>Queues a tap at the target's centre when it is there to be pressed; false when it is not.</summary>
    public bool Tap(EngineRuntime runtime, RectTransform? target)
    {
        if (target is null || target.IsDestroyed || !target.GameObject.ActiveInHierarchy || !IsUncovered(runtime, target))
        {
            return false;
        }

        // A tap would set a slider to its middle; the ring's left and right move it instead.
        if (target.GameObject.GetComponent<Slider>() is not null)
        {
            return false;
        }

        runtime.Input.QueueTap(UiPointerDispatcher.ScreenCenterOf(target));
        return true;
    }

    /// <summary>True when a tap at the target's centre would land on the target itself (or one of its children).</summary>
    public bool IsUncovered(EngineRuntime runtime, RectTransform target)
    {
        var centre = UiPointerDispatcher.ScreenCenterOf(target);
        if (centre == Vector2.Zero && Camera.MainOf(runtime) is null)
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

    /// <summary>The main button of the screen that is up (next level, try again, buy, okay), if it can be pressed.</summary>
    public RectTransform? UncoveredPrimaryButton(EngineRuntime runtime)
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

    /// <summary>Opens the settings panel with the bar's button, or closes an open one with its close button.</summary>
    public void ToggleSettings(EngineRuntime runtime)
    {
        // The question before leaving lies over everything: Escape keeps on.
        if (Screens.GiveUpPrompt.Current(runtime) is { } prompt)
        {
            prompt.KeepPlayingPressed();
            return;
        }

        // The leaderboard lies over everything: Escape skips its climb, then closes it.
        if (runtime.FindAll<Leagues.Leaderboard>().FirstOrDefault(b => !b.IsDestroyed && !b.GameObject.IsDestroyPending) is { } board)
        {
            board.BackPressed();
            return;
        }

        if (runtime.FindAll<Leagues.LeaguesPanel>().FirstOrDefault(p => !p.IsDestroyed && !p.GameObject.IsDestroyPending) is { } leagues)
        {
            leagues.ClosePressed();
            return;
        }

        if (runtime.FindAll<ControlsPanel>().FirstOrDefault(p => !p.IsDestroyed && !p.GameObject.IsDestroyPending) is { } controls)
        {
            controls.ClosePressed();
            return;
        }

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

        // A panel over a screen (the shop, the calendar) answers before the screen under it (home, the map).
        var answering = runtime.FindAll<IEscapeTarget>()
            .Where(t => t is Engine.Objects.Component { IsDestroyed: false, IsActiveAndEnabled: true } c && !c.GameObject.IsDestroyPending)
            .OrderByDescending(t => ((Engine.Objects.Component)t).GetComponentInParent<Canvas>()?.GetRootCanvas()?.SortingOrder ?? int.MinValue)
            .FirstOrDefault();
        if (answering is { } screen)
        {
            screen.EscapePressed();
            return;
        }

        var settingsButton = runtime.FindAll<TopUICanvas>()
            .SelectMany(bar => bar.GetComponentsInChildren<Button>())
            .FirstOrDefault(b => b.Interactable && b.Transform is RectTransform);
        Tap(runtime, settingsButton?.Transform as RectTransform);
    }

    /// <summary>The level's deck, while one is running.</summary>
    public static Deck.CardDeck? DeckOrNull(EngineRuntime runtime)
    {
        var deck = GameManager.Of(runtime) is { IsDestroyed: false } manager ? manager.CardDeck : null;
        return deck is { IsDestroyed: false } ? deck : null;
    }
}
