using MatchStack.Engine.Diagnostics;
using MatchStack.Leagues;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Leagues;

/// <summary>A pipe, an endless device or a giant where a league file should be: read at once as no file, with one warning.</summary>
public sealed class LeagueOddFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ms-league-odd-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static TheoryData<string, string> Cases
    {
        get
        {
            var cases = new TheoryData<string, string>();
            foreach (var file in new[] { LeagueSettings.FileName, LeagueTokenFile.FileName, LeagueOutbox.FileName })
            {
                foreach (var kind in new[] { OddFile.NamedPipe, OddFile.EndlessDevice, OddFile.Giant })
                {
                    cases.Add(file, kind);
                }
            }

            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_league_file_that_is_no_regular_file_of_bounded_size_reads_as_none(string file, string kind)
    {
        if (!OddFile.Make(kind, Path.Combine(_folder, file)))
        {
            return;
        }

        using var log = Log.Capture();
        var read = OddFile.Within(() => file switch
        {
            LeagueSettings.FileName => LeagueSettings.Load(_folder).Enabled ? "enabled" : null,
            LeagueTokenFile.FileName => LeagueTokenFile.Read(_folder),
            _ => LeagueOutbox.Open(_folder, flushToDisk: false).Count == 0 ? null : "entries",
        });

        Assert.Null(read);
        Assert.True(kind == OddFile.EndlessDevice || log.Warnings.Count() == 1, string.Join("\n", log.Warnings));

    }
}
