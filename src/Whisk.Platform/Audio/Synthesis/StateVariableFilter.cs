using System.Runtime.CompilerServices;

namespace Whisk.Platform.Audio.Synthesis;

/// <summary>
/// A two-pole resonant band-pass (the trapezoidal state-variable form, stable at any cutoff). Two or three of
/// them in parallel give a voice its vowel: the formants that make a tone read as "ee" or "ow".
/// </summary>
public struct StateVariableFilter
{
    private double _a1;
    private double _a2;
    private double _a3;
    private double _ic1;
    private double _ic2;
    private double _k;

    public StateVariableFilter(double centre, double q, int sampleRate)
    {
        _ic1 = 0;
        _ic2 = 0;
        _a1 = _a2 = _a3 = _k = 0;
        Tune(centre, q, sampleRate);
    }

    public void Tune(double centre, double q, int sampleRate)
    {
        var hz = Math.Clamp(centre, 10, sampleRate * 0.45);
        var g = Math.Tan(Math.PI * hz / sampleRate);
        _k = 1 / Math.Max(q, 0.1);
        _a1 = 1 / (1 + (g * (g + _k)));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    /// <summary>Filters one sample; the band-pass output is scaled to unity gain at the centre.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float BandPass(float input)
    {
        var v3 = input - _ic2;
        var v1 = (_a1 * _ic1) + (_a2 * v3);
        var v2 = _ic2 + (_a2 * _ic1) + (_a3 * v3);
        _ic1 = (2 * v1) - _ic1;
        _ic2 = (2 * v2) - _ic2;
        return (float)(v1 * _k);
    }
}
