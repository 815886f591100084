namespace MatchStack.Engine.Storage;

/// <summary>What stands at a path, read without following a link.</summary>
public enum FileKind
{
    Missing,
    File,
    Folder,
    Link,

    /// <summary>A named pipe, a device node or a socket: never a file of the game's.</summary>
    Special,
}
