using System.Runtime.CompilerServices;

namespace Whisk.Platform.Audio.Synthesis;

/// <summary>A one-pole low-pass (6 dB per octave); its high-pass output is the input minus the low-pass.</summary>
public struct OnePoleFilter
{
    private float _coefficient;
    private float _state;

    public OnePoleFilter(double cutoff, int sampleRate)
    {
        _coefficient = 0;
        _state = 0;
        SetCutoff(cutoff, sampleRate);
    }

    public void SetCutoff(double cutoff, int sampleRate)
    {
        var hz = Math.Clamp(cutoff, 1, sampleRate * 0.49);
        _coefficient = (float)(1 - Math.Exp(-2 * Math.PI * hz / sampleRate));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float LowPass(float input)
    {
        _state += _coefficient * (input - _state);
        return _state;
    }

    public float HighPass(float input) => input - LowPass(input);
}
