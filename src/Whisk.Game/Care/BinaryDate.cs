using System.Globalization;

namespace Whisk.Game.Care;

/// <summary>
/// The stored form of a moment: a signed 64-bit number whose top two bits hold the kind and whose low 62 bits
/// hold ticks. Local moments are kept as UTC ticks with bit 63 set (so the decimal text is negative), which is
/// what DateTime.ToBinary writes for local times and DateTime.FromBinary reads back; a value with bit 63 clear
/// is a plain tick count of local time.
/// </summary>
internal static class BinaryDate
{
    private const long LocalKind = unchecked((long)0x8000_0000_0000_0000UL);
    private const long TicksMask = 0x3FFF_FFFF_FFFF_FFFF;

    // Comfortably more than any value this game writes ("-" and 19 digits); longer text is not a date.
    private const int MaxTextLength = 24;

    /// <summary>The binary value of a moment, from its UTC form.</summary>
    public static long FromUtc(DateTime utc) => utc.Ticks | LocalKind;

    public static string ToText(DateTime utc) => FromUtc(utc).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The UTC moment of a binary value. <paramref name="localOffset"/> places a plain (local) tick count; the
    /// answer is false when the ticks fall outside the calendar.
    /// </summary>
    public static bool TryToUtc(long value, TimeSpan localOffset, out DateTime utc)
    {
        var ticks = value & TicksMask;
        if ((value & LocalKind) == 0)
        {
            ticks -= localOffset.Ticks;
        }

        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            utc = default;
            return false;
        }

        utc = new DateTime(ticks, DateTimeKind.Utc);
        return true;
    }

    /// <summary>Reads the decimal text of a binary value: an optional minus sign and digits, nothing else.</summary>
    public static bool TryParse(string? text, TimeSpan localOffset, out DateTime utc)
    {
        utc = default;
        return text is { Length: > 0 and <= MaxTextLength }
            && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            && TryToUtc(value, localOffset, out utc);
    }
}
