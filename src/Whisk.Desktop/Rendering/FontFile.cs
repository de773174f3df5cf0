using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;
using System.Text;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// The bytes of one TrueType/OpenType font, mapped from the file for raylib's rasteriser (only the pages in use are
/// resident, which matters for the CJK faces of some 20 MB each, of which a game shows a few glyphs), with the few
/// tables needed to answer "does this face have that character, and how wide is it" without rasterising
/// anything. A face inside a collection (.ttc) is laid out as a face of its own: raylib only reads the first
/// face of a file.
/// </summary>
internal sealed class FontFile
{
    private readonly MappedFontBytes _bytes;
    private readonly int _cmap;
    private readonly int _hmtx;
    private readonly int _metricCount;

    private FontFile(MappedFontBytes bytes, int cmap, int hmtx, int metricCount, int unitsPerEm, int ascender, int descender)
    {
        _bytes = bytes;
        _cmap = cmap;
        _hmtx = hmtx;
        _metricCount = metricCount;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
    }

    /// <summary>Where the face's bytes start (its own table directory first); valid as long as this object lives.</summary>
    public unsafe byte* Pointer => _bytes.Pointer;

    public int Length => _bytes.Length;

    private ReadOnlySpan<byte> Data => _bytes.Span;

    public int UnitsPerEm { get; }

    /// <summary>The horizontal header's ascender and descender, in font units, as raylib sizes glyphs by.</summary>
    public int Ascender { get; }

    public int Descender { get; }

    /// <summary>
    /// Reads <paramref name="path"/>. In a collection the face whose family name contains
    /// <paramref name="preferFamily"/> is taken, else the first. Throws on a file that is not a usable font.
    /// </summary>
    public static FontFile Read(string path, string? preferFamily = null)
    {
        MappedFontBytes bytes;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None))
        {
            if (stream.Length is < 12 or > int.MaxValue)
            {
                throw new InvalidDataException("not a font file");
            }

            bytes = MappedFontBytes.Map(stream);
        }

        try
        {
            return Parse(bytes, preferFamily);
        }
        catch (ArgumentOutOfRangeException)
        {
            bytes.Dispose();
            throw new InvalidDataException("the font's tables run past its end");
        }
        catch (InvalidDataException)
        {
            bytes.Dispose();
            throw;
        }
    }

    private static FontFile Parse(MappedFontBytes bytes, string? preferFamily)
    {
        var data = bytes.Span;
        if (U32(data, 0) == 0x74746366)
        {
            FlattenCollection(data, preferFamily);
        }

        var head = Table(data, 0, "head");
        var hhea = Table(data, 0, "hhea");
        var hmtx = Table(data, 0, "hmtx");
        var cmap = FindCharacterMap(data, Table(data, 0, "cmap"));
        var unitsPerEm = U16(data, head + 18);
        var ascender = (short)U16(data, hhea + 4);
        var descender = (short)U16(data, hhea + 6);
        var metricCount = U16(data, hhea + 34);
        if (unitsPerEm == 0 || ascender - descender <= 0 || metricCount == 0)
        {
            throw new InvalidDataException("the font has no usable metrics");
        }

        return new FontFile(bytes, cmap, hmtx, metricCount, unitsPerEm, ascender, descender);
    }

    /// <summary>The face's glyph for <paramref name="codepoint"/>, 0 when it has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        try
        {
            return U16(Data, _cmap) switch
            {
                4 => codepoint > 0xFFFF ? 0 : Format4(codepoint),
                12 => Groups(codepoint, manyToOne: false),
                13 => Groups(codepoint, manyToOne: true),
                _ => 0,
            };
        }
        catch (ArgumentOutOfRangeException)
        {
            // A damaged map only costs the character; it draws from the next face or as '?'.
            return 0;
        }
    }

    /// <summary>A glyph's advance width in font units.</summary>
    public int AdvanceUnits(int glyph)
    {
        var metric = Math.Min(glyph, _metricCount - 1);
        var at = _hmtx + (4 * metric);
        return at + 2 <= Data.Length ? U16(Data, at) : 0;
    }

    private int Format4(int codepoint)
    {
        var t = _cmap;
        var segCountX2 = U16(Data, t + 6);
        var ends = t + 14;
        var starts = ends + segCountX2 + 2;
        var deltas = starts + segCountX2;
        var rangeOffsets = deltas + segCountX2;

        // The first segment whose end is at or past the character.
        int lo = 0, hi = (segCountX2 / 2) - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (U16(Data, ends + (2 * mid)) < codepoint)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        var start = U16(Data, starts + (2 * lo));
        if (start > codepoint || U16(Data, ends + (2 * lo)) < codepoint)
        {
            return 0;
        }

        var delta = U16(Data, deltas + (2 * lo));
        var rangeOffset = U16(Data, rangeOffsets + (2 * lo));
        if (rangeOffset == 0)
        {
            return (codepoint + delta) & 0xFFFF;
        }

        var glyph = U16(Data, rangeOffsets + (2 * lo) + rangeOffset + (2 * (codepoint - start)));
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private int Groups(int codepoint, bool manyToOne)
    {
        var count = (int)U32(Data, _cmap + 12);
        var groups = _cmap + 16;
        int lo = 0, hi = count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var at = groups + (12 * mid);
            if (codepoint < U32(Data, at))
            {
                hi = mid - 1;
            }
            else if (codepoint > U32(Data, at + 4))
            {
                lo = mid + 1;
            }
            else
            {
                var first = (int)U32(Data, at + 8);
                return manyToOne ? first : first + codepoint - (int)U32(Data, at);
            }
        }

        return 0;
    }

    // The same choice as the rasteriser makes: the last Unicode map in the table, so both agree on the glyph.
    private static int FindCharacterMap(ReadOnlySpan<byte> data, int cmap)
    {
        var count = U16(data, cmap + 2);
        var chosen = -1;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + (8 * i);
            var platform = U16(data, record);
            var encoding = U16(data, record + 2);
            if (platform == 0 || (platform == 3 && encoding is 1 or 10))
            {
                chosen = cmap + (int)U32(data, record + 4);
            }
        }

        if (chosen < 0 || chosen + 16 > data.Length)
        {
            throw new InvalidDataException("the font has no Unicode character map");
        }

        return chosen;
    }

    /// <summary>Copies the chosen face's table directory to the front: table offsets in a collection count from the file's start.</summary>
    private static void FlattenCollection(Span<byte> data, string? preferFamily)
    {
        var faces = (int)U32(data, 8);
        if (faces <= 0 || 12 + (4 * faces) > data.Length)
        {
            throw new InvalidDataException("an empty font collection");
        }

        var chosen = (int)U32(data, 12);
        for (var i = 0; i < faces && preferFamily is not null; i++)
        {
            var directory = (int)U32(data, 12 + (4 * i));
            if (FamilyName(data, directory)?.Contains(preferFamily, StringComparison.Ordinal) == true)
            {
                chosen = directory;
                break;
            }
        }

        var length = 12 + (16 * U16(data, chosen + 4));
        var copy = data.Slice(chosen, length).ToArray();
        for (var t = 0; t < U16(data, chosen + 4); t++)
        {
            if (U32(copy, 12 + (16 * t) + 8) < length)
            {
                throw new InvalidDataException("the collection's tables overlap its header");
            }
        }

        copy.CopyTo(data);
    }

    private static string? FamilyName(ReadOnlySpan<byte> data, int directory)
    {
        int name;
        try
        {
            name = Table(data, directory, "name");
        }
        catch (InvalidDataException)
        {
            return null;
        }

        var count = U16(data, name + 2);
        var strings = name + U16(data, name + 4);
        for (var i = 0; i < count; i++)
        {
            var record = name + 6 + (12 * i);
            if (U16(data, record) == 3 && U16(data, record + 2) == 1 && U16(data, record + 6) == 1)
            {
                var at = strings + U16(data, record + 10);
                var length = U16(data, record + 8);
                return at + length <= data.Length ? Encoding.BigEndianUnicode.GetString(data.Slice(at, length)) : null;
            }
        }

        return null;
    }

    private static int Table(ReadOnlySpan<byte> data, int directory, string tag)
    {
        var wanted = ((uint)tag[0] << 24) | ((uint)tag[1] << 16) | ((uint)tag[2] << 8) | tag[3];
        var count = U16(data, directory + 4);
        for (var i = 0; i < count; i++)
        {
            var record = directory + 12 + (16 * i);
            if (U32(data, record) == wanted)
            {
                var offset = U32(data, record + 8);
                var length = U32(data, record + 12);
                if (offset + length > (uint)data.Length)
                {
                    break;
                }

                return (int)offset;
            }
        }

        throw new InvalidDataException($"the font has no '{tag}' table");
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
