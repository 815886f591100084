using System.Text;
using System.Text.Json;
using MatchStack.Engine.Effects;
using MatchStack.Engine.Hosting;
using MatchStack.Game;

namespace MatchStack.Automation;

/// <summary>
/// Writes one JSON object per observable event (scene loads, sounds, coin writes, reports, screens, haptics,
/// taps, boards laid out, cards dealt, attempt results), each with the frame and the game seconds since start. A
/// trace that cannot be written (a full disk) never stops the game: the failure is told once on the terminal and tracing stops.
/// </summary>
public sealed class TraceWriter : IDisposable
{
    private readonly EngineRuntime _runtime;
    private readonly MemoryStream _buffer = new();
    private readonly TextWriter _terminal;
    private readonly string _path;
    private TextWriter? _out;

    public TraceWriter(EngineRuntime runtime, string path)
        : this(runtime, path, null, Console.Error)
    {
    }

    /// <summary>Writes to the given writer instead of the file (tests give one that fails).</summary>
    internal TraceWriter(EngineRuntime runtime, string path, TextWriter? writer, TextWriter terminal)
    {
        _runtime = runtime;
        _path = path;
        _terminal = terminal;
        if (writer is null)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
        }

        _out = writer ?? new StreamWriter(path, append: false, new UTF8Encoding(false));
        runtime.SceneLoaded += OnScene;
        runtime.Haptics.Played += OnHaptic;
        var signals = GameSignals.Of(_runtime);
        signals.SoundPlayed += OnSound;
        signals.CoinsWritten += OnCoins;
        signals.ReportSent += OnReport;
        signals.ScreenShown += OnScreen;
        signals.Tapped += OnTap;
        signals.BoardLaidOut += OnBoard;
        signals.CardDealt += OnDeal;
    }

    /// <summary>Writes the end of an attempt.</summary>
    public void WriteResult(AttemptResult result) => Write("result", w =>
    {
        w.WriteNumber("level", result.Level);
        w.WriteString("levelType", result.Type.ToString());
        w.WriteString("result", result.Won ? "won" : "lost");
    });

    public void Dispose()
    {
        _runtime.SceneLoaded -= OnScene;
        _runtime.Haptics.Played -= OnHaptic;
        var signals = GameSignals.Of(_runtime);
        signals.SoundPlayed -= OnSound;
        signals.CoinsWritten -= OnCoins;
        signals.ReportSent -= OnReport;
        signals.ScreenShown -= OnScreen;
        signals.Tapped -= OnTap;
        signals.BoardLaidOut -= OnBoard;
        signals.CardDealt -= OnDeal;
        Guarded(w => w.Dispose());
        _out = null;
    }

    private void OnScene(string name) => Write("scene", w => w.WriteString("name", name));

    private void OnHaptic(HapticPreset preset) => Write("haptic", w => w.WriteString("preset", preset.ToString()));

    private void OnSound(string name, float pitch) => Write("sound", w =>
    {
        w.WriteString("name", name);
        w.WriteNumber("pitch", Math.Round(pitch, 4));
    });

    private void OnCoins(int total) => Write("coins", w => w.WriteNumber("total", total));

    private void OnScreen(string name) => Write("screen", w => w.WriteString("name", name));

    private void OnTap(string target) => Write("tap", w => w.WriteString("target", target));

    private void OnBoard(string name) => Write("board", w => w.WriteString("name", name));

    private void OnDeal(int slot, string face) => Write("deal", w =>
    {
        w.WriteNumber("slot", slot);
        w.WriteString("face", face);
    });

    private void OnReport(string kind, string level, bool completed, float score) => Write("report", w =>
    {
        w.WriteString("report", kind);
        if (kind == "finish")
        {
            w.WriteBoolean("completed", completed);
            w.WriteNumber("score", Math.Round(score, 4));
        }

        w.WriteString("level", level);
    });

    private void Write(string type, Action<Utf8JsonWriter> fields)
    {
        if (_out is null)
        {
            return;
        }

        _buffer.SetLength(0);
        using (var w = new Utf8JsonWriter(_buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", _runtime.Clock.FrameCount);
            w.WriteNumber("t", Math.Round(_runtime.Clock.GameTime, 4));
            w.WriteString("type", type);
            fields(w);
            w.WriteEndObject();
        }

        var line = Encoding.UTF8.GetString(_buffer.GetBuffer(), 0, (int)_buffer.Length);
        Guarded(w => w.WriteLine(line));
    }

    private void Guarded(Action<TextWriter> write)
    {
        if (_out is not { } writer)
        {
            return;
        }

        try
        {
            write(writer);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            _out = null;
            try
            {
                _terminal.WriteLine($"MatchStack: the trace could not be written to '{_path}' ({ex.Message}); the game goes on without it.");
                writer.Dispose();
            }
            catch (Exception again) when (again is IOException or ObjectDisposedException)
            {
                // The file's last bytes fail the same way; it was told once.
            }
        }
    }
}
