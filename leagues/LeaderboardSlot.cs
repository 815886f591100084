using System.Globalization;
using System.Numerics;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.UI;

namespace MatchStack.Leagues;

/// <summary>One slot of the league list: rank (on a medal for ranks 1 to 3), name and score, on a coloured band.</summary>
public sealed class LeaderboardSlot : Component
{
    public Image background = null!;
    public Image medalImage = null!;
    public TextLabel rankTextMesh = null!;
    public TextLabel nameTextMesh = null!;
    public TextLabel scoreTextMesh = null!;
    public CanvasGroup group = null!;

    /// <summary>What the slot shows now (for tests and the screen's own checks).</summary>
    public LeagueRow? Row { get; private set; }

    public int RankShown { get; private set; }

    /// <summary>Fills the slot and puts it at <paramref name="y"/> in its list, faded by <paramref name="alpha"/>.</summary>
    public void Show(LeagueRow row, int rankShown, bool mine, int place, float y, float alpha)
    {
        Row = row;
        RankShown = rankShown;
        GameObject.SetActive(true);
        if (Transform is RectTransform rect)
        {
            rect.AnchoredPosition = new Vector2(0f, y);
        }

        group.Alpha = Math.Clamp(alpha, 0f, 1f);
        var medal = LeaderboardMedals.MedalColor(mine ? string.Empty : row.Medal, rankShown);
        background.Color = LeaderboardMedals.SlotColor(mine, row.Medal, rankShown, place);
        medalImage.GameObject.SetActive(medal is not null);
        if (medal is { } m)
        {
            medalImage.Color = m;
        }

        rankTextMesh.Text = rankShown.ToString(CultureInfo.InvariantCulture);
        nameTextMesh.Text = row.Name;
        scoreTextMesh.Text = row.Score.ToString("N0", CultureInfo.InvariantCulture);
        rankTextMesh.Color = medal is not null ? Color.White : nameTextMesh.Color;
    }

    public void Hide()
    {
        Row = null;
        GameObject.SetActive(false);
    }
}
