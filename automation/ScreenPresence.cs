using MatchStack.Engine;
using MatchStack.Guidance;
using MatchStack.Presentation;
using MatchStack.Screens;

namespace MatchStack.Automation;

/// <summary>What screens are up, and which button on them a player would press.</summary>
public static class ScreenPresence
{
    /// <summary>True while an end screen, fail screen, tutorial overlay or settings panel is up.</summary>
    public static bool AnyScreenUp(EngineRuntime runtime) =>
        runtime.FindAll<TutorialCanvas>().Count > 0
        || runtime.FindAll<SettingsPanel>().Count > 0
        || runtime.FindAll<EndCanvas>().Count > 0
        || runtime.FindAll<FailCanvas>().Count > 0;

    /// <summary>The main button of the topmost screen, if one is up and ready.</summary>
    public static RectTransform? MainButton(EngineRuntime runtime)
    {
        foreach (var tutorial in runtime.FindAll<TutorialCanvas>())
        {
            // The okay button shows only after a second of real time; until then there is nothing to press.
            return Ready(tutorial.okayButton);
        }

        foreach (var panel in runtime.FindAll<SettingsPanel>())
        {
            return Named(panel.GameObject, "Close") ?? FirstButton(panel.GameObject);
        }

        foreach (var end in runtime.FindAll<EndCanvas>())
        {
            return Ready(end.nextButton) ?? Ready(end.buyCardsButton) ?? Ready(end.tryAgainButton);
        }

        foreach (var fail in runtime.FindAll<FailCanvas>())
        {
            return FirstButton(fail.GameObject);
        }

        foreach (var offer in runtime.FindAll<BuyExtraCards>())
        {
            return Named(offer.GameObject, "Buy") ?? FirstButton(offer.GameObject);
        }

        if (runtime.ActiveScene.Name == "LevelSelection")
        {
            foreach (var root in runtime.ActiveScene.RootObjects)
            {
                if (Named(root, "Play") is { } play)
                {
                    return play;
                }
            }
        }

        return null;
    }

    private static RectTransform? Ready(GameObject? button) =>
        button is not null && !button.IsDestroyed && button.ActiveInHierarchy && button.GetComponent<Button>() is { Interactable: true }
            ? button.RectTransform
            : null;

    private static RectTransform? Named(GameObject root, string namePart)
    {
        foreach (var b in root.GetComponentsInChildren<Button>())
        {
            if (b.Interactable && b.GameObject.Name.Contains(namePart, StringComparison.OrdinalIgnoreCase))
            {
                return b.GameObject.RectTransform;
            }
        }

        return null;
    }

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
