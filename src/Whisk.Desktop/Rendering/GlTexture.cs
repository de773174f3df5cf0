using System.Runtime.InteropServices;

namespace Whisk.Desktop.Rendering;

/// <summary>The texture calls raylib does not offer, made through the GL of the window's own context.</summary>
internal static partial class GlTexture
{
    private const string Library = "libGL.so.1";
    private const int Texture2D = 0x0DE1;
    private const int SwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;

    private static readonly Lazy<bool> Callable = new(() =>
        OperatingSystem.IsLinux()
        && NativeLibrary.TryLoad(Library, out var gl)
        && NativeLibrary.TryGetExport(gl, "glBindTexture", out _)
        && NativeLibrary.TryGetExport(gl, "glTexParameteriv", out _)
        && NativeLibrary.TryGetExport(gl, "glCopyTexSubImage2D", out _));

    /// <summary>Whether <see cref="CopyFromWindow"/> can be used here.</summary>
    public static bool CanCopyFromWindow => Callable.Value;

    /// <summary>
    /// Makes a one-channel texture read as white with its channel as alpha (raylib reads one channel as grey and
    /// opaque). False where the GL cannot be called directly, and the texture is left as it was. Call on the
    /// window's thread, outside any drawing that uses the texture.
    /// </summary>
    public static bool ReadAsWhiteWithAlpha(uint texture)
    {
        if (!Callable.Value)
        {
            return false;
        }

        Span<int> swizzle = [One, One, One, Red];
        BindTexture(Texture2D, texture);
        TexParameteriv(Texture2D, SwizzleRgba, swizzle);
        BindTexture(Texture2D, 0);
        return true;
    }

    /// <summary>
    /// Copies a rectangle of the window's frame being drawn (GL's rows, counted from the bottom) into the top-left
    /// of <paramref name="texture"/>, bottom row first as a render texture holds its picture. Flush raylib's batch
    /// first; only where <see cref="CanCopyFromWindow"/>.
    /// </summary>
    public static void CopyFromWindow(uint texture, int x, int y, int width, int height)
    {
        BindTexture(Texture2D, texture);
        CopyTexSubImage2D(Texture2D, 0, 0, 0, x, y, width, height);
        BindTexture(Texture2D, 0);
    }

    [LibraryImport(Library, EntryPoint = "glBindTexture")]
    private static partial void BindTexture(int target, uint texture);

    [LibraryImport(Library, EntryPoint = "glCopyTexSubImage2D")]
    private static partial void CopyTexSubImage2D(int target, int level, int xOffset, int yOffset, int x, int y, int width, int height);

    [LibraryImport(Library, EntryPoint = "glTexParameteriv")]
    private static partial void TexParameteriv(int target, int name, ReadOnlySpan<int> values);
}
