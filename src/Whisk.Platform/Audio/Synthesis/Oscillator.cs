using System.Runtime.CompilerServices;

namespace Whisk.Platform.Audio.Synthesis;

/// <summary>
/// A phase-accumulating oscillator. The square and saw use PolyBLEP corrections at their jumps, which keeps the
/// harmonics from folding back as audible whistles at 22 kHz while costing a few multiplications per sample.
/// </summary>
public struct Oscillator
{
    private readonly Waveform _wave;
    private readonly double _pulseWidth;
    private NoiseGenerator _noise;
    private double _phase;

    public Oscillator(Waveform wave, double pulseWidth = 0.5, uint seed = 1, double phase = 0)
    {
        _wave = wave;
        _pulseWidth = Math.Clamp(pulseWidth, 0.05, 0.95);
        _noise = new NoiseGenerator(seed);
        _phase = phase - Math.Floor(phase);
    }

    /// <summary>Phase in 0..1 of the next sample.</summary>
    public readonly double Phase => _phase;

    /// <summary>Produces one sample at <paramref name="frequency"/> Hz and advances the phase.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Next(double frequency, int sampleRate)
    {
        var dt = Math.Clamp(frequency / sampleRate, 0, 0.5);
        var p = _phase;
        float value = _wave switch
        {
            Waveform.Sine => (float)Math.Sin(2 * Math.PI * p),
            Waveform.Triangle => (float)((4 * Math.Abs(p - 0.5)) - 1),
            Waveform.Saw => (float)((2 * p) - 1 - PolyBlep(p, dt)),
            Waveform.Square => Square(p, dt),
            _ => _noise.Next(),
        };

        _phase = p + dt;
        if (_phase >= 1)
        {
            _phase -= 1;
        }

        return value;
    }

    private readonly float Square(double p, double dt)
    {
        var value = p < _pulseWidth ? 1.0 : -1.0;
        value += PolyBlep(p, dt);
        var falling = p - _pulseWidth;
        if (falling < 0)
        {
            falling += 1;
        }

        value -= PolyBlep(falling, dt);

        // A narrow pulse spends longer low than high; taking its average away keeps the mix centred on zero.
        return (float)(value - ((2 * _pulseWidth) - 1));
    }

    // Smooths a unit step that happens at phase 0 over one sample either side of it.
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0)
        {
            return 0;
        }

        if (t < dt)
        {
            var x = t / dt;
            return x + x - (x * x) - 1;
        }

        if (t > 1 - dt)
        {
            var x = (t - 1) / dt;
            return (x * x) + x + x + 1;
        }

        return 0;
    }
}
