using System.Globalization;
using System.Numerics;
using MatchStack.Content.Art;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Mathematics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;
using MatchStack.Presentation;
using static MatchStack.Content.Templates.Ui;

namespace MatchStack.Content.Templates;

/// <summary>
/// The statistics panel, laid out from the figures at the moment it opens (play is paused while it is up, so they
/// cannot change under it): three headline tiles, the other figures in two columns, the last attempts as a strip
/// of bars and the win rate per ten levels.
/// </summary>
public sealed class StatisticsPanelTemplate
{
    private const int DecadesShown = 10;

    // Where a figure's part of its row begins, from the row's left inner edge (the row is 416 wide inside).
    private const float ValueStart = 276f;

    private static readonly Color Won = Color.FromHex(0x4CC96B);
    private static readonly Color Lost = Color.FromHex(0xE8594F);
    /// <summary>
    /// Used for the row bands, the unfilled slots of the strip and the win-rate tracks, so a change
    /// shows in all three.
    /// </summary>
    private static readonly Color Faint = Ink.WithAlpha(0.12f);

    private readonly GameArt _art;

    public StatisticsPanelTemplate(GameArt art)
    {
        _art = art;
        Template = new ObjectTemplate("StatisticsPanel", Build);
    }

    public ObjectTemplate Template { get; }

    /// <summary>Where the panel takes its figures from when it opens: the player's own, unless sample figures are shown.</summary>
    public Func<EngineRuntime, PlayerStatistics> Source { get; set; } = StatisticsRecorder.StatisticsOf;

    // Built from the figures of the engine the panel opens in: only a running game has them.
    private GameObject Build(EngineRuntime? engine)
    {
        if (engine is null)
        {
            throw new InvalidOperationException("The statistics panel shows a running game's figures: instantiate it in that game's engine.");
        }

        var stats = Source(engine);
        var root = ScreenCanvas("StatisticsPanel", 85);
        var component = root.AddComponent<StatisticsPanel>();
        Veil(root.Transform, 0.62f);
        var panel = Rect("Panel", root.Transform, new Vector2(940f, 1500f), new Vector2(0f, -10f));
        RoomForPanel(root, panel);
        Picture(panel, _art["panel_tall"]);
        Picture("Ribbon", panel.Transform, _art["ribbon_purple"], new Vector2(860f, 210f), new Vector2(0f, 720f));
        Label("Title", panel.Transform, "Statistics", 72f, new Vector2(640f, 120f), new Vector2(0f, 738f), outline: 6f, outlineColor: TitleOutline);

        var figures = stats.Figures(DailyPlay.Of(engine).Today);
        Headlines(panel.Transform, figures.Take(3).ToList());
        Columns(panel.Transform, figures.Skip(3).ToList());
        RecentStrip(panel.Transform, stats.History);
        Decades(panel.Transform, stats.ByTenLevels);

        var okay = Button("OkayButton", panel.Transform, _art["button_green"], new Vector2(420f, 140f), new Vector2(0f, -650f), "Okay", component.ClosePressed, 60f);
        ScreenTemplates.MarkPrimary(okay);
        IconButton("CloseButton", panel.Transform, _art["round_orange"], _art["icon_close"], 110f, new Vector2(1f, 1f), new Vector2(-40f, -40f), component.ClosePressed);
        return root;
    }

    private static void Headlines(Transform parent, List<(string Label, string Value)> figures)
    {
        for (var i = 0; i < figures.Count; i++)
        {
            var tile = Rect("Headline" + i, parent, new Vector2(250f, 170f), new Vector2((i - 1) * 275f, 520f));
            var back = Picture(tile, null, Color.FromHex(0x7C5CC4, 0.14f));
            back.Shape = ImageShape.RoundedRectangle;
            back.CornerRadius = 28f;
            Label("Value", tile.Transform, figures[i].Value, 66f, new Vector2(240f, 90f), new Vector2(0f, 22f), Ink);
            Label("Caption", tile.Transform, figures[i].Label, 36f, new Vector2(240f, 50f), new Vector2(0f, -50f), Ink, bold: false);
        }
    }

    private static void Columns(Transform parent, List<(string Label, string Value)> figures)
    {
        var rows = (figures.Count + 1) / 2;

        // The rows close up once they would reach the strip of recent levels below.
        var step = rows > 8 ? 47f : rows > 7 ? 52f : 58f;
        var height = Math.Min(54f, step - 1f);
        for (var i = 0; i < figures.Count; i++)
        {
            var column = i / rows;
            var row = i % rows;
            var at = new Vector2(column == 0 ? -222f : 222f, 360f - (row * step));
            var line = Rect("Figure" + i, parent, new Vector2(436f, height), at);
            if (row % 2 == 0)
            {
                var band = Picture(line, null, Faint);
                band.Shape = ImageShape.RoundedRectangle;
                band.CornerRadius = 14f;
            }

            // The name and the figure each have a part of the row, so a long one shrinks rather than runs into the other.
            var label = Label("Label", line.Transform, figures[i].Label, 37f, new Vector2(ValueStart - 10f, height - 4f), new Vector2(-208f + ((ValueStart - 10f) / 2f), 0f), Ink, bold: false);
            label.Alignment = TextAlign.Left;
            var value = Label("Value", line.Transform, figures[i].Value, 35f, new Vector2(416f - ValueStart, height - 4f), new Vector2(208f - ((416f - ValueStart) / 2f), 0f), Ink);
            value.Alignment = TextAlign.Right;
        }
    }

    // One bar per attempt, oldest left: a win stands taller the bigger its best combo, a loss is a short red bar.
    private static void RecentStrip(Transform parent, List<AttemptRecord> history)
    {
        Label("RecentCaption", parent, "Last " + PlayerStatistics.HistoryLength.ToString(CultureInfo.InvariantCulture) + " levels", 38f, new Vector2(440f, 56f), new Vector2(-180f, -82f), Ink);

        // The legend beside the caption: what a green and a red bar mean (a taller green one, a bigger combo).
        (string Name, string Text, Color Colour, float X)[] legend = [("LegendWon", "won", Won, 110f), ("LegendLost", "lost", Lost, 270f)];
        foreach (var (name, text, colour, x) in legend)
        {
            var key = Picture(name, parent, null, new Vector2(28f, 28f), new Vector2(x - 44f, -82f), colour);
            key.Shape = ImageShape.RoundedRectangle;
            key.CornerRadius = 6f;
            var words = Label(name + "Text", parent, text, 36f, new Vector2(110f, 50f), new Vector2(x + 30f, -82f), Ink, bold: false);
            words.Alignment = TextAlign.Left;
        }

        const float width = 800f;
        const float baseline = -238f;
        var slot = width / PlayerStatistics.HistoryLength;
        var strip = Rect("RecentStrip", parent, new Vector2(width, 130f), new Vector2(0f, baseline + 65f));
        for (var i = 0; i < PlayerStatistics.HistoryLength; i++)
        {
            var index = history.Count - PlayerStatistics.HistoryLength + i;
            var x = (-width / 2f) + (slot * (i + 0.5f));
            float height;
            Color color;
            if (index < 0)
            {
                height = 8f;
                color = Faint;
            }
            else if (history[index].Won)
            {
                height = 44f + (86f * Math.Min(history[index].BestCombo, 12) / 12f);
                color = Won;
            }
            else
            {
                height = 30f;
                color = Lost;
            }

            var bar = Picture("Bar" + i, strip.Transform, null, new Vector2(slot - 4f, height), new Vector2(x, -65f + (height / 2f)), color);
            bar.Shape = ImageShape.RoundedRectangle;
            bar.CornerRadius = 4f;
        }
    }

    private static void Decades(Transform parent, List<LevelTally> byTen)
    {
        Label("DecadesCaption", parent, "Win rate by ten levels", 38f, new Vector2(800f, 56f), new Vector2(0f, -280f), Ink);
        const float baseline = -520f;
        const float tallest = 170f;
        var first = Math.Max(0, byTen.Count - DecadesShown);
        var slot = 800f / DecadesShown;
        for (var i = 0; i < DecadesShown; i++)
        {
            var decade = first + i;
            var x = -400f + (slot * (i + 0.5f));
            var track = Picture("Track" + i, parent, null, new Vector2(slot - 26f, tallest), new Vector2(x, baseline + (tallest / 2f)), Faint);
            track.Shape = ImageShape.RoundedRectangle;
            track.CornerRadius = 10f;
            if (decade >= byTen.Count || byTen[decade].Attempts == 0)
            {
                continue;
            }

            var rate = byTen[decade].WinRate;
            var height = Math.Max(12f, (float)(tallest * rate));
            var bar = Picture("Rate" + i, parent, null, new Vector2(slot - 26f, height), new Vector2(x, baseline + (height / 2f)), rate >= 0.5 ? Won : Lost);
            bar.Shape = ImageShape.RoundedRectangle;
            bar.CornerRadius = 10f;
            var c = CultureInfo.InvariantCulture;
            Label("Percent" + i, parent, Math.Round(rate * 100).ToString("0", c) + "%", 32f, new Vector2(slot - 6f, 38f), new Vector2(x, baseline + height + 21f), Ink);
            var from = (decade * 10) + 1;
            Label("Levels" + i, parent, from.ToString(c) + "–" + (from + 9).ToString(c), 31f, new Vector2(slot - 6f, 38f), new Vector2(x, baseline - 25f), Ink, bold: false);
        }
    }
}
