using MatchStack.Automation;
using MatchStack.Content.Art;
using MatchStack.Engine.Audio;
using MatchStack.Engine.Storage;

namespace MatchStack.Tests.Automation;

/// <summary>
/// A session for the window builds its content on a worker while the window opens, and boots the game only when
/// the window asks after the content is ready, on the window's thread, with the window's audio in place.
/// </summary>
public sealed class WindowedSessionTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "matchstack-tests", "windowed-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void The_game_boots_once_prepared_and_its_music_reaches_the_audio_the_window_opened()
    {
        var options = new SessionOptions { Seed = 1, SaveDir = Path.Combine(_folder, "save"), CacheDir = Path.Combine(_folder, "cache") };
        using var session = GameSession.Start(options, TextWriter.Null, new MemoryKeyValueStore());

        // What the window does once it is open: its own audio output replaces the silent one.
        var windowAudio = new RecordingAudioOutput();
        session.Runtime.Audio = windowAudio;

        var fractions = new List<float>();
        while (session.Prepare() is { } fraction)
        {
            Assert.False(session.Runtime.HasScene("Level"), "no scene may be registered while the content is being built");
            fractions.Add(fraction);
            Thread.Sleep(5);
        }

        Assert.All(fractions, f => Assert.InRange(f, 0f, 1f));
        Assert.Equal(fractions.Order(), fractions);
        Assert.Null(session.Prepare());
        Assert.Empty(session.ContentErrors);
        Assert.True(session.Runtime.HasScene("Level"));
        Assert.Contains(windowAudio.Played, p => p.ClipName == "music" && p.Loop);
        Assert.Contains(session.Textures, t => t.Name == "face_" + FaceDesigns.All[0].Name);

        // The cache is written beside the start, not before it: the files come without the session waiting for them.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(options.CacheDir, GameArt.CacheFile)), TimeSpan.FromSeconds(30)));

        session.Host.Step();
        Assert.Equal(1, session.Runtime.Clock.FrameCount);
    }

    [Fact]
    public void The_save_folders_store_is_read_beside_the_content_and_in_place_before_the_game_boots()
    {
        var saveDir = Path.Combine(_folder, "save");
        Directory.CreateDirectory(saveDir);
        File.WriteAllText(Path.Combine(saveDir, "progress.json"), """{"totalplayercurrency": 1234, "LevelsFinishedKey": 2}""");
        var options = new SessionOptions { Seed = 1, SaveDir = saveDir, CacheDir = Path.Combine(_folder, "cache") };
        using var session = GameSession.Start(options, TextWriter.Null);

        Assert.IsNotType<FileKeyValueStore>(session.Runtime.Store);
        while (session.Prepare() is not null)
        {
            Thread.Sleep(5);
        }

        var store = Assert.IsType<FileKeyValueStore>(session.Runtime.Store);
        Assert.Equal(Path.Combine(saveDir, "progress.json"), store.FilePath);
        Assert.Equal(1234, store.GetInt("totalplayercurrency", 0));
        Assert.Equal(2, store.GetInt("LevelsFinishedKey", 0));
    }

    [Fact]
    public void Closing_the_window_while_the_content_is_still_being_built_ends_the_session_cleanly()
    {
        var options = new SessionOptions { Seed = 1, SaveDir = Path.Combine(_folder, "save"), CacheDir = null };
        var session = GameSession.Start(options, TextWriter.Null, new MemoryKeyValueStore());

        session.Dispose();

        Assert.False(session.Runtime.HasScene("Level"));
    }
}
