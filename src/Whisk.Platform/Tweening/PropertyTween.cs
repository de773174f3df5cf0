namespace Whisk.Platform.Tweening;

/// <summary>A tween of one value reached through a getter (read once, at creation) and a setter.</summary>
internal sealed class PropertyTween<T, TValue> : Tween
    where TValue : struct, ITweenValue<T>
{
    private readonly Action<T> _set;
    private readonly T _start;
    private readonly T _end;

    internal PropertyTween(TweenManager manager, object? target, Func<T> get, Action<T> set, T end, float duration)
        : base(manager, target, duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        _set = set;
        _start = get();
        _end = end;
    }

    private protected override void ApplyProgress(float eased) => Set(TValue.Lerp(_start, _end, eased));

    // The ends are written as given, not interpolated, so a finished tween leaves no float drift behind.
    private protected override void ApplyExact(bool atEnd) => Set(atEnd ? _end : _start);

    private void Set(T value) => _set(IsSnapping ? TValue.Round(value) : value);
}
