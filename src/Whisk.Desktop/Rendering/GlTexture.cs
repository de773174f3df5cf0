using System.Runtime.InteropServices;

namespace Whisk.Desktop.Rendering;

/// <summary>The one texture setting raylib does not offer, made through the GL of the window's own context.</summary>
internal static partial class GlTexture
{
    private const string Library = "libGL.so.1";
    private const int Texture2D = 0x0DE1;
    private const int SwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;

    /// <summary>
    /// Makes a one-channel texture read as white with its channel as alpha (raylib reads one channel as grey and
    /// opaque). False where the GL cannot be called directly, and the texture is left as it was. Call on the
    /// window's thread, outside any drawing that uses the texture.
    /// </summary>
    public static bool ReadAsWhiteWithAlpha(uint texture)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            Span<int> swizzle = [One, One, One, Red];
            BindTexture(Texture2D, texture);
            TexParameteriv(Texture2D, SwizzleRgba, swizzle);
            BindTexture(Texture2D, 0);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport(Library, EntryPoint = "glBindTexture")]
    private static partial void BindTexture(int target, uint texture);

    [LibraryImport(Library, EntryPoint = "glTexParameteriv")]
    private static partial void TexParameteriv(int target, int name, ReadOnlySpan<int> values);
}
