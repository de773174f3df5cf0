using System.Runtime.InteropServices;
using Raylib_cs;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// Textures the rasterised glyphs of every face live in, filled a glyph at a time as characters first appear.
/// A full page is never rebuilt: the next glyph opens a new page, so a chat full of new characters only ever
/// uploads the glyphs it adds.
/// </summary>
internal sealed class GlyphAtlas
{
    /// <summary>Transparent border around each glyph so filtering never picks up a neighbour.</summary>
    public const int Padding = 4;

    private const int PageSize = 1024;

    // Rows are rounded up to this height so glyphs of near sizes share them.
    private const int RowStep = 8;

    private readonly List<Texture2D> _pages = [];

    // Pages hold the coverage alone, one byte a texel, read as white with it as alpha; where the GL cannot be
    // told so, white and coverage are both stored, twice the memory (two pages of 1024² with their mip levels are
    // about 4 MB against 8 on a software renderer).
    private bool _alphaOnly = true;
    private readonly List<Row> _rows = [];
    private int _nextRowY;
    private byte[] _scratch = [];

    // The first page whose mip levels are behind its glyphs.
    private int _staleFrom = int.MaxValue;

    public Texture2D Page(int index) => _pages[index];

    public int PageCount => _pages.Count;

    /// <summary>
    /// Copies a grayscale glyph bitmap into the atlas and tells the page and the bitmap's place in it; false for a
    /// glyph too large for a page, which is then left out rather than failing the frame.
    /// </summary>
    public bool TryAdd(Image glyph, out int page, out Rectangle area)
    {
        // Cells start on multiples of four so the first mip levels average whole texel blocks of one glyph
        // and do not smear it sideways.
        var width = (glyph.Width + (2 * Padding) + 3) & ~3;
        var height = glyph.Height + (2 * Padding);
        if (width > PageSize || height > PageSize)
        {
            (page, area) = (-1, default);
            return false;
        }

        var (x, y) = Place(width, height);
        page = _pages.Count - 1;
        area = new Rectangle(x + Padding, y + Padding, glyph.Width, glyph.Height);
        Upload(_pages[page], glyph, area);
        _staleFrom = Math.Min(_staleFrom, page);
        return true;
    }

    /// <summary>Brings the pages' smaller mip levels up to date after glyphs were added.</summary>
    public void Commit()
    {
        for (var i = _staleFrom; i < _pages.Count; i++)
        {
            var page = _pages[i];
            unsafe
            {
                Raylib.GenTextureMipmaps(&page);
            }

            Raylib.SetTextureFilter(page, TextureFilter.Trilinear);
            _pages[i] = page;
        }

        _staleFrom = int.MaxValue;
    }

    public void Unload()
    {
        foreach (var page in _pages)
        {
            Raylib.UnloadTexture(page);
        }

        _pages.Clear();
        _rows.Clear();
    }

    private (int X, int Y) Place(int width, int height)
    {
        if (_pages.Count > 0)
        {
            foreach (var row in _rows)
            {
                if (row.Height >= height && row.Height - height < 3 * RowStep && row.X + width <= PageSize)
                {
                    var x = row.X;
                    row.X += width;
                    return (x, row.Y);
                }
            }

            var rowHeight = Math.Min(PageSize, (height + RowStep - 1) / RowStep * RowStep);
            if (_nextRowY + rowHeight <= PageSize)
            {
                var y = _nextRowY;
                _nextRowY += rowHeight;
                _rows.Add(new Row { Y = y, Height = rowHeight, X = width });
                return (0, y);
            }
        }

        _pages.Add(NewPage());
        _rows.Clear();
        _nextRowY = 0;
        return Place(width, height);
    }

    private void Upload(Texture2D page, Image glyph, Rectangle area)
    {
        // The atlas reads as white with the glyph's coverage as alpha, as raylib's own font atlases do, so tinting
        // gives the text its colour and edges never darken towards black.
        var pixels = glyph.Width * glyph.Height;
        unsafe
        {
            var source = new ReadOnlySpan<byte>(glyph.Data, pixels);
            if (_alphaOnly)
            {
                Raylib.UpdateTextureRec(page, area, glyph.Data);
                return;
            }

            if (_scratch.Length < pixels * 2)
            {
                _scratch = new byte[pixels * 2];
            }

            for (var i = 0; i < pixels; i++)
            {
                _scratch[2 * i] = 255;
                _scratch[(2 * i) + 1] = source[i];
            }

            fixed (byte* data = _scratch)
            {
                Raylib.UpdateTextureRec(page, area, data);
            }
        }
    }

    private Texture2D NewPage()
    {
        if (_alphaOnly)
        {
            var page = LoadPage(PixelFormat.UncompressedGrayscale);
            if (GlTexture.ReadAsWhiteWithAlpha(page.Id))
            {
                return page;
            }

            Raylib.UnloadTexture(page);
            _alphaOnly = false;
        }

        return LoadPage(PixelFormat.UncompressedGrayAlpha);
    }

    /// <summary>A blank page: transparent white.</summary>
    private static Texture2D LoadPage(PixelFormat format)
    {
        unsafe
        {
            var texels = PageSize * PageSize;
            var bytes = format == PixelFormat.UncompressedGrayscale ? texels : texels * 2;
            var data = NativeMemory.AllocZeroed((nuint)bytes);
            try
            {
                if (format == PixelFormat.UncompressedGrayAlpha)
                {
                    new Span<ushort>(data, texels).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
                }

                var image = new Image
                {
                    Data = data,
                    Width = PageSize,
                    Height = PageSize,
                    Mipmaps = 1,
                    Format = format,
                };
                var texture = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                return texture;
            }
            finally
            {
                NativeMemory.Free(data);
            }
        }
    }

    private sealed class Row
    {
        public int Y { get; init; }

        public int Height { get; init; }

        public int X { get; set; }
    }
}
