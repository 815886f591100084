using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Guidance;
using MatchStack.Presentation;
using MatchStack.Screens;

namespace MatchStack.Automation;

/// <summary>What screens are up, and which button on them a player would press.</summary>
public static class ScreenPresence
{
    /// <summary>True while an end screen, fail screen, tutorial overlay or settings panel is up.</summary>
    public static bool AnyScreenUp(EngineRuntime runtime)
    {
        var found = false;
        ForEachScreenRoot(runtime, _ => found = true);
        return found;
    }

    /// <summary>The main button of the topmost screen, if one is up and ready.</summary>
    public static RectTransform? MainButton(EngineRuntime runtime)
    {
        TutorialCanvas? tutorial = null;
        SettingsPanel? panel = null;
        EndCanvas? end = null;
        FailCanvas? fail = null;
        ForEachScreenRoot(runtime, c =>
        {
            tutorial ??= c as TutorialCanvas;
            panel ??= c as SettingsPanel;
            end ??= c as EndCanvas;
            fail ??= c as FailCanvas;
        });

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

        if (Offer() is { } offer)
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
    public static BuyExtraCards? Offer()
    {
        if (GameManager.Instance is { IsDestroyed: false, HasLevel: true } gm && EngineObject.Exists(gm.CardDeck)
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

    private static void ForEachScreenRoot(EngineRuntime runtime, Action<Component> seen)
    {
        foreach (var root in runtime.ActiveScene.RootList)
        {
            if (!root.ActiveSelf || root.IsDestroyed)
            {
                continue;
            }

            foreach (var c in root.ComponentList)
            {
                if (!c.IsDestroyed && c is TutorialCanvas or SettingsPanel or EndCanvas or FailCanvas)
                {
                    seen(c);
                }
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
