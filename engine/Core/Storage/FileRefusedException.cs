using System.Globalization;

namespace MatchStack.Engine.Storage;

/// <summary>A file the game will not read: not a regular file, or larger than its kind of file may be.</summary>
public sealed class FileRefusedException : IOException
{
    private FileRefusedException(string path, string reason)
        : base($"'{path}' {reason}; it is not read") => Reason = reason;

    /// <summary>What is wrong with the file, without its name: "is not a regular file ...", "is larger than ...".</summary>
    public string Reason { get; }

    /// <summary>A named pipe, a device, a socket: nothing the game wrote, and reading it could block or never end.</summary>
    public static FileRefusedException NotRegular(string path) =>
        new(path, "is not a regular file (a named pipe or a device?)");

    public static FileRefusedException TooLarge(string path, long maxBytes) =>
        new(path, string.Create(CultureInfo.InvariantCulture, $"is larger than the {maxBytes} bytes such a file may have"));
}
