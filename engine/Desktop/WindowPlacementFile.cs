using System.Buffers;
using System.Text.Json;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Storage;

namespace MatchStack.Desktop;

/// <summary>
/// The window's own small file in the save folder (apart from the progress store, so a damaged one costs nothing
/// but the window's place). Written whole through <see cref="AtomicFile"/>; a damaged or unreadable file is
/// ignored with one warning and the window opens at its default place. Read and written with the JSON reader and
/// writer directly: the serializer spends tens of milliseconds on its first use, at start and again on the way out.
/// </summary>
public sealed class WindowPlacementFile
{
    public const string FileName = "window.json";

    /// <summary>The largest file read: the game writes about a hundred bytes.</summary>
    public const long MaxFileBytes = 64 * 1024;

    public WindowPlacementFile(string path) => Path = path;

    public string Path { get; }

    /// <summary>The saved placement, or null when there is none or it cannot be used.</summary>
    public WindowPlacement? Read()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(Path))
            {
                return null;
            }

            bytes = BoundedFile.ReadAllBytes(Path, MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window's place could not be read from {Path}: {(ex is FileRefusedException refused ? "it " + refused.Reason : ex.Message)}");
            return null;
        }

        try
        {
            if (Parse(bytes) is { Width: > 0, Height: > 0 } stored)
            {
                return stored;
            }
        }
        catch (JsonException)
        {
        }

        Log.Warning($"The window's place in {Path} is damaged; the window opens at its default place.");
        return null;
    }

    /// <summary>Saves the placement; a failure is a warning, never a crash on the way out.</summary>
    public bool Write(WindowPlacement placement)
    {
        try
        {
            // Not forced to the disk: a crash right after leaves at worst a damaged file, which costs the window's place.
            AtomicFile.WriteAllBytes(Path, Format(placement), flushToDisk: false);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window's place could not be saved to {Path}: {ex.Message}");
            return false;
        }
    }

    /// <summary>The file's text: an indented object with X, Y, Width, Height and Fullscreen.</summary>
    private static byte[] Format(WindowPlacement placement)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("X", placement.X);
            json.WriteNumber("Y", placement.Y);
            json.WriteNumber("Width", placement.Width);
            json.WriteNumber("Height", placement.Height);
            json.WriteBoolean("Fullscreen", placement.Fullscreen);
            json.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// The placement in the file's text, or null when it is not an object. Missing fields read as 0 or false and
    /// unknown ones are skipped; a field of the wrong kind, or a number out of range, makes the file damaged.
    /// </summary>
    private static WindowPlacement? Parse(ReadOnlySpan<byte> text)
    {
        var reader = new Utf8JsonReader(text);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            return null;
        }

        int x = 0, y = 0, width = 0, height = 0;
        var fullscreen = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = reader.ValueSpan;
            if (!reader.Read())
            {
                return null;
            }

            if (name.SequenceEqual("X"u8))
            {
                x = Int(ref reader);
            }
            else if (name.SequenceEqual("Y"u8))
            {
                y = Int(ref reader);
            }
            else if (name.SequenceEqual("Width"u8))
            {
                width = Int(ref reader);
            }
            else if (name.SequenceEqual("Height"u8))
            {
                height = Int(ref reader);
            }
            else if (name.SequenceEqual("Fullscreen"u8))
            {
                fullscreen = reader.TokenType switch
                {
                    JsonTokenType.True => true,
                    JsonTokenType.False => false,
                    _ => throw new JsonException("Fullscreen is not true or false"),
                };
            }
            else
            {
                reader.Skip();
            }
        }

        if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
        {
            return null;
        }

        return new WindowPlacement(x, y, width, height, fullscreen);
    }

    private static int Int(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value) ? value : throw new JsonException("not a whole number in range");
}
