using System.Text.Json;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Storage;

namespace MatchStack.Desktop;

/// <summary>
/// The window's own small file in the save folder (apart from the progress store, so a damaged one costs nothing
/// but the window's place). Written whole through <see cref="AtomicFile"/>; a damaged or unreadable file is
/// ignored with one warning and the window opens at its default place.
/// </summary>
public sealed class WindowPlacementFile
{
    public const string FileName = "window.json";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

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

            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window's place could not be read from {Path}: {ex.Message}");
            return null;
        }

        try
        {
            var stored = JsonSerializer.Deserialize<Stored>(bytes, Json);
            if (stored is { Width: > 0, Height: > 0 })
            {
                return new WindowPlacement(stored.X, stored.Y, stored.Width, stored.Height, stored.Fullscreen);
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
        var stored = new Stored { X = placement.X, Y = placement.Y, Width = placement.Width, Height = placement.Height, Fullscreen = placement.Fullscreen };
        try
        {
            AtomicFile.WriteAllBytes(Path, JsonSerializer.SerializeToUtf8Bytes(stored, Json));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window's place could not be saved to {Path}: {ex.Message}");
            return false;
        }
    }

    private sealed class Stored
    {
        public int X { get; set; }

        public int Y { get; set; }

        public int Width { get; set; }

        public int Height { get; set; }

        public bool Fullscreen { get; set; }
    }
}
