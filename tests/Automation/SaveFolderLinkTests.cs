using MatchStack.Automation;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Game;

namespace MatchStack.Tests.Automation;

/// <summary>A link planted in the save folder must not carry the game's log or reports into another file.</summary>
public sealed class SaveFolderLinkTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ms-links-" + Guid.NewGuid().ToString("N"));
    private readonly string _outside = Path.Combine(Path.GetTempPath(), "ms-links-out-" + Guid.NewGuid().ToString("N"));

    public SaveFolderLinkTests()
    {
        Directory.CreateDirectory(_folder);
        Directory.CreateDirectory(_outside);
    }

    // The analytics log belongs to the engine running here.
    private readonly EngineRuntime _engine = new();

    public void Dispose()
    {
        _engine.Release();
        Directory.Delete(_folder, recursive: true);
        Directory.Delete(_outside, recursive: true);
    }

    // The file each writer uses, and whether the link points at an existing file or at a path not there yet.
    public static TheoryData<string, bool> Links => new()
    {
        { "matchstack.log", true },
        { "matchstack.log", false },
        { "analytics.jsonl", true },
        { "analytics.jsonl", false },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void The_log_and_the_analytics_log_never_write_through_a_link(string file, bool targetExists)
    {
        var victim = Path.Combine(_outside, "victim.txt");
        if (targetExists)
        {
            File.WriteAllText(victim, "precious");
        }

        File.CreateSymbolicLink(Path.Combine(_folder, file), victim);
        using var log = Log.Capture();

        if (file == "matchstack.log")
        {
            using var sink = new FileLogSink(_folder);
            Log.Error("something to log");
        }
        else
        {
            AnalyticsSdk.Configure(_engine, _folder);
            AnalyticsSdk.GameStarted(_engine, "1");
            AnalyticsSdk.GameStarted(_engine, "2");
            Assert.Single(log.Errors);
        }

        Assert.Equal(targetExists, File.Exists(victim));
        if (targetExists)
        {
            Assert.Equal("precious", File.ReadAllText(victim));
        }
    }
}
