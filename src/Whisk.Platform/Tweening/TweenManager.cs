using System.Numerics;
using Whisk.Platform.Engine;

namespace Whisk.Platform.Tweening;

/// <summary>
/// The engine's tweens: creates them and runs every live one once per frame, after LateUpdate. A tween made
/// before the tween pass runs in that pass; one made during it (from a callback) starts next frame. Operations
/// by target match a tween whose <see cref="Tween.Target"/> or <see cref="Tween.Id"/> equals the key.
/// </summary>
public sealed class TweenManager
{
    private readonly Engine.Engine _engine;
    private readonly List<Tween> _running = [];
    private readonly List<Tween> _incoming = [];
    private bool _anyRetired;

    internal TweenManager(Engine.Engine engine) => _engine = engine;

    /// <summary>Tweens not yet completed or killed.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            CountActive(_running, ref count);
            CountActive(_incoming, ref count);
            return count;
        }
    }

    public Tween To(object? target, Func<float> get, Action<float> set, float end, float duration) =>
        Add(new PropertyTween<float, FloatValue>(this, target, get, set, end, duration));

    public Tween To(object? target, Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) =>
        Add(new PropertyTween<Vector2, Vector2Value>(this, target, get, set, end, duration));

    public Tween To(object? target, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        Add(new PropertyTween<Vector3, Vector3Value>(this, target, get, set, end, duration));

    /// <summary>Four components at once, e.g. a colour as RGBA.</summary>
    public Tween To(object? target, Func<Vector4> get, Action<Vector4> set, Vector4 end, float duration) =>
        Add(new PropertyTween<Vector4, Vector4Value>(this, target, get, set, end, duration));

    /// <summary>Kills the tweens of <paramref name="target"/>; with <paramref name="complete"/> they jump to their end first. Returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return ForEachOf(target, complete ? Operation.Complete : Operation.Kill);
    }

    public int Complete(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return ForEachOf(target, Operation.Complete);
    }

    public int Pause(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return ForEachOf(target, Operation.Pause);
    }

    public int Resume(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return ForEachOf(target, Operation.Resume);
    }

    /// <summary>Same as <see cref="Resume"/>.</summary>
    public int Play(object target) => Resume(target);

    /// <summary>True when <paramref name="target"/> has an active tween (a playing one, with <paramref name="playingOnly"/>).</summary>
    public bool IsTweening(object target, bool playingOnly = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Any(_running, target, playingOnly) || Any(_incoming, target, playingOnly);
    }

    public int KillAll(bool complete = false)
    {
        var count = 0;
        count += KillList(_running, complete);
        count += KillList(_incoming, complete);
        return count;
    }

    internal void NoteRetired() => _anyRetired = true;

    internal void Report(Tween tween, string stage, Exception ex) => _engine.ReportException(tween, stage, ex);

    internal void Update(GameTime time)
    {
        if (_incoming.Count > 0)
        {
            _running.AddRange(_incoming);
            _incoming.Clear();
        }

        if (_running.Count == 0)
        {
            return;
        }

        double scaled = time.DeltaTime;
        double unscaled = time.UnscaledDeltaTime;

        // Index loop over the count at the start: tweens created by callbacks land in _incoming, not here.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _running[i];
            if (!tween.IsActive)
            {
                continue;
            }

            if (tween.IsTargetDestroyed())
            {
                tween.Kill();
                continue;
            }

            if (tween.IsPlaying)
            {
                tween.Advance(tween.IsUnscaled ? unscaled : scaled);
            }
        }

        if (_anyRetired)
        {
            _anyRetired = false;
            _running.RemoveAll(static t => !t.IsActive);
            _incoming.RemoveAll(static t => !t.IsActive);
        }
    }

    private Tween Add(Tween tween)
    {
        _incoming.Add(tween);
        return tween;
    }

    private static bool Matches(Tween tween, object key) =>
        tween.IsActive && (Equals(tween.Target, key) || Equals(tween.Id, key));

    private int ForEachOf(object key, Operation operation)
    {
        var count = 0;
        count += Apply(_running, key, operation);
        count += Apply(_incoming, key, operation);
        return count;
    }

    private static int Apply(List<Tween> list, object key, Operation operation)
    {
        var count = 0;

        // A completion callback may create or kill tweens; only the ones present now are touched.
        var n = list.Count;
        for (var i = 0; i < n && i < list.Count; i++)
        {
            var tween = list[i];
            if (!Matches(tween, key))
            {
                continue;
            }

            count++;
            switch (operation)
            {
                case Operation.Kill:
                    tween.Kill();
                    break;
                case Operation.Complete:
                    tween.Complete();
                    break;
                case Operation.Pause:
                    tween.Pause();
                    break;
                case Operation.Resume:
                    tween.Play();
                    break;
            }
        }

        return count;
    }

    private static bool Any(List<Tween> list, object key, bool playingOnly)
    {
        foreach (var tween in list)
        {
            if (Matches(tween, key) && (!playingOnly || tween.IsPlaying))
            {
                return true;
            }
        }

        return false;
    }

    private static int KillList(List<Tween> list, bool complete)
    {
        var count = 0;
        var n = list.Count;
        for (var i = 0; i < n && i < list.Count; i++)
        {
            if (list[i].IsActive)
            {
                count++;
                list[i].Kill(complete);
            }
        }

        return count;
    }

    private static void CountActive(List<Tween> list, ref int count)
    {
        foreach (var tween in list)
        {
            if (tween.IsActive)
            {
                count++;
            }
        }
    }

    private enum Operation
    {
        Kill,
        Complete,
        Pause,
        Resume,
    }
}
