using System.Runtime.CompilerServices;

namespace Whisk.Platform.Audio.Synthesis;

/// <summary>
/// A value that moves over the length of a note: points at fractions 0..1 of the note joined by straight lines,
/// or by exponential curves for frequencies (so a glide sounds even, an octave taking as long at the top as at
/// the bottom). Used for pitch sweeps and moving filter cutoffs.
/// </summary>
public sealed class Contour
{
    private readonly double[] _at;
    private readonly double[] _values;
    private readonly bool _exponential;

    private Contour(double[] at, double[] values, bool exponential)
    {
        _at = at;
        _values = values;
        _exponential = exponential;
    }

    public bool IsConstant => _values.Length == 1;

    /// <summary>First value.</summary>
    public double Start => _values[0];

    /// <summary>Last value.</summary>
    public double End => _values[^1];

    public static Contour Constant(double value) => new([0], [value], exponential: false);

    /// <summary>A glide from <paramref name="from"/> to <paramref name="to"/> over the whole note, even in pitch.</summary>
    public static Contour Sweep(double from, double to) => Exponential((0, from), (1, to));

    /// <summary>Points (fraction of the note, value) joined by straight lines.</summary>
    public static Contour Linear(params ReadOnlySpan<(double At, double Value)> points) => Create(points, exponential: false);

    /// <summary>Points (fraction of the note, positive value) joined so the value changes by equal ratios in equal times.</summary>
    public static Contour Exponential(params ReadOnlySpan<(double At, double Value)> points) => Create(points, exponential: true);

    /// <summary>The value at <paramref name="x"/>, a fraction 0..1 of the note.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double At(double x)
    {
        if (_values.Length == 1 || x <= _at[0])
        {
            return _values[0];
        }

        for (var i = 1; i < _at.Length; i++)
        {
            if (x < _at[i])
            {
                var span = _at[i] - _at[i - 1];
                var f = span > 0 ? (x - _at[i - 1]) / span : 1;
                var a = _values[i - 1];
                var b = _values[i];
                return _exponential ? a * Math.Exp(Math.Log(b / a) * f) : a + ((b - a) * f);
            }
        }

        return _values[^1];
    }

    private static Contour Create(ReadOnlySpan<(double At, double Value)> points, bool exponential)
    {
        if (points.IsEmpty)
        {
            throw new ArgumentException("A contour needs at least one point.", nameof(points));
        }

        var at = new double[points.Length];
        var values = new double[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var (x, v) = points[i];
            if (!double.IsFinite(x) || !double.IsFinite(v) || (i > 0 && x < at[i - 1]))
            {
                throw new ArgumentException("Contour points must be finite and in time order.", nameof(points));
            }

            if (exponential && v <= 0)
            {
                throw new ArgumentException("An exponential contour needs positive values.", nameof(points));
            }

            at[i] = x;
            values[i] = v;
        }

        return new Contour(at, values, exponential);
    }
}
