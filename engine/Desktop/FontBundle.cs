using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text;

namespace MatchStack.Desktop;

/// <summary>
/// Reads font files out of the font package's assembly, which travels as a resource of this one. The assembly is
/// only parsed as data (never loaded): its manifest resource "!AvaloniaResources" is an index of
/// (path, offset, size) entries followed by the files' bytes.
/// </summary>
public static class FontBundle
{
    private const string BundleResourceName = "MatchStack.Desktop.FontBundle.dll";
    private const string FontResourceName = "!AvaloniaResources";

    /// <summary>The TTF bytes of a file in the bundled package (such as "/Assets/Inter-Regular.ttf"), or null with a reason.</summary>
    public static unsafe byte[]? TryLoad(string path, out string? problem)
    {
        using var stream = typeof(FontBundle).Assembly.GetManifestResourceStream(BundleResourceName);
        if (stream is null)
        {
            problem = "the font package was not built into the desktop backend";
            return null;
        }

        // A resource of a loaded assembly is already in memory: read it where it lies rather than copy it.
        if (stream is UnmanagedMemoryStream mapped)
        {
            return Extract(mapped.PositionPointer, checked((int)mapped.Length), path, out problem);
        }

        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return TryExtract(bytes, path, out problem);
    }

    /// <summary>Extracts one file from an assembly image that carries the resource bundle.</summary>
    public static unsafe byte[]? TryExtract(byte[] assemblyImage, string path, out string? problem)
    {
        fixed (byte* image = assemblyImage)
        {
            return Extract(image, assemblyImage.Length, path, out problem);
        }
    }

    private static unsafe byte[]? Extract(byte* image, int size, string path, out string? problem)
    {
        try
        {
            var bundle = FindManifestResource(image, size, FontResourceName);
            if (bundle.Length == 0)
            {
                problem = "the font package holds no resource bundle";
                return null;
            }

            return ReadBundleEntry(bundle, path, out problem);
        }
        catch (Exception ex) when (ex is BadImageFormatException or InvalidOperationException or EndOfStreamException or ArgumentException)
        {
            problem = "the font package is damaged: " + ex.Message;
            return null;
        }
    }

    private static unsafe ReadOnlySpan<byte> FindManifestResource(byte* image, int size, string name)
    {
        using var pe = new PEReader(image, size);
        var md = pe.GetMetadataReader();
        var directory = pe.PEHeaders.CorHeader?.ResourcesDirectory ?? default;
        foreach (var handle in md.ManifestResources)
        {
            var resource = md.GetManifestResource(handle);
            if (!resource.Implementation.IsNil || md.GetString(resource.Name) != name)
            {
                continue;
            }

            var block = pe.GetSectionData(directory.RelativeVirtualAddress);
            var reader = block.GetReader();
            reader.Offset = checked((int)resource.Offset);
            var length = reader.ReadInt32();
            if (length < 0 || length > reader.RemainingBytes)
            {
                throw new BadImageFormatException("resource length out of range");
            }

            // The section data points into the image, which outlives the reader.
            return new ReadOnlySpan<byte>(reader.CurrentPointer, length);
        }

        return default;
    }

    private static unsafe byte[]? ReadBundleEntry(ReadOnlySpan<byte> bundle, string path, out string? problem)
    {
        fixed (byte* start = bundle)
        {
            using var stream = new UnmanagedMemoryStream(start, bundle.Length);
            return ReadBundleEntry(stream, bundle, path, out problem);
        }
    }

    private static byte[]? ReadBundleEntry(Stream index, ReadOnlySpan<byte> bundle, string path, out string? problem)
    {
        using var reader = new BinaryReader(index, Encoding.UTF8);
        var indexLength = reader.ReadInt32();
        var dataStart = 4L + indexLength;
        if (indexLength < 8 || dataStart > bundle.Length)
        {
            problem = "the font package's resource index is out of range";
            return null;
        }

        reader.ReadInt32(); // index format version
        var count = reader.ReadInt32();
        for (var i = 0; i < count && reader.BaseStream.Position < dataStart; i++)
        {
            var entryPath = reader.ReadString();
            var offset = reader.ReadInt32();
            var size = reader.ReadInt32();
            if (!string.Equals(entryPath, path, StringComparison.Ordinal))
            {
                continue;
            }

            if (offset < 0 || size <= 0 || dataStart + offset + size > bundle.Length)
            {
                problem = $"the font package's entry {path} is out of range";
                return null;
            }

            problem = null;
            return bundle.Slice((int)(dataStart + offset), size).ToArray();
        }

        problem = $"the font package has no {path}";
        return null;
    }
}
