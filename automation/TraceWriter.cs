using System.Text;
using System.Text.Json;
using MatchStack.Engine;
using MatchStack.Game;

namespace MatchStack.Automation;

/// <summary>
/// Writes one JSON object per observable event (scene loads, sounds, coin writes, reports, screens, haptics,
/// taps, attempt results), each with the frame and the game seconds since start.
/// </summary>
public sealed class TraceWriter : IDisposable
{
    private readonly EngineRuntime _runtime;
    private readonly StreamWriter _out;
    private readonly MemoryStream _buffer = new();

    public TraceWriter(EngineRuntime runtime, string path)
    {
        _runtime = runtime;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        _out = new StreamWriter(path, append: false, new UTF8Encoding(false));
        runtime.SceneLoaded += OnScene;
        runtime.Haptics.Played += OnHaptic;
        GameSignals.SoundPlayed += OnSound;
        GameSignals.CoinsWritten += OnCoins;
        GameSignals.ReportSent += OnReport;
        GameSignals.ScreenShown += OnScreen;
        GameSignals.Tapped += OnTap;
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
        GameSignals.SoundPlayed -= OnSound;
        GameSignals.CoinsWritten -= OnCoins;
        GameSignals.ReportSent -= OnReport;
        GameSignals.ScreenShown -= OnScreen;
        GameSignals.Tapped -= OnTap;
        _out.Dispose();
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

        _out.WriteLine(Encoding.UTF8.GetString(_buffer.GetBuffer(), 0, (int)_buffer.Length));
    }
}
