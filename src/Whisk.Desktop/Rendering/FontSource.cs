using Raylib_cs;
using Whisk.Platform.Diagnostics;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// One font file in the chain a face draws from. The file is read the first time a character is looked for in
/// it (the large fallbacks only when some text needs them), and its glyphs are rasterised in one batch, the
/// first time one of them is drawn, into the shared atlas.
/// </summary>
internal sealed class FontSource
{
    private readonly string? _preferFamily;
    private readonly int? _fixedSize;
    private readonly float _emPixels;
    private readonly int? _baseline;
    private readonly Dictionary<int, int> _slots = [];
    private readonly List<int> _pending = [];
    private AtlasGlyph[] _glyphs = new AtlasGlyph[128];
    private int _glyphCount;
    private FontFile? _file;
    private bool _opened;
    private int _rasterSize;
    private float _scale;
    private int _shift;

    private FontSource(string path, string? preferFamily, int? fixedSize, float emPixels, int? baseline)
    {
        Path = path;
        _preferFamily = preferFamily;
        _fixedSize = fixedSize;
        _emPixels = emPixels;
        _baseline = baseline;
    }

    public string Path { get; }

    /// <summary>How many times glyphs of this face have been rasterised; each time covers all that were waiting.</summary>
    public int Batches { get; private set; }

    /// <summary>The em of this face in atlas pixels, once it is open.</summary>
    public float EmPixels => _file is null ? 0f : _rasterSize * (float)_file.UnitsPerEm / (_file.Ascender - _file.Descender);

    /// <summary>Distance from the top of a glyph box to the baseline in atlas pixels, once the face is open.</summary>
    public int BaselinePixels => _file is null ? 0 : (int)(_file.Ascender * _scale) + _shift;

    /// <summary>A face rasterised at <paramref name="size"/> pixels from its ascender to its descender, as raylib sizes fonts.</summary>
    public static FontSource Primary(string path, int size) => new(path, null, size, 0f, null);

    /// <summary>
    /// A face scaled so that its em matches <paramref name="emPixels"/> and with its baseline moved onto
    /// <paramref name="baseline"/>, so its characters sit in a line of the primary face as if they were its own.
    /// </summary>
    public static FontSource Fallback(string path, string? preferFamily, float emPixels, int baseline) =>
        new(path, preferFamily, null, emPixels, baseline);

    /// <summary>Whether this face has a glyph for <paramref name="codepoint"/>; reads the file on first use.</summary>
    public bool Has(int codepoint) => Open() && _file!.GlyphIndex(codepoint) != 0;

    /// <summary>Reserves a slot for a glyph this face has; its advance is known at once, its bitmap once drawn.</summary>
    public int Request(int codepoint)
    {
        if (_slots.TryGetValue(codepoint, out var slot))
        {
            return slot;
        }

        if (_glyphCount == _glyphs.Length)
        {
            Array.Resize(ref _glyphs, _glyphs.Length * 2);
        }

        slot = _glyphCount++;

        // The same truncation as raylib applies to the advances it reports, so widths match the old atlas.
        var advance = (int)(_file!.AdvanceUnits(_file.GlyphIndex(codepoint)) * _scale);
        _glyphs[slot] = new AtlasGlyph { Advance = advance, Page = -1 };
        _slots[codepoint] = slot;
        _pending.Add(codepoint);
        return slot;
    }

    public ref readonly AtlasGlyph Glyph(int slot) => ref _glyphs[slot];

    /// <summary>Rasterises every glyph requested since the last call and adds the bitmaps to <paramref name="atlas"/>.</summary>
    public void Rasterize(GlyphAtlas atlas)
    {
        if (_pending.Count == 0)
        {
            return;
        }

        var codepoints = _pending.ToArray();
        _pending.Clear();
        Batches++;
        unsafe
        {
            GlyphInfo* infos;
            fixed (int* wanted = codepoints)
            {
                infos = Raylib.LoadFontData(_file!.Pointer, _file.Length, _rasterSize, wanted, codepoints.Length, FontType.Default);
            }

            if (infos == null)
            {
                Log.Warning($"Fonts: raylib could not rasterise {Path}; {codepoints.Length} characters from it stay blank");
            }
            else
            {
                try
                {
                    for (var i = 0; i < codepoints.Length; i++)
                    {
                        Place(atlas, infos[i]);
                    }
                }
                finally
                {
                    Raylib.UnloadFontData(infos, codepoints.Length);
                }
            }
        }

        // Whatever did not come back (no outline, a failure) is settled as blank rather than tried every frame.
        foreach (var codepoint in codepoints)
        {
            _glyphs[_slots[codepoint]].Ready = true;
        }

        atlas.Commit();
    }

    private void Place(GlyphAtlas atlas, GlyphInfo info)
    {
        if (!_slots.TryGetValue(info.Value, out var slot))
        {
            return;
        }

        ref var glyph = ref _glyphs[slot];
        glyph.Ready = true;
        if (!HasInk(info.Image) || !atlas.TryAdd(info.Image, out var page, out var area))
        {
            return;
        }

        glyph.Page = page;
        glyph.Area = area;
        glyph.OffsetX = info.OffsetX;
        glyph.Top = info.OffsetY + _shift;
    }

    private static bool HasInk(Image image)
    {
        if (image.Width <= 0 || image.Height <= 0)
        {
            return false;
        }

        unsafe
        {
            if (image.Data == null)
            {
                return false;
            }

            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height).IndexOfAnyExcept((byte)0) >= 0;
        }
    }

    private bool Open()
    {
        if (_opened)
        {
            return _file is not null;
        }

        _opened = true;
        try
        {
            _file = FontFile.Read(Path, _preferFamily);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"Fonts: cannot use {Path} ({ex.Message}); the characters only it has draw as '?'");
            return false;
        }

        var height = _file.Ascender - _file.Descender;
        _rasterSize = _fixedSize ?? Math.Max(1, (int)MathF.Round(_emPixels * height / _file.UnitsPerEm));
        _scale = (float)_rasterSize / height;
        _shift = _baseline is { } baseline ? baseline - (int)(_file.Ascender * _scale) : 0;
        return true;
    }
}
