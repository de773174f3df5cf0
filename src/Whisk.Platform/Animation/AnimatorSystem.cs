using Whisk.Platform.Engine;

namespace Whisk.Platform.Animation;

/// <summary>
/// Advances every enabled animator once per frame, after the scheduler and before LateUpdate. Animators join in
/// OnEnable and leave in OnDisable; one enabled during the pass starts with the next frame.
/// </summary>
public sealed class AnimatorSystem
{
    private readonly Engine.Engine _engine;
    private readonly List<Animator?> _live = [];
    private int _holes;

    internal AnimatorSystem(Engine.Engine engine) => _engine = engine;

    /// <summary>Animators currently advanced each frame.</summary>
    public int Count => _live.Count - _holes;

    internal void Register(Animator animator)
    {
        if (animator.SystemIndex >= 0)
        {
            return;
        }

        animator.SystemIndex = _live.Count;
        _live.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        if (animator.SystemIndex < 0)
        {
            return;
        }

        // Leaves a hole rather than shifting the list, so a pass in progress keeps its indices.
        _live[animator.SystemIndex] = null;
        animator.SystemIndex = -1;
        _holes++;
    }

    internal void Update(GameTime time)
    {
        var count = _live.Count;
        for (var i = 0; i < count; i++)
        {
            var animator = _live[i];
            if (animator is null)
            {
                continue;
            }

            try
            {
                animator.Tick(animator.UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
            }
            catch (Exception ex)
            {
                _engine.ReportException(animator, "Animator", ex);
            }
        }

        if (_holes > 0)
        {
            Compact();
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _live.Count; read++)
        {
            var animator = _live[read];
            if (animator is null)
            {
                continue;
            }

            animator.SystemIndex = write;
            _live[write++] = animator;
        }

        _live.RemoveRange(write, _live.Count - write);
        _holes = 0;
    }
}
