/*
 * Exercises the cache of generated content in a temporary folder, first with small hand-made
 * entries and then through `GameArt`, `SoundBank` and the whole content build. The usual path is a
 * save through one cache object and a load through a new one, so a result has to come from the
 * disk. Damage is made by editing the saved bytes, after which a load must give null and a
 * generator must draw and store again. Background saves are tested apart, since they are held back
 * until the build or `WaitForSaves` lets them go.
 */
using MatchStack.Content.Art;
using MatchStack.Content.Audio;
using MatchStack.Content;
using MatchStack.Content.Caching;
using MatchStack.Content.Loading;
using MatchStack.Tests.Fixtures;

namespace MatchStack.Tests.Content;

/// <summary>
/// The on-disk cache of generated pictures and sounds: what is stored comes back, and a stale, truncated or damaged
/// file is never trusted: it reads as missing, and the generator draws again and replaces it.
/// </summary>
public sealed class GeneratedCacheTests : IDisposable
{
    /// <summary>
    /// The key most tests save and load under. `Keys_change_with_every_input` builds it again from
    /// the same arguments, so a change here must be made there too.
    /// </summary>
    private static readonly byte[] Key = GeneratedCache.KeyOf("test", 1, [typeof(GeneratedCacheTests)], ["a", "b"]);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets an empty
    /// folder of its own and cases cannot read one another's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "matchstack-tests", "cache-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Makes a new cache at each use. A load therefore cannot be answered from the memory of the
    /// object that saved, and the work of the constructor runs again each time.
    /// </summary>
    private GeneratedCache Cache => new(_folder);

    /// <summary>
    /// A test that wrote nothing may have no folder, hence the check. The test that puts a file at
    /// this path removes it itself, because `Directory.Exists` is false for a file.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void Stored_entries_come_back_under_their_key_only()
    {
        // The entries cover the edges of the format: data with no bytes, a zero and a negative
        // number, and a name whose characters take more than one byte in UTF-8.
        CachedArray<byte>[] entries = [new("first", 2, 1, [1, 2, 3, 4, 5, 6, 7, 8]), new("second", 0, 7, []), new("ünïcode", -3, 9, [42])];
        Assert.True(Cache.Save("blobs.bin", Key, entries));

        var loaded = Cache.TryLoad<byte>("blobs.bin", Key);

        Assert.NotNull(loaded);
        // The data is compared as hex text because arrays inside a tuple compare by reference, and
        // loaded arrays are other objects.
        Assert.Equal(entries.Select(e => (e.Name, e.A, e.B, Convert.ToHexString(e.Data))), loaded.Select(e => (e.Name, e.A, e.B, Convert.ToHexString(e.Data))));
        // Only the version differs from `Key`, 2 instead of 1, and that alone must make the
        // finished file read as missing.
        Assert.Null(Cache.TryLoad<byte>("blobs.bin", GeneratedCache.KeyOf("test", 2, [typeof(GeneratedCacheTests)], ["a", "b"])));
        Assert.Null(Cache.TryLoad<byte>("missing.bin", Key));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void A_start_removes_what_a_killed_start_left_half_written()
    {
        // Process 2,000,000,000 never ran: its temporary file is a kill's leftover. The finished file stays.
        Assert.True(Cache.Save("art.bin", Key, [new CachedArray<byte>("a", 1, 1, [1, 2, 3])]));
        // The name is built as the cache file's name, a process number, 32 hex digits and `.tmp`.
        // The process number is what marks the file as a leftover.
        var leftover = Path.Combine(_folder, "art.bin.2000000000.0123456789abcdef0123456789abcdef.tmp");
        File.WriteAllBytes(leftover, new byte[4096]);

        // Reading the property constructs the cache, and that construction does the clean-up. The
        // leftover is checked before any load, so a removal during loading would not pass.
        var cache = Cache;

        Assert.False(File.Exists(leftover));
        Assert.NotNull(cache.TryLoad<byte>("art.bin", Key));
    }

    // Samples are stored and read back as their bytes, with no copy on either side; the file is the one the byte
    // entries make, and a blob that is not a whole number of samples is not trusted.
    [Fact]
    public void Float_arrays_come_back_as_stored_and_read_as_their_bytes()
    {
        // `float.Epsilon` is the smallest positive float, so it shows a loss of bits that rounder
        // numbers would hide. The second entry covers an array with no samples.
        CachedArray<float>[] entries = [new("tone", 44100, 3, [0.5f, -1f, float.Epsilon]), new("silence", 44100, 0, [])];
        Assert.True(Cache.Save("sounds.bin", Key, entries));

        var floats = Cache.TryLoad<float>("sounds.bin", Key);
        var bytes = Cache.TryLoad<byte>("sounds.bin", Key);

        Assert.NotNull(floats);
        Assert.Equal(entries.Select(e => (e.Name, e.A, e.B, string.Join(",", e.Data))), floats.Select(e => (e.Name, e.A, e.B, string.Join(",", e.Data))));
        Assert.NotNull(bytes);
        Assert.Equal(Convert.ToHexString(System.Runtime.InteropServices.MemoryMarshal.AsBytes(entries[0].Data.AsSpan())), Convert.ToHexString(bytes[0].Data));

        // A float takes four bytes and six bytes make one and a half. The file itself is sound, as
        // the byte load below shows, so it is the element type that refuses it.
        Assert.True(Cache.Save("odd.bin", Key, [new CachedArray<byte>("odd", 44100, 1, [1, 2, 3, 4, 5, 6])]));
        Assert.Null(Cache.TryLoad<float>("odd.bin", Key));
        Assert.NotNull(Cache.TryLoad<byte>("odd.bin", Key));
    }

    [Fact]
    public void Keys_change_with_every_input()
    {
        // Each key after the first changes one argument. The last has the same letters in one
        // string instead of two, so it fails if the strings are joined without marking where each
        // ends.
        byte[][] keys =
        [
            Key,
            GeneratedCache.KeyOf("other", 1, [typeof(GeneratedCacheTests)], ["a", "b"]),
            GeneratedCache.KeyOf("test", 2, [typeof(GeneratedCacheTests)], ["a", "b"]),
            GeneratedCache.KeyOf("test", 1, [typeof(GameArt)], ["a", "b"]),
            GeneratedCache.KeyOf("test", 1, [typeof(GeneratedCacheTests)], ["a", "c"]),
            GeneratedCache.KeyOf("test", 1, [typeof(GeneratedCacheTests)], ["ab"]),
        ];

        Assert.Equal(keys.Length, keys.Select(Convert.ToHexString).Distinct().Count());
        // The same inputs must give the same key again, otherwise no later start could find its
        // files.
        Assert.Equal(Convert.ToHexString(Key), Convert.ToHexString(GeneratedCache.KeyOf("test", 1, [typeof(GeneratedCacheTests)], ["a", "b"])));
    }

    public static TheoryData<string> Damages() => new(["truncated", "one payload byte flipped", "one name byte flipped", "checksum flipped", "bytes appended", "empty", "count too large", "other format"]);

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_reads_as_missing(string damage)
    {
        // One entry with 64 bytes of data, large enough that the offsets counted from the end
        // below land inside the data.
        Assert.True(Cache.Save("blobs.bin", Key, [new CachedArray<byte>("first", 4, 4, Enumerable.Range(0, 64).Select(i => (byte)i).ToArray())]));
        var path = Cache.PathOf("blobs.bin");
        var bytes = File.ReadAllBytes(path);
        // The count follows the first 24 bytes, and the name starts eight bytes after the count,
        // at 32. These offsets repeat the file's layout by hand, so a change of layout must be
        // followed here or the flips hit another field.
        const int CountAt = 4 + 4 + 16;
        const int NameAt = CountAt + 4 + 4;
        // The payload flip skips the last 16 bytes and goes ten further back, into the data, while
        // the checksum flip takes the very last byte. Flipping the fourth byte of the count turns
        // a little-endian 1 into 0x5A000001, about 1.5 billion entries, which must be refused.
        bytes = damage switch
        {
            "truncated" => bytes[..^20],
            "one payload byte flipped" => Flip(bytes, bytes.Length - 16 - 10),
            "one name byte flipped" => Flip(bytes, NameAt),
            "checksum flipped" => Flip(bytes, bytes.Length - 1),
            "bytes appended" => [.. bytes, 0, 0, 0, 0],
            "empty" => [],
            "count too large" => Flip(bytes, CountAt + 3),
            "other format" => Flip(bytes, 4),
            _ => throw new ArgumentException(damage),
        };
        File.WriteAllBytes(path, bytes);

        Assert.Null(Cache.TryLoad<byte>("blobs.bin", Key));
    }

    [Theory]
    [MemberData(nameof(OddFile.Kinds), MemberType = typeof(OddFile))]
    public void A_pipe_a_device_or_a_giant_in_place_of_a_cache_file_reads_as_missing_at_once(string kind)
    {
        // Where this kind of file cannot be made, the case ends here and passes without checking
        // anything.
        if (!OddFile.Make(kind, Cache.PathOf("blobs.bin")))
        {
            return;
        }

        Assert.Null(OddFile.Within(() => Cache.TryLoad<byte>("blobs.bin", Key)));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_leaves_the_game_without_a_cache()
    {
        // The parent folder is made first so that a plain file can take the exact path of the
        // cache folder. No cache file can then be created below it.
        Directory.CreateDirectory(Path.GetDirectoryName(_folder)!);
        File.WriteAllText(_folder, "a file where the folder should be");
        try
        {
            using var log = MatchStack.Engine.Diagnostics.Log.Capture();
            Assert.False(Cache.Save("blobs.bin", Key, [new CachedArray<byte>("first", 1, 1, [1])]));
            Assert.Null(Cache.TryLoad<byte>("blobs.bin", Key));
        }
        finally
        {
            // `Dispose` looks for a directory and would leave this file behind.
            File.Delete(_folder);
        }
    }

    [Fact]
    public void The_pictures_are_read_back_from_the_cache_and_a_damaged_or_stale_file_is_drawn_again()
    {
        var path = Cache.PathOf(GameArt.CacheFile);
        // The folder is empty, so this call draws the pictures and saves them. Its pictures, file
        // bytes and write time are the reference for the steps below.
        var drawn = GameArt.Create(Cache);
        var stored = File.ReadAllBytes(path);
        var written = File.GetLastWriteTimeUtc(path);

        // A hit: the same pictures, and the file is left as it was.
        Assert.False(drawn.ReadFromCache);
        var hit = GameArt.Create(Cache);
        Assert.True(hit.ReadFromCache);
        AssertSamePictures(drawn, hit);
        Assert.Equal(written, File.GetLastWriteTimeUtc(path));

        // Damaged in the middle of a picture: drawn again, and the file is whole again.
        File.WriteAllBytes(path, Flip(stored, stored.Length / 2));
        // The save after drawing must give the same bytes as the first one, so drawing and file
        // layout both have to be deterministic for the comparison with `stored` to hold.
        var redrawn = GameArt.Create(Cache);
        Assert.False(redrawn.ReadFromCache);
        AssertSamePictures(drawn, redrawn);
        Assert.Equal(stored, File.ReadAllBytes(path));

        // Stale: a file made under another key (another build) is replaced by this build's pictures.
        Assert.True(Cache.Save(GameArt.CacheFile, Key, [new CachedArray<byte>("face_circle", 1, 1, [1, 2, 3, 4])]));
        // The file just saved is whole but carries the test's key, so the key is the reason it is
        // refused. Without that check the art would hold a single picture of one pixel.
        AssertSamePictures(drawn, GameArt.Create(Cache));
        Assert.Equal(stored, File.ReadAllBytes(path));
    }

    [Fact]
    public void The_sounds_are_read_back_from_the_cache_unchanged()
    {
        var made = SoundBank.Create(Cache);
        var read = SoundBank.Create(Cache);
        Assert.False(made.ReadFromCache);
        Assert.True(read.ReadFromCache);
        // The music is appended to the effects under a name of its own, so one comparison covers
        // the names, sample rates and samples of both.
        var played = made.Effects.Append(("music", made.Music)).ToList();
        var back = read.Effects.Append(("music", read.Music)).ToList();

        Assert.Equal(played.Select(p => (p.Item1, p.Item2.Name, p.Item2.SampleRate)), back.Select(p => (p.Item1, p.Item2.Name, p.Item2.SampleRate)));
        Assert.All(played.Zip(back), pair => Assert.Equal(pair.First.Item2.Samples, pair.Second.Item2.Samples));
        // Rules out that the second bank simply hands back the first one's clip, which would make
        // the equal samples above prove nothing.
        Assert.NotSame(made.Music, read.Music);
    }

    // The window's start writes the cache beside itself: nothing is written while the content is still being made,
    // the build starts the files once it is done, and the next start reads them.
    [Fact]
    public void Saves_in_the_background_leave_the_same_files_for_the_next_start()
    {
        var background = new GeneratedCache(_folder) { SavesInBackground = true };
        var drawn = GameArt.Create(background);
        var made = SoundBank.Create(background);
        Assert.False(File.Exists(background.PathOf(GameArt.CacheFile)));
        Assert.False(File.Exists(background.PathOf(SoundBank.CacheFile)));
        // No build runs in this test, so this call has to let the held saves go as well as wait
        // for them. The files can be read only after it returns.
        background.WaitForSaves();

        var art = GameArt.Create(Cache);
        var sounds = SoundBank.Create(Cache);
        Assert.False(drawn.ReadFromCache);
        Assert.False(made.ReadFromCache);
        Assert.True(art.ReadFromCache);
        Assert.True(sounds.ReadFromCache);
        AssertSamePictures(drawn, art);
        Assert.Equal(made.Music.Samples, sounds.Music.Samples);
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void Building_the_game_starts_its_saves_when_it_is_done()
    {
        var background = new GeneratedCache(_folder) { SavesInBackground = true };
        var built = GameContent.Build(ContentLoader.DefaultFolder, background);
        Assert.Empty(built.Errors);

        // Started by the build: they finish on their own, without a call that starts them.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // Polls every ten milliseconds for up to 30 seconds until both files exist. Calling
        // `WaitForSaves` before this loop would spoil the test, since it can start the saves
        // itself and hide a build that did not.
        while ((!File.Exists(Cache.PathOf(GameArt.CacheFile)) || !File.Exists(Cache.PathOf(SoundBank.CacheFile))) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
        }

        background.WaitForSaves();
        Assert.True(DateTime.UtcNow < deadline, "the build did not start its saves");
        Assert.True(GameArt.Create(Cache).ReadFromCache);
        Assert.True(SoundBank.Create(Cache).ReadFromCache);
    }

    /// <summary>
    /// Null, empty and relative values all fall back to `.cache` in the user's folder. Only the
    /// absolute path is used, with the game's folder added to it.
    /// </summary>
    public static TheoryData<string?, string> CacheHomes() => new()
    {
        { null, Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache", "MatchStack") },
        { "", Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache", "MatchStack") },
        { "relative/cache", Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache", "MatchStack") },
        { "/var/tmp/xdg", "/var/tmp/xdg/MatchStack" },
    };

    [Theory]
    [MemberData(nameof(CacheHomes))]
    public void On_Linux_the_cache_follows_XDG_CACHE_HOME_when_it_is_absolute(string? xdg, string expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // the XDG folders are a Linux convention
        }

        // The lookup is passed in as a function, so the test sets the variable without touching
        // the environment of the process, which other tests share.
        Assert.Equal(expected, GeneratedCache.DefaultFolder(name => name == "XDG_CACHE_HOME" ? xdg : null));
    }

    /// <summary>
    /// Works on a copy, so a caller such as the picture test can still compare with the undamaged
    /// bytes. The mask is not zero, so the byte at `at` is sure to change.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = bytes.ToArray();
        copy[at] ^= 0x5A;
        return copy;
    }

    private static void AssertSamePictures(GameArt expected, GameArt actual)
    {
        // Names are sorted by ordinal value first, so the order in which each set lists its
        // sprites does not matter, only which names it has.
        Assert.Equal(expected.SpriteNames.Order(StringComparer.Ordinal), actual.SpriteNames.Order(StringComparer.Ordinal));
        foreach (var name in expected.SpriteNames)
        {
            var (a, b) = (expected[name].Texture!, actual[name].Texture!);
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            // Compares whole pixel arrays in one go and names the sprite that differs, instead of
            // printing the arrays.
            Assert.True(a.Pixels.AsSpan().SequenceEqual(b.Pixels), name + " differs");
        }
    }
}
