using System.Runtime.CompilerServices;

namespace Whisk.Platform.Audio.Synthesis;

/// <summary>
/// A mono float buffer that tones are rendered and mixed into, then turned into an <see cref="AudioClip"/>.
/// A looping buffer wraps whatever runs past its end back to its start, so a tune's tails ring on over the seam
/// and the loop plays without a gap or a click. Rendering allocates nothing per sample.
/// </summary>
public sealed class SynthBuffer
{
    /// <summary>The sample rates sounds are made at: light effects and full quality.</summary>
    public const int Rate22k = 22_050;

    public const int Rate44k = 44_100;

    /// <summary>Most resonances one tone can be voiced through.</summary>
    public const int MaxFormants = 4;

    // Pitch and filter settings follow their contours at this many samples per step; finer is inaudible.
    private const int ControlInterval = 8;

    private readonly float[] _samples;

    public SynthBuffer(double seconds, int sampleRate = Rate22k, bool loop = false)
    {
        if (sampleRate is not (Rate22k or Rate44k))
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "Sounds are made at 22050 or 44100 Hz.");
        }

        if (!(seconds > 0) || seconds > 600)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "A generated sound lasts more than 0 s and at most 10 minutes.");
        }

        SampleRate = sampleRate;
        Loop = loop;
        _samples = new float[(int)Math.Round(seconds * sampleRate)];
    }

    public int SampleRate { get; }

    /// <summary>Whether writes past the end wrap round to the start.</summary>
    public bool Loop { get; }

    public int Length => _samples.Length;

    public double Seconds => (double)_samples.Length / SampleRate;

    public Span<float> Samples => _samples;

    /// <summary>Largest absolute sample.</summary>
    public float Peak
    {
        get
        {
            var peak = 0f;
            foreach (var s in _samples)
            {
                peak = Math.Max(peak, Math.Abs(s));
            }

            return peak;
        }
    }

    /// <summary>Root-mean-square level of the whole buffer.</summary>
    public float Rms
    {
        get
        {
            double sum = 0;
            foreach (var s in _samples)
            {
                sum += s * s;
            }

            return _samples.Length == 0 ? 0 : (float)Math.Sqrt(sum / _samples.Length);
        }
    }

    // Each recipe calls this only a few times at start-up, too few for tiered compilation to optimise the loop.

    /// <summary>Renders <paramref name="tone"/> starting <paramref name="at"/> seconds in, adding it to what is there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public SynthBuffer Add(Tone tone, double at = 0)
    {
        ArgumentNullException.ThrowIfNull(tone);
        var sr = SampleRate;
        var count = (int)Math.Round(tone.Duration * sr);
        var start = (int)Math.Round(at * sr);
        if (count <= 0)
        {
            return this;
        }

        var osc = new Oscillator(tone.Wave, tone.PulseWidth, tone.Seed);
        var lowPass = tone.LowPass is { } lp ? new OnePoleFilter(lp.Start, sr) : default;
        var highPass = tone.HighPass is { } hp ? new OnePoleFilter(hp.Start, sr) : default;
        var formantCount = tone.Formants.Count;
        if (formantCount > MaxFormants)
        {
            throw new ArgumentException($"A tone has at most {MaxFormants} formants.", nameof(tone));
        }

        FormantBank bank = default;
        FormantGains gains = default;
        for (var f = 0; f < formantCount; f++)
        {
            var formant = tone.Formants[f];
            bank[f] = new StateVariableFilter(formant.Centre.Start, formant.Q, sr);
            gains[f] = formant.Gain;
        }

        // The tone's settings are read once here rather than through its properties on every sample.
        var envelope = tone.Envelope;
        var tremolo = tone.Tremolo;
        var hasTremolo = tremolo.IsActive;
        var gain = tone.Gain;
        var dry = tone.Dry;
        var hasHighPass = tone.HighPass is not null;
        var hasLowPass = tone.LowPass is not null;
        var duration = (double)count / sr;
        var step = 1.0 / sr;
        var frequency = 0.0;
        for (var i = 0; i < count; i++)
        {
            var index = start + i;
            if (!Loop && index >= _samples.Length)
            {
                break;
            }

            var t = i * step;
            if (i % ControlInterval == 0)
            {
                // Pitch, vibrato and filters move slowly next to the sample rate, so they are followed in steps.
                var x = t / duration;
                frequency = tone.Pitch.At(x) * tone.Vibrato.PitchFactor(t);
                if (i > 0)
                {
                    Retune(tone, x, ref lowPass, ref highPass, ref bank, formantCount);
                }
            }

            var s = osc.Next(frequency, sr);
            if (hasHighPass)
            {
                s = highPass.HighPass(s);
            }

            if (formantCount > 0)
            {
                var voiced = dry * s;
                for (var f = 0; f < formantCount; f++)
                {
                    voiced += gains[f] * bank[f].BandPass(s);
                }

                s = (float)voiced;
            }

            if (hasLowPass)
            {
                s = lowPass.LowPass(s);
            }

            var amplitude = gain * envelope.Level(t, duration);
            if (hasTremolo)
            {
                amplitude *= tremolo.Gain(t);
            }

            if ((uint)index < (uint)_samples.Length)
            {
                _samples[index] += (float)(s * amplitude);
            }
            else if (Loop)
            {
                _samples[Wrap(index)] += (float)(s * amplitude);
            }
        }

        return this;
    }

    /// <summary>Mixes <paramref name="other"/> in, <paramref name="at"/> seconds from the start, scaled by <paramref name="gain"/>.</summary>
    public SynthBuffer Mix(SynthBuffer other, double at = 0, double gain = 1)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.SampleRate != SampleRate)
        {
            throw new ArgumentException("Buffers mixed together need the same sample rate.", nameof(other));
        }

        var start = (int)Math.Round(at * SampleRate);
        for (var i = 0; i < other._samples.Length; i++)
        {
            var index = start + i;
            if (!Loop && (index < 0 || index >= _samples.Length))
            {
                continue;
            }

            _samples[Wrap(index)] += (float)(other._samples[i] * gain);
        }

        return this;
    }

    /// <summary>
    /// Adds decaying repeats every <paramref name="delay"/> seconds, each <paramref name="feedback"/> times the last,
    /// for a little room around chimes and sparkles. Repeats that would run past the end are cut.
    /// </summary>
    public SynthBuffer Echo(double delay, double feedback, double mix = 1)
    {
        var d = (int)Math.Round(delay * SampleRate);
        if (d <= 0 || d >= _samples.Length)
        {
            return this;
        }

        var fb = (float)Math.Clamp(feedback, 0, 0.95);
        var wetMix = (float)mix;
        var wet = new float[_samples.Length];
        for (var i = d; i < _samples.Length; i++)
        {
            wet[i] = (_samples[i - d] + wet[i - d]) * fb;
        }

        for (var i = 0; i < _samples.Length; i++)
        {
            _samples[i] += wet[i] * wetMix;
        }

        return this;
    }

    /// <summary>
    /// Low-passes the whole mix through <paramref name="poles"/> one-pole stages (6 dB per octave each), for
    /// rounding off a sound after its parts are mixed.
    /// </summary>
    public SynthBuffer LowPass(double hz, int poles = 1) => Filter(hz, poles, highPass: false);

    /// <summary>High-passes the whole mix; a few tens of hertz take away any offset the mix picked up.</summary>
    public SynthBuffer HighPass(double hz, int poles = 1) => Filter(hz, poles, highPass: true);

    /// <summary>
    /// Soft saturation (tanh), peak preserved: quiet detail comes up against the loud parts, which makes sparse
    /// sounds such as crackles denser and gives growls their grit.
    /// </summary>
    public SynthBuffer Saturate(double drive)
    {
        if (!(drive > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(drive), "Drive must be positive.");
        }

        var peak = Peak;
        if (peak <= 0)
        {
            return this;
        }

        var scale = drive / peak;
        var norm = peak / Math.Tanh(drive);
        for (var i = 0; i < _samples.Length; i++)
        {
            _samples[i] = (float)(Math.Tanh(_samples[i] * scale) * norm);
        }

        return this;
    }

    /// <summary>Scales the buffer so its peak is <paramref name="peak"/>; a silent buffer stays silent.</summary>
    public SynthBuffer Normalize(double peak)
    {
        var current = Peak;
        if (current <= 0)
        {
            return this;
        }

        var scale = (float)(peak / current);
        for (var i = 0; i < _samples.Length; i++)
        {
            _samples[i] *= scale;
        }

        return this;
    }

    /// <summary>Ramps the first and last <paramref name="seconds"/> from and to silence.</summary>
    public SynthBuffer FadeEdges(double seconds = 0.003)
    {
        var n = Math.Min((int)Math.Round(seconds * SampleRate), _samples.Length / 2);
        for (var i = 0; i < n; i++)
        {
            var g = (float)i / n;
            _samples[i] *= g;
            _samples[^(i + 1)] *= g;
        }

        return this;
    }

    /// <summary>
    /// The finished clip. A one-shot gets its edges faded so it never starts or stops with a click; a loop is
    /// left as it is, because its end runs straight into its start. The clip keeps 16-bit samples.
    /// </summary>
    public AudioClip ToClip(string name)
    {
        if (!Loop)
        {
            FadeEdges();
        }

        return AudioClip.Compact(name, _samples, SampleRate);
    }

    private SynthBuffer Filter(double hz, int poles, bool highPass)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(poles, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(poles, 8);
        for (var p = 0; p < poles; p++)
        {
            var filter = new OnePoleFilter(hz, SampleRate);

            // A loop's filter starts from where its end leaves it, so the seam stays continuous.
            if (Loop)
            {
                foreach (var s in _samples)
                {
                    filter.LowPass(s);
                }
            }

            for (var i = 0; i < _samples.Length; i++)
            {
                _samples[i] = highPass ? filter.HighPass(_samples[i]) : filter.LowPass(_samples[i]);
            }
        }

        return this;
    }

    private int Wrap(int index)
    {
        var n = _samples.Length;
        var r = index % n;
        return r < 0 ? r + n : r;
    }

    private void Retune(Tone tone, double x, ref OnePoleFilter lowPass, ref OnePoleFilter highPass, ref FormantBank bank, int formantCount)
    {
        if (tone.LowPass is { IsConstant: false } lp)
        {
            lowPass.SetCutoff(lp.At(x), SampleRate);
        }

        if (tone.HighPass is { IsConstant: false } hp)
        {
            highPass.SetCutoff(hp.At(x), SampleRate);
        }

        for (var f = 0; f < formantCount; f++)
        {
            var formant = tone.Formants[f];
            if (!formant.Centre.IsConstant)
            {
                bank[f].Tune(formant.Centre.At(x), formant.Q, SampleRate);
            }
        }
    }

    [InlineArray(MaxFormants)]
    private struct FormantBank
    {
        private StateVariableFilter _first;
    }

    [InlineArray(MaxFormants)]
    private struct FormantGains
    {
        private double _first;
    }
}
