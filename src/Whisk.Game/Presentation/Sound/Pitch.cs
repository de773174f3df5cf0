namespace Whisk.Game.Presentation.Sound;

/// <summary>Note numbers to frequencies, so tunes can be written as notes rather than hertz.</summary>
internal static class Pitch
{
    public const int C4 = 60;

    /// <summary>Frequency of MIDI note <paramref name="note"/> (69 is A 440 Hz).</summary>
    public static double Hz(int note) => 440 * Math.Pow(2, (note - 69) / 12.0);
}
