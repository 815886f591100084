using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using MatchStack.Engine.Diagnostics;
using Raylib_cs;

namespace MatchStack.Desktop;

/// <summary>
/// Opens Raylib's window while listening to its log. Raylib goes on after a window or OpenGL start that failed and
/// crashes the process a moment later; its log says so first, and on those lines the game tells the reason in
/// one line and exits with <see cref="DesktopHost.NoWindow"/> instead.
/// </summary>
internal static unsafe class WindowStartGuard
{
    private static readonly string[] Fatal =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "GLAD: Cannot load OpenGL extensions",
    ];

    // Window-system errors after which no window can follow (no OpenGL, no such version or pixel format, no
    // display): the window library's own clean-up can crash right after them, so they end the start at once.
    private static readonly string[] FatalErrors = ["65542", "65543", "65545", "65550"];

    private static string? _lastError;

    public static void InitWindow(int width, int height, string title)
    {
        _lastError = null;
        Raylib.SetTraceLogCallback(&OnLog);
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            Raylib.SetTraceLogCallback(null);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        var text = Format(format, args);
        var fatal = Array.IndexOf(Fatal, text) >= 0;
        if (text.StartsWith("GLFW: Error: ", StringComparison.Ordinal))
        {
            var at = text.IndexOf("Description: ", StringComparison.Ordinal);
            _lastError = at >= 0 ? text[(at + 13)..] : text;
            fatal = Array.IndexOf(FatalErrors, text["GLFW: Error: ".Length..].Split(' ')[0]) >= 0;
        }

        if (!fatal)
        {
            // What Raylib would have printed itself (only warnings and errors reach here).
            Console.WriteLine(((TraceLogLevel)level).ToString().ToUpperInvariant().Replace("LOG", string.Empty, StringComparison.Ordinal) + ": " + text);
            return;
        }

        Log.Error("No window can be opened: " + (_lastError ?? text) + ".");
        Environment.Exit(DesktopHost.NoWindow);
    }

    /// <summary>The message with its arguments filled in (where the C library can do it), else the bare format.</summary>
    private static string Format(sbyte* format, sbyte* args)
    {
        if (format is null)
        {
            return string.Empty;
        }

        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, "vsnprintf", out var vsnprintf))
        {
            const int Size = 1024;
            var buffer = stackalloc sbyte[Size];
            var length = ((delegate* unmanaged[Cdecl]<sbyte*, nuint, sbyte*, sbyte*, int>)vsnprintf)(buffer, Size, format, args);
            if (length >= 0)
            {
                return new string(buffer);
            }
        }

        return new string(format);
    }
}
