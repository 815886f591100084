using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Guidance;
using MatchStack.Level;
using MatchStack.Presentation;
using MatchStack.Screens;

namespace MatchStack.Automation;

/// <summary>What screens are up, and which button on them a player would press.</summary>
public static class ScreenPresence
{
    /// <summary>True while an end screen, fail screen, tutorial overlay, settings panel or give-up question is up.</summary>
    public static bool AnyScreenUp(EngineRuntime runtime)
    {
        FindScreens(runtime, out var tutorial, out var panel, out var end, out var fail);
        return tutorial is not null || panel is not null || end is not null || fail is not null || GiveUpPrompt.Current(runtime) is not null;
    }

    /// <summary>The main button of the topmost screen, if one is up and ready.</summary>
    public static RectTransform? MainButton(EngineRuntime runtime)
    {
        // The question to give up lies over everything; a built-in player only meets it after asking to leave.
        if (GiveUpPrompt.Current(runtime) is { giveUpButton: { } giveUp } && Ready(giveUp.GameObject) is { } confirm)
        {
            return confirm;
        }

        FindScreens(runtime, out var tutorial, out var panel, out var end, out var fail);

        // The tutorial overlay and the settings panel pause the game and lie over everything else.
        if (tutorial is not null)
        {
            // The okay button shows only after a second of real time; until then there is nothing to press.
            return PrimaryButton.ReadyUnder(tutorial.GameObject);
        }

        if (panel is not null)
        {
            return PrimaryButton.ReadyUnder(panel.GameObject) ?? FirstButton(panel.GameObject);
        }

        if (end is not null)
        {
            // A player who lost buys the extra cards when offered rather than start again.
            return Ready(end.buyCardsButton) ?? PrimaryButton.ReadyUnder(end.GameObject);
        }

        if (fail is not null)
        {
            return PrimaryButton.ReadyUnder(fail.GameObject) ?? FirstButton(fail.GameObject);
        }

        if (Offer(runtime) is { } offer)
        {
            return PrimaryButton.ReadyUnder(offer.GameObject) ?? FirstButton(offer.GameObject);
        }

        if (runtime.ActiveScene.Name == "LevelSelection")
        {
            foreach (var root in runtime.ActiveScene.RootList)
            {
                if (PrimaryButton.ReadyUnder(root) is { } play)
                {
                    return play;
                }
            }
        }

        return null;
    }

    /// <summary>The extra-cards offer, which stands in the deck's place under the deck point's parent.</summary>
    public static BuyExtraCards? Offer(EngineRuntime runtime)
    {
        if (GameManager.Of(runtime) is { IsDestroyed: false, HasLevel: true } gm && EngineObject.Exists(gm.CardDeck)
            && gm.CardDeck.deckPoint.Parent is { } row)
        {
            for (var i = 0; i < row.ChildCount; i++)
            {
                if (row.GetChild(i).GameObject.GetComponent<BuyExtraCards>() is { } offer && offer.GameObject.ActiveInHierarchy)
                {
                    return offer;
                }
            }
        }

        return null;
    }

    // The players ask every frame for the first screen of each kind on the scene's roots, found without a delegate;
    // the roots and their parts change far less often, and every change moves the tree's count (roots added or
    // gone, flags, component lists, destruction).
    [ThreadStatic]
    private static (EngineRuntime? Runtime, Scene? Scene, long Version, TutorialCanvas? Tutorial, SettingsPanel? Panel, EndCanvas? End, FailCanvas? Fail) _found;

    private static void FindScreens(EngineRuntime runtime, out TutorialCanvas? tutorial, out SettingsPanel? panel, out EndCanvas? end, out FailCanvas? fail)
    {
        var version = runtime.Tree.Version;
        var f = _found;
        if (ReferenceEquals(f.Runtime, runtime) && ReferenceEquals(f.Scene, runtime.ActiveScene) && f.Version == version)
        {
            (tutorial, panel, end, fail) = (f.Tutorial, f.Panel, f.End, f.Fail);
            return;
        }

        Walk(runtime, out tutorial, out panel, out end, out fail);
        _found = (runtime, runtime.ActiveScene, version, tutorial, panel, end, fail);
    }

    private static void Walk(EngineRuntime runtime, out TutorialCanvas? tutorial, out SettingsPanel? panel, out EndCanvas? end, out FailCanvas? fail)
    {
        tutorial = null;
        panel = null;
        end = null;
        fail = null;
        foreach (var root in runtime.ActiveScene.RootList)
        {
            if (!root.ActiveSelf || root.IsDestroyed)
            {
                continue;
            }

            foreach (var c in root.ComponentList)
            {
                if (c.IsDestroyed)
                {
                    continue;
                }

                tutorial ??= c as TutorialCanvas;
                panel ??= c as SettingsPanel;
                end ??= c as EndCanvas;
                fail ??= c as FailCanvas;
            }
        }
    }

    private static RectTransform? Ready(GameObject? button) =>
        button is not null && !button.IsDestroyed && button.ActiveInHierarchy && button.GetComponent<Button>() is { Interactable: true }
            ? button.RectTransform
            : null;

    private static RectTransform? FirstButton(GameObject root)
    {
        foreach (var b in root.GetComponentsInChildren<Button>())
        {
            if (b.Interactable)
            {
                return b.GameObject.RectTransform;
            }
        }

        return null;
    }
}
