using System.Runtime.InteropServices;
using MatchStack.Engine.Diagnostics;
using Raylib_cs;

namespace MatchStack.Desktop;

/// <summary>
/// Opens the window with or without 4× multisampling. Multisampling costs nothing on a graphics card but is the
/// largest single cost of a frame on a software renderer (every pixel is shaded, stored and resolved four times).
/// Which renderer draws is only known once a context exists, so when the choice is left open the window is first
/// opened hidden without multisampling: a software renderer keeps it and shows it; a graphics card gets it
/// closed and opened again with multisampling, before anything was loaded into it.
/// </summary>
internal static unsafe class WindowOpener
{
    private const int GlRenderer = 0x1F01;

    /// <summary>Words in the GL renderer string of the software rasterisers (Mesa's, Apple's, Windows').</summary>
    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software", "basic render driver"];

    /// <summary>The GL renderer of the window last opened (empty when it could not be read).</summary>
    public static string Renderer { get; private set; } = "";

    /// <summary>True when the window last opened draws with a software renderer, or one that could not be named.</summary>
    public static bool IsSoftware => string.IsNullOrEmpty(Renderer) || IsSoftwareRenderer(Renderer);

    /// <summary>Whether the window last opened asked for multisampling.</summary>
    public static bool Multisampled { get; private set; }

    public static bool IsSoftwareRenderer(string? renderer) =>
        !string.IsNullOrEmpty(renderer) && SoftwareNames.Any(n => renderer.Contains(n, StringComparison.OrdinalIgnoreCase));

    /// <summary>Opens the window; false when it could not be opened.</summary>
    public static bool Open(ConfigFlags flags, int width, int height, string title, bool? antialiasing)
    {
        if (antialiasing is { } fixedChoice)
        {
            return Init(flags, fixedChoice, width, height, title);
        }

        if (!Init(flags | ConfigFlags.HiddenWindow, multisample: false, width, height, title))
        {
            return false;
        }

        StartupTimeline.Mark("hidden window open");
        if (IsSoftware)
        {
            // Unknown counts as software: the cheap frame is the safe guess.
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            return true;
        }

        Raylib.CloseWindow();
        return Init(flags, multisample: true, width, height, title);
    }

    private static bool Init(ConfigFlags flags, bool multisample, int width, int height, string title)
    {
        Raylib.SetConfigFlags(multisample ? flags | ConfigFlags.Msaa4xHint : flags);
        WindowStartGuard.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        Multisampled = multisample;
        Renderer = ReadRenderer();
        return true;
    }

    /// <summary>The current context's GL_RENDERER, read from the system GL library the window system loaded.</summary>
    private static string ReadRenderer()
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var gl) || !NativeLibrary.TryGetExport(gl, "glGetString", out var getString))
        {
            return "";
        }

        var text = ((delegate* unmanaged<int, byte*>)getString)(GlRenderer);
        return text is null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
    }
}
