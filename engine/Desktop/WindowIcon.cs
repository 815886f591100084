using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Storage;
using Raylib_cs;
using EngineTexture = MatchStack.Engine.Rendering.Texture2D;
using RlImage = Raylib_cs.Image;

namespace MatchStack.Desktop;

/// <summary>The game's icon on its window, and as a PNG file for a desktop launcher.</summary>
public static class WindowIcon
{
    /// <summary>Sets the window's icon (where the window system shows one); the pixels are copied.</summary>
    public static unsafe void Apply(EngineTexture icon)
    {
        fixed (byte* pixels = icon.Pixels)
        {
            Raylib.SetWindowIcon(AsImage(icon, pixels));
        }
    }

    /// <summary>Writes the icon as a PNG; needs no window. False, with an error logged, when it cannot.</summary>
    public static unsafe bool SavePng(EngineTexture icon, string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var size = 0;
            byte* png;
            fixed (byte* pixels = icon.Pixels)
            fixed (byte* fileType = ".png"u8)
            {
                png = Raylib.ExportImageToMemory(AsImage(icon, pixels), (sbyte*)fileType, &size);
            }

            if (png is null || size <= 0)
            {
                Log.Error("Could not encode the icon.");
                return false;
            }

            try
            {
                AtomicFile.WriteAllBytes(path, new ReadOnlySpan<byte>(png, size));
            }
            finally
            {
                Raylib.MemFree(png);
            }

            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Could not save the icon to " + path + ": " + ex.Message);
            return false;
        }
    }

    private static unsafe RlImage AsImage(EngineTexture icon, byte* pixels) => new()
    {
        Data = pixels,
        Width = icon.Width,
        Height = icon.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
