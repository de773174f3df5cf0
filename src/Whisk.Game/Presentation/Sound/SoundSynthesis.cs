using Whisk.Platform.Audio;
using Whisk.Platform.Audio.Synthesis;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;

namespace Whisk.Game.Presentation.Sound;

/// <summary>
/// The game's sounds being made on a worker, one after another in the order given (the long background tune comes
/// last, so the short sounds a player can ask for first are ready soonest). Whoever needs a clip asks with
/// <see cref="When"/> and gets it at once when it is made, or on its engine's main thread as soon as it is; a sound
/// played before its clip exists is simply not heard, nothing waits for it.
/// </summary>
public sealed class SoundSynthesis
{
    private readonly Lock _gate = new();
    private readonly Dictionary<string, AudioClip> _made = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<(Engine Engine, Action<AudioClip> Then)>> _waiting = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];

    internal SoundSynthesis(IReadOnlyList<(string Name, Func<int, SynthBuffer> Recipe)> recipes, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(recipes);
        Completed = Task.Run(() => Make(recipes, sampleRate));
    }

    /// <summary>The whole set, once every clip is made; faulted when a recipe failed.</summary>
    public Task<GameSounds> Completed { get; }

    /// <summary>The names of the clips made so far, in the order they were finished.</summary>
    public IReadOnlyList<string> MadeSoFar
    {
        get
        {
            lock (_gate)
            {
                return [.. _order];
            }
        }
    }

    /// <summary>
    /// Gives the clip called <paramref name="name"/> to <paramref name="then"/>: now when it is made already,
    /// otherwise on <paramref name="engine"/>'s main thread between frames once it is.
    /// </summary>
    public void When(string name, Engine engine, Action<AudioClip> then)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(then);
        AudioClip? clip;
        lock (_gate)
        {
            if (!_made.TryGetValue(name, out clip))
            {
                if (!_waiting.TryGetValue(name, out var list))
                {
                    _waiting[name] = list = [];
                }

                list.Add((engine, then));
                return;
            }
        }

        then(clip);
    }

    private GameSounds Make(IReadOnlyList<(string Name, Func<int, SynthBuffer> Recipe)> recipes, int sampleRate)
    {
        var clips = new AudioClip[recipes.Count];
        for (var i = 0; i < recipes.Count; i++)
        {
            AudioClip clip;
            try
            {
                clip = recipes[i].Recipe(sampleRate).ToClip(recipes[i].Name);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Error($"Sounds: '{recipes[i].Name}' could not be made ({ex.Message}); it and the sounds after it stay silent");
                throw;
            }

            clips[i] = clip;
            List<(Engine Engine, Action<AudioClip> Then)>? waiting;
            lock (_gate)
            {
                _made[clip.Name] = clip;
                _order.Add(clip.Name);
                _waiting.Remove(clip.Name, out waiting);
            }

            foreach (var (engine, then) in waiting ?? [])
            {
                engine.MainThread.Post(() => then(clip));
            }
        }

        // Making the set leaves megabytes of mixing buffers on the large object heap, which only a full collection
        // gives back and none may come for a long while; this is the one moment they are known to be garbage.
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect();
        return new GameSounds(clips);
    }
}
