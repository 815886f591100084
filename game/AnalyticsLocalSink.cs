using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Storage;

namespace MatchStack.Game;

/// <summary>One report as written to the local log.</summary>
public sealed record AnalyticsRecord(
    [property: JsonPropertyName("event")] string Event,
    [property: JsonPropertyName("level")] string Level,
    [property: JsonPropertyName("completed")][property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] bool? Completed,
    [property: JsonPropertyName("score")][property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] float? Score);

/// <summary>
/// Appends one JSON line per report to "analytics.jsonl". Past the size limit the file is moved to
/// "analytics.1.jsonl" (replacing an older one), so the log never takes more than twice the limit on disk.
/// A write that fails is logged once and dropped: losing a report must never stop play.
/// </summary>
public sealed class AnalyticsLocalSink
{
    public const long DefaultMaxBytes = 1024 * 1024;
    public const string FileName = "analytics.jsonl";
    public const string RotatedFileName = "analytics.1.jsonl";

    private readonly long _maxBytes;
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private Utf8JsonWriter? _writer;
    private bool _warned;

    public AnalyticsLocalSink(string folder, long maxBytes = DefaultMaxBytes)
    {
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        RotatedPath = Path.Combine(Folder, RotatedFileName);
        _maxBytes = Math.Max(1, maxBytes);
    }

    public string Folder { get; }

    public string FilePath { get; }

    public string RotatedPath { get; }

    public void Append(AnalyticsRecord record)
    {
        // The line is written into kept buffers: a report costs no garbage beyond the serializer's own.
        _line.ResetWrittenCount();
        _writer ??= new Utf8JsonWriter(_line);
        _writer.Reset(_line);
        JsonSerializer.Serialize(_writer, record, AnalyticsJsonContext.Default.AnalyticsRecord);
        _writer.Flush();
        _line.Write("\n"u8);
        try
        {
            Directory.CreateDirectory(Folder);
            var existing = new FileInfo(FilePath);
            if (existing.Exists && existing.Length > 0 && existing.Length + _line.WrittenCount > _maxBytes)
            {
                AtomicFile.Move(FilePath, RotatedPath);
            }

            // Never through a link: one placed here would send the reports into a file of its choosing.
            // One whole line per open, so the stream needs no buffer of its own.
            using var stream = SafeFile.OpenAppend(FilePath, bufferSize: 0);
            stream.Write(_line.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_warned)
            {
                _warned = true;
                Log.Error("Analytics log could not be written to " + FilePath + " (" + e.Message + "); the game goes on without it.");
            }
        }
    }
}
