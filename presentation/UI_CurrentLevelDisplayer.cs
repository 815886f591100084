/*
 * Writes prefix and level number into the object's TextLabel in Start only, so the text does not
 * follow later changes.
 */
using System.Globalization;
using MatchStack.Engine.Objects;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Util;

namespace MatchStack.Presentation;

/// <summary>The level number, written once when the level screen starts.</summary>
public sealed class UI_CurrentLevelDisplayer : Component
{
    public string prefix = "Level ";

    protected override void Start()
    {
        // Without a label, a live manager or a level, the existing text stays.
        if (GetComponent<TextLabel>() is { } label && SceneObjects.Live(GameManager.Instance) is { HasLevel: true } gm)
        {
            label.Text = prefix + gm.Level.LevelAsInt.ToString(CultureInfo.InvariantCulture);
        }
    }
}
