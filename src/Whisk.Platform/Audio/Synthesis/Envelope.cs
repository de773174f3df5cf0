using System.Runtime.CompilerServices;

namespace Whisk.Platform.Audio.Synthesis;

/// <summary>
/// Attack-decay-sustain-release loudness of a note, in seconds and a sustain level 0..1. The attack rises in a
/// straight line; decay and release fall along a square curve, which sounds like a struck or plucked thing dying
/// away and still reaches silence exactly. The release takes the last <see cref="Release"/> seconds of the note.
/// </summary>
public readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>Shortest attack and release; anything quicker is heard as a click.</summary>
    public const double MinimumEdge = 0.002;

    /// <summary>Held at full level, with short edges: for tones whose shape comes from elsewhere.</summary>
    public static Envelope Flat { get; } = new(0.005, 0, 1, 0.005);

    /// <summary>A hit that dies away over <paramref name="decay"/> seconds.</summary>
    public static Envelope Percussive(double decay, double attack = MinimumEdge) => new(attack, decay, 0, MinimumEdge);

    /// <summary>Swells in and out: half of the note rising, half falling.</summary>
    public static Envelope Swell(double length) => new(length / 2, 0, 1, length / 2);

    /// <summary>Level 0..1 at <paramref name="t"/> seconds into a note lasting <paramref name="length"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Level(double t, double length)
    {
        if (t < 0 || t >= length)
        {
            return 0;
        }

        var attack = Math.Max(Attack, MinimumEdge);
        double level;
        if (t < attack)
        {
            level = t / attack;
        }
        else if (Decay > 0 && t < attack + Decay)
        {
            var x = 1 - ((t - attack) / Decay);
            level = Sustain + ((1 - Sustain) * x * x);
        }
        else
        {
            level = Decay > 0 || Sustain < 1 ? Sustain : 1;
        }

        var release = Math.Min(Math.Max(Release, MinimumEdge), length);
        var left = length - t;
        if (left < release)
        {
            var x = left / release;
            level *= x * x;
        }

        return (float)level;
    }
}
