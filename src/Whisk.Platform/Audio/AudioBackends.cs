using Whisk.Platform.Engine;

namespace Whisk.Platform.Audio;

/// <summary>Finds the audio backend an engine's host installed, or gives the engine a silent one.</summary>
public static class AudioBackends
{
    /// <summary>
    /// The engine's <see cref="IAudioBackend"/> service; when the host set none, a <see cref="SilentAudioBackend"/>
    /// is created and set on the engine so every source of it shares the same one.
    /// </summary>
    public static IAudioBackend Resolve(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var backend = engine.Services.Find<IAudioBackend>();
        if (backend is null)
        {
            backend = new SilentAudioBackend(engine.Time);
            engine.Services.Set(backend);
        }

        return backend;
    }
}
