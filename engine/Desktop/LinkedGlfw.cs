using System.IO.MemoryMappedFiles;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace MatchStack.Desktop;

/// <summary>
/// The window library built into the Raylib library, reached through its symbol table because Raylib exports
/// none of it. It lets the host start the window system before Raylib does (Raylib goes on to crash where that
/// fails) and record mouse presses as they arrive. Where the symbols cannot be found (another build of the
/// library) <see cref="Available"/> is false and the host does without.
/// </summary>
internal static unsafe class LinkedGlfw
{
    private const string Anchor = "InitWindow";
    private static readonly string[] Needed = [Anchor, "glfwInit", "glfwGetError", "glfwSetMouseButtonCallback"];
    private static readonly string[] MonitorFunctions = ["glfwGetMonitors", "glfwGetMonitorPos", "glfwGetVideoMode"];
    private static readonly string[] Wanted = [.. Needed, .. MonitorFunctions];
    private static readonly Lazy<Dictionary<string, nint>> Resolved = new(Resolve);

    public static bool Available => Needed.All(Functions.ContainsKey);

    private static Dictionary<string, nint> Functions => Resolved.Value;

    /// <summary>Starts finding the functions on a worker (it reads the library's symbol table), beside the host's own start.</summary>
    public static void ResolveAhead() => Task.Run(() =>
    {
        // Loads the library, whose loaded file the search reads.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _ = Resolved.Value;
    });

    /// <summary>Starts the window system; false with its reason when that fails.</summary>
    public static bool TryInit(out string? reason)
    {
        reason = null;
        if (((delegate* unmanaged[Cdecl]<int>)Functions["glfwInit"])() != 0)
        {
            return true;
        }

        sbyte* description = null;
        ((delegate* unmanaged[Cdecl]<sbyte**, int>)Functions["glfwGetError"])(&description);
        reason = description is null ? "the window system could not be started" : new string(description);
        return false;
    }

    /// <summary>
    /// The monitors' areas once the window system is started and before any window is open (Raylib can tell them
    /// only after), or none when they cannot be read.
    /// </summary>
    public static List<MonitorArea> Monitors()
    {
        var monitors = new List<MonitorArea>();
        if (!Available || !MonitorFunctions.All(Functions.ContainsKey))
        {
            return monitors;
        }

        var count = 0;
        var list = ((delegate* unmanaged[Cdecl]<int*, nint*>)Functions["glfwGetMonitors"])(&count);
        for (var i = 0; list is not null && i < count; i++)
        {
            var mode = ((delegate* unmanaged[Cdecl]<nint, int*>)Functions["glfwGetVideoMode"])(list[i]);
            if (mode is null || mode[0] <= 0 || mode[1] <= 0)
            {
                continue;
            }

            int x = 0, y = 0;
            ((delegate* unmanaged[Cdecl]<nint, int*, int*, void>)Functions["glfwGetMonitorPos"])(list[i], &x, &y);
            monitors.Add(new MonitorArea(x, y, mode[0], mode[1]));
        }

        return monitors;
    }

    /// <summary>Puts a mouse-button callback before Raylib's; returns Raylib's, which the new one must call on.</summary>
    public static nint SetMouseButtonCallback(nint window, delegate* unmanaged[Cdecl]<nint, int, int, int, void> callback) =>
        ((delegate* unmanaged[Cdecl]<nint, nint, nint>)Functions["glfwSetMouseButtonCallback"])(window, (nint)callback);

    private static Dictionary<string, nint> Resolve()
    {
        var resolved = new Dictionary<string, nint>();
        try
        {
            if (!OperatingSystem.IsLinux() || LoadedPath("libraylib.so") is not { } path || !NativeLibrary.TryLoad(path, out var handle) ||
                !NativeLibrary.TryGetExport(handle, Anchor, out var anchor))
            {
                return resolved;
            }

            var symbols = FindSymbols(path);
            if (!symbols.TryGetValue(Anchor, out var anchorValue))
            {
                return resolved;
            }

            // The exported anchor gives where the library was loaded; every other symbol lies at the same offset.
            var baseAddress = anchor - (nint)anchorValue;
            foreach (var (name, value) in symbols)
            {
                resolved[name] = baseAddress + (nint)value;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or ArgumentException)
        {
            resolved.Clear();
        }

        return resolved;
    }

    /// <summary>The wanted symbols of the library file, read through a mapping: only the tables' pages are touched.</summary>
    private static Dictionary<string, ulong> FindSymbols(string path)
    {
        using var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        using var view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
        var handle = view.SafeMemoryMappedViewHandle;
        byte* start = null;
        handle.AcquirePointer(ref start);
        try
        {
            var length = (long)handle.ByteLength;
            return ElfSymbols.Find(new ReadOnlySpan<byte>(start + view.PointerOffset, (int)Math.Min(length - view.PointerOffset, int.MaxValue)), Wanted);
        }
        finally
        {
            handle.ReleasePointer();
        }
    }

    /// <summary>The file of a loaded library whose name contains the given text, from the process's memory map.</summary>
    private static string? LoadedPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var at = line.IndexOf('/');
            if (at >= 0 && line.Contains(name, StringComparison.Ordinal))
            {
                return line[at..].Trim();
            }
        }

        return null;
    }
}
