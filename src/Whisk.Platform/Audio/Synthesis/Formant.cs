namespace Whisk.Platform.Audio.Synthesis;

/// <summary>One resonance of a vowel: a band-pass whose centre may move over the note, its sharpness, and its share of the mix.</summary>
public readonly record struct Formant(Contour Centre, double Q, double Gain = 1)
{
    public Formant(double centre, double q, double gain = 1)
        : this(Contour.Constant(centre), q, gain)
    {
    }
}
