namespace Whisk.Platform.Tests.Audio.Synthesis;

/// <summary>Small measurements of rendered sound used across the synthesis tests.</summary>
internal static class SignalMeasure
{
    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples)
        {
            sum += s * s;
        }

        return samples.IsEmpty ? 0 : Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Frequency estimated from upward zero crossings, in Hz.</summary>
    public static double ZeroCrossingHz(ReadOnlySpan<float> samples, int sampleRate)
    {
        var crossings = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            if (samples[i - 1] < 0 && samples[i] >= 0)
            {
                crossings++;
            }
        }

        return crossings * (double)sampleRate / samples.Length;
    }

    public static float[] Sine(double hz, double seconds, int sampleRate = 22_050)
    {
        var samples = new float[(int)(seconds * sampleRate)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)Math.Sin(2 * Math.PI * hz * i / sampleRate);
        }

        return samples;
    }
}
