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
    public static byte[]? TryLoad(string path, out string? problem)
    {
        using var stream = typeof(FontBundle).Assembly.GetManifestResourceStream(BundleResourceName);
        if (stream is null)
        {
            problem = "the font package was not built into the desktop backend";
            return null;
        }

        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return TryExtract(bytes, path, out problem);
    }

    /// <summary>Extracts one file from an assembly image that carries the resource bundle.</summary>
    public static byte[]? TryExtract(byte[] assemblyImage, string path, out string? problem)
    {
        try
        {
            var bundle = ReadManifestResource(assemblyImage, FontResourceName);
            if (bundle is null)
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

    private static byte[]? ReadManifestResource(byte[] image, string name)
    {
        using var pe = new PEReader(new MemoryStream(image, writable: false));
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

            return reader.ReadBytes(length);
        }

        return null;
    }

    private static byte[]? ReadBundleEntry(byte[] bundle, string path, out string? problem)
    {
        using var reader = new BinaryReader(new MemoryStream(bundle, writable: false), Encoding.UTF8);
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
            return bundle.AsSpan((int)(dataStart + offset), size).ToArray();
        }

        problem = $"the font package has no {path}";
        return null;
    }
}
