using Raylib_cs;

namespace Whisk.Desktop.Rendering;

/// <summary>The house colours, plus the few helpers every drawing uses to tint and fade them.</summary>
internal static class Palette
{
    public static readonly Color WallLiving = Hex(0xFBE3CF);
    public static readonly Color WallBedroom = Hex(0xE6DDF5);
    public static readonly Color Primary = Hex(0xFF8A5B);
    public static readonly Color PrimaryPressed = Hex(0xE7744A);
    public static readonly Color Disabled = Hex(0xC9C4BF);
    public static readonly Color DisabledText = Hex(0x8A8580);
    public static readonly Color EnergyHigh = Hex(0x7ED957);
    public static readonly Color EnergyMid = Hex(0xFFD23F);
    public static readonly Color EnergyLow = Hex(0xFF5E5E);
    public static readonly Color Track = Hex(0x000000, 0x22);
    public static readonly Color Coin = Hex(0xFFC83D);
    public static readonly Color CoinRim = Hex(0xC98A00);
    public static readonly Color Text = Hex(0x3B2F2F);
    public static readonly Color TextSecondary = Hex(0x7A6A63);
    public static readonly Color White = Hex(0xFFFFFF);

    public static Color Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    /// <summary>Component-wise product, the way a tint applies to a sprite's own colours.</summary>
    public static Color Tint(Color c, Color tint) =>
        new((byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255), (byte)(c.A * tint.A / 255));

    public static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp((int)MathF.Round(c.A * alpha), 0, 255));

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)MathF.Round(a.R + ((b.R - a.R) * t)),
            (byte)MathF.Round(a.G + ((b.G - a.G) * t)),
            (byte)MathF.Round(a.B + ((b.B - a.B) * t)),
            (byte)MathF.Round(a.A + ((b.A - a.A) * t)));
    }

    /// <summary>Towards black by <paramref name="amount"/> (0..1), alpha kept.</summary>
    public static Color Darken(Color c, float amount) => Lerp(c, new Color(0, 0, 0, (int)c.A), amount);

    /// <summary>Towards white by <paramref name="amount"/> (0..1), alpha kept.</summary>
    public static Color Lighten(Color c, float amount) => Lerp(c, new Color(255, 255, 255, (int)c.A), amount);

    public static Color From(Whisk.Platform.Ui.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }

    /// <summary>The energy colour for a fill level: green when full, yellow at half, red when nearly empty.</summary>
    public static Color Energy(float fill)
    {
        fill = Math.Clamp(fill, 0f, 1f);
        return fill >= 0.5f ? Lerp(EnergyMid, EnergyHigh, (fill - 0.5f) * 2f) : Lerp(EnergyLow, EnergyMid, fill * 2f);
    }
}
