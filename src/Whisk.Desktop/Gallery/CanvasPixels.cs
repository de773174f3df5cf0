using System.Runtime.InteropServices;
using Raylib_cs;

namespace Whisk.Desktop.Gallery;

/// <summary>A canvas area copied out of a raylib image once, so many comparisons do not go through native calls per pixel.</summary>
internal sealed class CanvasPixels
{
    private readonly byte[] _rgba;

    private CanvasPixels(byte[] rgba, int width, int height)
    {
        _rgba = rgba;
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Copies <paramref name="area"/> of <paramref name="image"/> (any format) as 8-bit RGBA.</summary>
    public static CanvasPixels From(Image image, Rectangle area)
    {
        var part = Raylib.ImageFromImage(image, area);
        try
        {
            Raylib.ImageFormat(ref part, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[part.Width * part.Height * 4];
            unsafe
            {
                Marshal.Copy((IntPtr)part.Data, bytes, 0, bytes.Length);
            }

            return new CanvasPixels(bytes, part.Width, part.Height);
        }
        finally
        {
            Raylib.UnloadImage(part);
        }
    }

    /// <summary>
    /// The share of pixels (every other one each way) where some colour channel differs by more than
    /// <paramref name="tolerance"/> out of 255.
    /// </summary>
    public float ShareDifferent(CanvasPixels other, int tolerance)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Width != Width || other.Height != Height)
        {
            throw new ArgumentException("The areas differ in size.", nameof(other));
        }

        var differing = 0;
        var total = 0;
        for (var y = 0; y < Height; y += 2)
        {
            for (var x = 0; x < Width; x += 2)
            {
                var i = ((y * Width) + x) * 4;
                total++;
                if (Math.Abs(_rgba[i] - other._rgba[i]) > tolerance
                    || Math.Abs(_rgba[i + 1] - other._rgba[i + 1]) > tolerance
                    || Math.Abs(_rgba[i + 2] - other._rgba[i + 2]) > tolerance)
                {
                    differing++;
                }
            }
        }

        return differing / (float)total;
    }
}
