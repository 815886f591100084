using System.Buffers.Binary;
using System.IO.Hashing;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Storage;

namespace MatchStack.Content.Caching;

/// <summary>
/// Keeps what the game generates at start (pictures, sounds) on disk between runs, so a later start reads it back
/// instead of drawing it again. Each file holds one key (a hash of what made the data) and ends with a 128-bit
/// XXH3 checksum of everything before it (quick to verify, and no cryptographic library to load at start). A missing, stale, truncated or damaged file is never trusted: the caller generates again
/// and the file is replaced. Writes go to a temporary file that is then renamed, so readers never see half a file.
/// Nothing here throws for a file problem; the game runs without the cache.
/// </summary>
public sealed class GeneratedCache
{
    private const uint Magic = 0x4D534743; // "MSGC"
    private const int FormatVersion = 2;
    private const int KeySize = 16;
    private const int HashSize = 16;
    private const int MaxEntries = 4096;

    /// <summary>The largest cache file read (each is about 13 MB); a larger one is made again.</summary>
    public const long MaxFileBytes = 128 * 1024 * 1024;
    private const int MaxNameBytes = 256;

    private readonly List<Thread> _saves = new();

    /// <summary>
    /// A cache kept in <paramref name="folder"/>. The temporary files of runs killed while they wrote (up to several
    /// megabytes each) are removed here, unless a live process still holds them.
    /// </summary>
    public GeneratedCache(string folder)
    {
        Folder = Path.GetFullPath(folder);
        TemporaryFiles.RemoveStale(Folder);
    }

    public string Folder { get; }

    /// <summary>
    /// When set, <see cref="Save{T}"/> only keeps what to write, and <see cref="StartSaves"/> later hands each file to
    /// a thread of its own, so a start that made its data neither waits for the disk nor shares the processor with
    /// it while it still has work to do. The threads keep the process alive until the files are written (a run that
    /// ends at once still leaves its cache behind); <see cref="WaitForSaves"/> waits for them.
    /// </summary>
    public bool SavesInBackground { get; init; }

    /// <summary>Starts writing what was saved in the background so far, each file on a thread of its own.</summary>
    public void StartSaves()
    {
        lock (_saves)
        {
            foreach (var save in _saves.Where(t => t.ThreadState == ThreadState.Unstarted))
            {
                save.Start();
            }
        }
    }

    /// <summary>How long <see cref="WaitForSaves"/> waits for a slow disk before it lets the files go.</summary>
    public static readonly TimeSpan SaveTimeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Starts what is still waiting, then waits until every save in the background has finished, or until
    /// <see cref="SaveTimeout"/> passed: a cache can always be made again, so a stuck disk must not hold the exit.
    /// </summary>
    public void WaitForSaves()
    {
        StartSaves();
        Thread[] pending;
        lock (_saves)
        {
            pending = _saves.ToArray();
        }

        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var save in pending)
        {
            var left = SaveTimeout - System.Diagnostics.Stopwatch.GetElapsedTime(started);
            if (!save.Join(left > TimeSpan.Zero ? left : TimeSpan.Zero))
            {
                // The process may end without it; the next start removes its temporary file.
                save.IsBackground = true;
            }
        }
    }

    /// <summary>
    /// The per-user cache folder: $XDG_CACHE_HOME/MatchStack or ~/.cache/MatchStack on Linux,
    /// ~/Library/Caches/MatchStack on macOS, %LOCALAPPDATA%\MatchStack\Cache on Windows.
    /// </summary>
    public static string DefaultFolder() => DefaultFolder(Environment.GetEnvironmentVariable);

    /// <summary>The per-user cache folder as the given environment describes it.</summary>
    public static string DefaultFolder(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "MatchStack", "Cache");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Caches", "MatchStack");
        }

        // The XDG rules ignore a relative value.
        var xdg = environment("XDG_CACHE_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".cache");
        return Path.Combine(root, "MatchStack");
    }

    /// <summary>
    /// A key for data made by code: the kind and version of the generator, the builds of the assemblies whose code
    /// draws it (a changed build changes the key) and any further inputs, such as the names of what is made.
    /// </summary>
    public static byte[] KeyOf(string kind, int version, IEnumerable<Type> codeOf, IEnumerable<string> inputs)
    {
        var text = new StringBuilder().Append(kind).Append('\n').Append(version).Append('\n');
        foreach (var type in codeOf)
        {
            text.Append(type.Assembly.ManifestModule.ModuleVersionId.ToString("N")).Append('\n');
        }

        foreach (var input in inputs)
        {
            text.Append(input).Append('\n');
        }

        return XxHash128.Hash(Encoding.UTF8.GetBytes(text.ToString()));
    }

    public string PathOf(string fileName) => Path.Combine(Folder, fileName);

    /// <summary>
    /// The entries stored under this key, each blob read straight into an array of <typeparamref name="T"/> (so
    /// samples need no second copy), or null when the file is missing, stale or damaged, or a blob is not a whole
    /// number of elements.
    /// </summary>
    public IReadOnlyList<CachedArray<T>>? TryLoad<T>(string fileName, ReadOnlySpan<byte> key)
        where T : unmanaged
    {
        var path = PathOf(fileName);
        try
        {
            using var file = BoundedFile.OpenRead(path, MaxFileBytes);
            var hash = new XxHash128();
            var length = file.Length;
            var head = new byte[4 + 4 + KeySize + 4];
            if (length < head.Length + HashSize || !ReadHashed(file, hash, head))
            {
                return null;
            }

            if (BinaryPrimitives.ReadUInt32LittleEndian(head) != Magic ||
                BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(4)) != FormatVersion ||
                !head.AsSpan(8, KeySize).SequenceEqual(key))
            {
                return null;
            }

            var count = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(8 + KeySize));
            if (count < 0 || count > MaxEntries)
            {
                return null;
            }

            var headers = new List<(string Name, int A, int B, int Size)>(count);
            long payload = 0;
            var fixedPart = new byte[16];
            for (var i = 0; i < count; i++)
            {
                if (!ReadHashed(file, hash, fixedPart.AsSpan(0, 4)))
                {
                    return null;
                }

                var nameLength = BinaryPrimitives.ReadInt32LittleEndian(fixedPart);
                if (nameLength <= 0 || nameLength > MaxNameBytes)
                {
                    return null;
                }

                var name = new byte[nameLength];
                if (!ReadHashed(file, hash, name) || !ReadHashed(file, hash, fixedPart.AsSpan(0, 12)))
                {
                    return null;
                }

                var a = BinaryPrimitives.ReadInt32LittleEndian(fixedPart);
                var b = BinaryPrimitives.ReadInt32LittleEndian(fixedPart.AsSpan(4));
                var size = BinaryPrimitives.ReadInt32LittleEndian(fixedPart.AsSpan(8));
                payload += size;
                if (size < 0 || payload > length)
                {
                    return null;
                }

                if (size % Unsafe.SizeOf<T>() != 0)
                {
                    return null;
                }

                headers.Add((Encoding.UTF8.GetString(name), a, b, size));
            }

            if (file.Position + payload + HashSize != length)
            {
                return null;
            }

            var entries = new List<CachedArray<T>>(count);
            foreach (var (name, a, b, size) in headers)
            {
                var data = GC.AllocateUninitializedArray<T>(size / Unsafe.SizeOf<T>());
                if (!ReadHashed(file, hash, MemoryMarshal.AsBytes(data.AsSpan())))
                {
                    return null;
                }

                entries.Add(new CachedArray<T>(name, a, b, data));
            }

            var stored = new byte[HashSize];
            file.ReadExactly(stored);
            return hash.GetCurrentHash().AsSpan().SequenceEqual(stored) ? entries : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// Stores the entries under the key, replacing the file, each array as its bytes without copying it first;
    /// false (after a log line) when it cannot. Saving in the background, it returns true at once; the arrays must
    /// not change until the file is written.
    /// </summary>
    public bool Save<T>(string fileName, ReadOnlySpan<byte> key, IReadOnlyList<CachedArray<T>> entries)
        where T : unmanaged
    {
        if (key.Length != KeySize)
        {
            throw new ArgumentException("A cache key comes from KeyOf.", nameof(key));
        }

        if (!SavesInBackground)
        {
            return Write(fileName, key.ToArray(), entries);
        }

        var keyCopy = key.ToArray();
        var save = new Thread(() => Write(fileName, keyCopy, entries)) { IsBackground = false, Name = "cache save" };
        lock (_saves)
        {
            _saves.Add(save);
        }

        return true;
    }

    private bool Write<T>(string fileName, byte[] key, IReadOnlyList<CachedArray<T>> entries)
        where T : unmanaged
    {
        var path = PathOf(fileName);
        var temp = TemporaryFiles.AnotherNameFor(path);
        try
        {
            Directory.CreateDirectory(Folder);
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var hash = new XxHash128();
                var head = new byte[4 + 4 + KeySize + 4];
                BinaryPrimitives.WriteUInt32LittleEndian(head, Magic);
                BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(4), FormatVersion);
                key.CopyTo(head.AsSpan(8));
                BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(8 + KeySize), entries.Count);
                WriteHashed(file, hash, head);
                var fixedPart = new byte[12];
                foreach (var entry in entries)
                {
                    var name = Encoding.UTF8.GetBytes(entry.Name);
                    BinaryPrimitives.WriteInt32LittleEndian(fixedPart, name.Length);
                    WriteHashed(file, hash, fixedPart.AsSpan(0, 4));
                    WriteHashed(file, hash, name);
                    BinaryPrimitives.WriteInt32LittleEndian(fixedPart, entry.A);
                    BinaryPrimitives.WriteInt32LittleEndian(fixedPart.AsSpan(4), entry.B);
                    BinaryPrimitives.WriteInt32LittleEndian(fixedPart.AsSpan(8), entry.Data.Length * Unsafe.SizeOf<T>());
                    WriteHashed(file, hash, fixedPart);
                }

                foreach (var entry in entries)
                {
                    WriteHashed(file, hash, MemoryMarshal.AsBytes(entry.Data.AsSpan()));
                }

                file.Write(hash.GetCurrentHash());
            }

            AtomicFile.Move(temp, path);
            StartupTimeline.Mark("cache written: " + fileName);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Info($"The cache file '{path}' could not be written ({ex.Message}); the next start generates it again.");
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: a stray temporary file is harmless.
            }

            return false;
        }
    }

    private static bool ReadHashed(FileStream file, XxHash128 hash, Span<byte> into)
    {
        if (file.ReadAtLeast(into, into.Length, throwOnEndOfStream: false) != into.Length)
        {
            return false;
        }

        hash.Append(into);
        return true;
    }

    private static void WriteHashed(FileStream file, XxHash128 hash, ReadOnlySpan<byte> data)
    {
        file.Write(data);
        hash.Append(data);
    }
}
