/*
 * Measures text by parsing a TrueType file's big-endian tables directly. The constructor finds the
 * tables, keeps the metric positions and fills the character-to-glyph dictionary once; Width then
 * only looks up glyphs and sums their advances. Regular and Bold are loaded through FontBundle
 * when the type initializes, so a font that fails to load surfaces as a type initialization error.
 */
using System.Buffers.Binary;
using MatchStack.Desktop;

namespace MatchStack.Tests.Fixtures;

/// <summary>
/// The widths of text in the game's own font, read from its file without the native library: each character's
/// advance from the font's character map and horizontal metrics, as the window adds them up (no kerning).
/// </summary>
public sealed class FontAdvances
{
    private readonly byte[] _ttf;
    private readonly int _unitsPerEm;
    private readonly int _metrics;
    private readonly int _hmtx;
    private readonly Dictionary<int, int> _glyphs = new();

    private FontAdvances(byte[] ttf)
    {
        // Must be set first, because U16 and U32 read through it.
        _ttf = ttf;
        var tables = new Dictionary<string, int>();
        var count = U16(4);
        for (var i = 0; i < count; i++)
        {
            // Table records follow a 12-byte header, 16 bytes each: the tag comes first and the
            // table's file offset at byte 8.
            var record = 12 + (i * 16);
            tables[System.Text.Encoding.ASCII.GetString(ttf, record, 4)] = (int)U32(record + 8);
        }

        _unitsPerEm = U16(tables["head"] + 18);
        _metrics = U16(tables["hhea"] + 34);
        _hmtx = tables["hmtx"];
        ReadCharacterMap(tables["cmap"]);
    }

    public static FontAdvances Regular { get; } = Load("/Assets/Inter-Regular.ttf");

    public static FontAdvances Bold { get; } = Load("/Assets/Inter-Bold.ttf");

    /// <summary>The width of a line at a font size, in the size's units.</summary>
    public float Width(string text, float size)
    {
        var units = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            // An unmapped character takes the advance of '?', or of glyph 0 if that is unmapped
            // too.
            var glyph = _glyphs.GetValueOrDefault(rune.Value, _glyphs.GetValueOrDefault('?'));
            // Glyphs past the last full metric share its advance, hence the clamp; each entry is 4
            // bytes, advance first.
            units += U16(_hmtx + (Math.Min(glyph, _metrics - 1) * 4));
        }

        return units * size / _unitsPerEm;
    }

    private static FontAdvances Load(string path) =>
        new(FontBundle.TryLoad(path, out var problem) ?? throw new InvalidOperationException("The font is not there: " + problem));

    private void ReadCharacterMap(int cmap)
    {
        var count = U16(cmap + 2);
        int? format4 = null, format12 = null;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + (i * 8);
            var (platform, encoding, at) = (U16(record), U16(record + 2), cmap + (int)U32(record + 4));
            if (platform == 3 && encoding == 10 && U16(at) == 12)
            {
                format12 = at;
            }
            else if (platform == 3 && encoding == 1 && U16(at) == 4)
            {
                format4 = at;
            }
        }

        // Format 12 wins when present, since it also reaches characters above 0xFFFF, which format
        // 4 cannot.
        if (format12 is { } groups)
        {
            var n = (int)U32(groups + 12);
            for (var g = 0; g < n; g++)
            {
                var at = groups + 16 + (g * 12);
                var (first, last, glyph) = ((int)U32(at), (int)U32(at + 4), (int)U32(at + 8));
                for (var c = first; c <= last && c < 0x30000; c++)
                {
                    _glyphs[c] = glyph + (c - first);
                }
            }

            return;
        }

        var table = format4 ?? throw new InvalidOperationException("The font has no Unicode character map.");
        var segments = U16(table + 6) / 2;
        var ends = table + 14;
        // The extra 2 bytes skip the padding word between the end and start arrays.
        var starts = ends + (segments * 2) + 2;
        var deltas = starts + (segments * 2);
        var offsets = deltas + (segments * 2);
        for (var s = 0; s < segments; s++)
        {
            var (start, end) = (U16(starts + (s * 2)), U16(ends + (s * 2)));
            var delta = (short)U16(deltas + (s * 2));
            var offset = U16(offsets + (s * 2));
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                // With offset 0 the delta alone maps the character, modulo 65536: 65 with delta
                // -29 gives glyph 36. Otherwise the offset counts bytes from its own entry's
                // position into a glyph array.
                var glyph = offset == 0 ? (c + delta) & 0xFFFF : U16(offsets + (s * 2) + offset + ((c - start) * 2));
                // Glyph 0 means missing, so it must not be shifted by the delta.
                if (offset != 0 && glyph != 0)
                {
                    glyph = (glyph + delta) & 0xFFFF;
                }

                _glyphs[c] = glyph;
            }
        }
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_ttf.AsSpan(at));

    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_ttf.AsSpan(at));
}
