using Whisk.Platform.Configuration;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;

namespace Whisk.Platform.Speech.Voice;

/// <summary>Puts the voice input together from the settings: which microphone, and which recognizer behind it.</summary>
public static class VoiceInput
{
    /// <summary>
    /// The recognizer for <paramref name="settings"/>, listening through <paramref name="microphone"/>; null, with a
    /// log line, when no recognizer can be had on this machine.
    /// </summary>
    public static MicrophoneSpeechRecognizer? Create(VoiceSettings settings, IMicrophone microphone, MainThreadDispatcher mainThread, PocketSphinxOptions? pocketSphinx = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var options = pocketSphinx ?? new PocketSphinxOptions();

        // Whisper only counts once it has loaded, on the worker; PocketSphinx must be there to fall back on.
        if (!PocketSphinxDecoder.CanLoad(options, out var reason))
        {
            Log.Warning("Voice input is off: " + reason);
            return null;
        }

        Log.Info($"Voice input: listening through {microphone.Name}");
        return new MicrophoneSpeechRecognizer(microphone, () => CreateDecoder(settings.WhisperModel, options), mainThread);
    }

    /// <summary>The microphone the settings ask for: the sound file when one is named, else the capture device.</summary>
    public static IMicrophone Microphone(VoiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.InputFile is { } file)
        {
            return new FileMicrophone(file);
        }

        return PortAudioMicrophone.IsAvailable(out var reason) ? new PortAudioMicrophone() : new AbsentMicrophone(reason);
    }

    /// <summary>Whisper when a model is named and loads; otherwise, with one log line saying why, PocketSphinx.</summary>
    public static IUtteranceDecoder? CreateDecoder(string? whisperModel, PocketSphinxOptions pocketSphinx)
    {
        if (whisperModel is not null)
        {
            var whisper = WhisperDecoder.TryCreate(whisperModel, out var why);
            if (whisper is not null)
            {
                Log.Info($"Voice input: Whisper listens, with the model {Path.GetFileName(whisperModel)}");
                return whisper;
            }

            Log.Warning($"Voice input: the Whisper model {whisperModel} {why}; PocketSphinx listens instead");
        }

        var decoder = PocketSphinxDecoder.TryCreate(pocketSphinx, out var reason);
        if (decoder is null)
        {
            Log.Error("Voice input: PocketSphinx could not start: " + reason);
        }
        else if (whisperModel is null)
        {
            Log.Info("Voice input: PocketSphinx listens");
        }

        return decoder;
    }
}
