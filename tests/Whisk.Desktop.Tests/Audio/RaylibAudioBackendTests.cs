using Whisk.Desktop.Audio;
using Whisk.Platform.Audio;

namespace Whisk.Desktop.Tests.Audio;

public class RaylibAudioBackendTests
{
    private const int Rate = 22_050;

    [AudioFact]
    public void VoicePlaysPausesSeeksAndEndsOnTheDevice()
    {
        using var backend = Open();
        using var voice = backend.CreateVoice(Tone(2.0), "Test/Tone");

        voice.Play();
        Assert.True(voice.IsPlaying);
        WaitReal(0.1);
        backend.Update();
        Assert.InRange(voice.Position, 0.05, 2.0);

        voice.Pause();
        var held = voice.Position;
        WaitReal(0.05);
        Assert.Equal(held, voice.Position);
        Assert.True(voice.IsPaused);
        Assert.False(voice.IsPlaying);

        voice.Resume();
        voice.Position = 1.9;
        WaitReal(0.2);
        backend.Update();
        Assert.False(voice.IsPlaying);
        Assert.Equal(0.0, voice.Position);
    }

    [AudioFact]
    public void LoopingVoicePlaysOnPastItsEnd()
    {
        using var backend = Open();
        using var voice = backend.CreateVoice(Tone(0.1), "Test/Loop");
        voice.Loop = true;

        voice.Play();
        WaitReal(0.25);
        backend.Update();

        Assert.True(voice.IsPlaying);
        Assert.InRange(voice.Position, 0.0, 0.1);
        voice.Stop();
        Assert.False(voice.IsPlaying);
    }

    [AudioFact]
    public void AStreamedVoiceStartsWithItsFirstWholeBufferAndPlaysOnUntilTheWriterIsDone()
    {
        using var backend = Open();
        var writer = AudioClip.CreateStream("speech", Rate);
        writer.Append(Tone(0.05).Samples.Span);
        using var voice = backend.CreateVoice(writer.Clip, "Test/Speech");

        // Less than a device buffer is there: the voice counts as playing, its clock waits for the rest.
        voice.Play();
        WaitReal(0.1);
        backend.Update();
        Assert.True(voice.IsPlaying);

        writer.Append(Tone(1.0).Samples.Span);
        backend.Update();
        Assert.InRange(voice.Position, 0.0, 0.04);
        WaitReal(0.3);
        backend.Update();
        Assert.InRange(voice.Position, 0.2, 1.05);

        // Past everything written so far, it is still the same speech until the writer says it is whole.
        WaitReal(1.0);
        backend.Update();
        Assert.True(voice.IsPlaying);
        writer.Complete();
        backend.Update();
        Assert.False(voice.IsPlaying);
    }

    private static RaylibAudioBackend Open() =>
        RaylibAudioBackend.TryOpen()
        ?? throw new InvalidOperationException(
            "No audio device opened. On a machine without a sound card, ./whisk test points ALSA at a null device; run the tests through it.");

    private static AudioClip Tone(double seconds)
    {
        var samples = new float[(int)(seconds * Rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.2f * MathF.Sin(2 * MathF.PI * 440 * i / Rate);
        }

        return AudioClip.FromSamples("tone", samples, Rate);
    }

    // The device plays in real time, so these tests have to let some pass.
    private static void WaitReal(double seconds)
    {
        using var gate = new ManualResetEventSlim();
        gate.Wait(TimeSpan.FromSeconds(seconds));
    }
}
