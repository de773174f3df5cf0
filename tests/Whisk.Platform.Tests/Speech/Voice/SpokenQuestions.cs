/*
 * Speaks a text with eSpeak, converts the float samples to 16-bit ones and writes them to a WAV
 * file whose path it returns; deleting the file is left to the owner of the directory.
 */
using Whisk.Platform.Speech;
using Whisk.Platform.Speech.Voice;

namespace Whisk.Platform.Tests.Speech.Voice;

/// <summary>Questions spoken by the game's own synthesiser into WAV files, the way a player's recording would arrive.</summary>
internal static class SpokenQuestions
{
    public static string Write(string text, string directory, float rate = 0.8f)
    {
        using var tts = Espeak.Create();
        var clip = Espeak.Within(tts.SynthesizeAsync(text, SpeechVoice.ForGender(VoiceGender.Male, "en-us", fuzzy: true), new SpeechParameters(rate, 1f, 1f), "question")).GetAwaiter().GetResult();
        var samples = clip.Samples.Span;
        var pcm = new short[samples.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            // Full scale 1.0 becomes 32767; a louder 1.2 would be 39320, which does not fit a
            // short without the clamp.
            pcm[i] = (short)Math.Clamp(samples[i] * 32767f, short.MinValue, short.MaxValue);
        }

        // The fresh name lets the same question be written twice without overwriting.
        var path = Path.Combine(directory, $"question-{Guid.NewGuid():N}.wav");
        WaveFile.Write(path, pcm, clip.SampleRate);
        return path;
    }
}
