using System.Globalization;
using MatchStack.Engine.Objects;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;
using MatchStack.Util;

namespace MatchStack.Presentation;

/// <summary>The level number (or, on a daily board, its date), written once when the level screen starts.</summary>
public sealed class UI_CurrentLevelDisplayer : Component
{
    public string prefix = "Level ";

    /// <summary>What the top bar says on a daily board: "Daily Jan 4".</summary>
    public static string DailyTitle(DateOnly day) => "Daily " + day.ToString("MMM d", CultureInfo.InvariantCulture);

    protected override void Start()
    {
        if (GetComponent<TextLabel>() is { } label && SceneObjects.Live(GameManager.Of(Engine)) is { HasLevel: true } gm)
        {
            label.Text = gm.DailyDate is { } day
                ? DailyTitle(day)
                : prefix + gm.Level.LevelAsInt.ToString(CultureInfo.InvariantCulture);
        }
    }
}
