using System.Globalization;
using MatchStack.Engine.Storage;
using MatchStack.Game;
using MatchStack.Level;

namespace MatchStack.Automation;

/// <summary>`--stats`: the statistics of a save folder as plain text. It only reads; a damaged file stays where it is.</summary>
public static class StatisticsCommand
{
    /// <summary>Prints the figures; 0 when they could be read (or there are none yet), 1 when the file is unusable.</summary>
    public static int Print(string saveDir, TextWriter output, TextWriter errors)
    {
        var path = Path.Combine(Path.GetFullPath(saveDir), PlayerStatistics.FileName);
        PlayerStatistics stats;
        IReadOnlyList<string> damaged = [];
        try
        {
            stats = File.Exists(path) ? PlayerStatistics.Parse(BoundedFile.ReadAllText(path, FileDocumentStore.MaxDocumentBytes), out damaged) : new PlayerStatistics();
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"MatchStack: the statistics in '{path}' cannot be read ({(ex is FileRefusedException refused ? "it " + refused.Reason : ex.Message)}).");
            return 1;
        }

        if (damaged.Count > 0)
        {
            errors.WriteLine("MatchStack: " + StatisticsRecorder.DamagedValuesWarning(path, damaged));
        }

        output.Write(Format(stats));
        return 0;
    }

    /// <summary>The same figures as the panel, one per line, then the recent results and the win rate per ten levels.</summary>
    public static string Format(PlayerStatistics stats)
    {
        var c = CultureInfo.InvariantCulture;
        var text = new System.Text.StringBuilder();
        foreach (var (label, value) in stats.Figures())
        {
            text.Append(c, $"{label + ":",-22}{value}\n");
        }

        text.Append(c, $"{"Last levels:",-22}");
        text.Append(stats.History.Count == 0 ? "-" : string.Concat(stats.History.Select(static a => a.Won ? 'W' : 'L')));
        text.Append(" (oldest first)\n");
        text.Append(c, $"{"Win rate by ten:",-22}");
        var decades = stats.ByTenLevels
            .Select((t, i) => (t, i))
            .Where(static d => d.t.Attempts > 0)
            .Select(d => string.Create(c, $"{(d.i * 10) + 1}-{(d.i * 10) + 10} {Math.Round(d.t.WinRate * 100):0}%"));
        text.Append(string.Join(", ", decades.DefaultIfEmpty("-")));
        text.Append('\n');
        return text.ToString();
    }
}
