namespace Whisk.Platform.Audio.Synthesis;

/// <summary>
/// Deterministic white noise (xorshift32): the same seed gives the same samples on every machine and every run,
/// so generated sounds never change between launches.
/// </summary>
public struct NoiseGenerator
{
    private uint _state;

    public NoiseGenerator(uint seed)
    {
        // Zero is the one state xorshift never leaves.
        _state = seed == 0 ? 0x9E3779B9u : seed;
    }

    /// <summary>The next sample, uniform in -1..1.</summary>
    public float Next() => (NextUInt() * (2.0f / uint.MaxValue)) - 1f;

    /// <summary>The next value, uniform in 0..1.</summary>
    public float NextUnit() => NextUInt() * (1.0f / uint.MaxValue);

    /// <summary>A value uniform in <paramref name="min"/>..<paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + ((max - min) * NextUnit());

    public uint NextUInt()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }
}
