using Whisk.Platform.Audio;
using Whisk.Platform.Engine;

namespace Whisk.Platform.Tests.Audio;

public sealed class StreamedClipTests
{
    private const int Rate = 22_050;

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 1323)]
    [InlineData(1, 40_000)]
    [InlineData(2, 1000)]
    public void ChunksReadBackInOrderAcrossSegments(int channels, int chunkFrames)
    {
        var writer = AudioClip.CreateStream("speech", Rate, channels);
        var expected = new List<float>();
        for (var chunk = 0; expected.Count < 100_000 * channels; chunk++)
        {
            var samples = Enumerable.Range(0, chunkFrames * channels).Select(i => ((chunk * 7) + i) % 1000 / 1000f).ToArray();
            writer.Append(samples);
            expected.AddRange(samples);
        }

        writer.AppendSilence(500);
        writer.Complete();

        var clip = writer.Clip;
        Assert.Equal((expected.Count / channels) + 500, clip.FrameCount);
        var read = new float[clip.FrameCount * channels];
        Assert.Equal(clip.FrameCount, clip.CopySamples(0, read));
        Assert.Equal(expected, read[..expected.Count]);
        Assert.True(read.AsSpan(expected.Count).IndexOfAnyExcept(0f) < 0, "the tail is silent");

        var middle = new float[7 * channels];
        Assert.Equal(7, clip.CopySamples(16_380, middle));
        Assert.Equal(expected.Skip(16_380 * channels).Take(7 * channels), middle);
    }

    [Fact]
    public void AVoiceOnAClipStillBeingWrittenPlaysOnUntilTheWriterIsDone()
    {
        var time = new GameTime();
        var backend = new SilentAudioBackend(time);
        var writer = AudioClip.CreateStream("speech", Rate);
        writer.Append(new float[Rate / 2]);
        var voice = backend.CreateVoice(writer.Clip, "Whisk/SourceA");
        voice.Play();

        time.Advance(1.0f);
        Assert.True(voice.IsPlaying);
        Assert.Equal(0.5, voice.Position, precision: 6);

        writer.Append(new float[Rate]);
        writer.Complete();
        Assert.True(voice.IsPlaying);
        time.Advance(0.6f);
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void ARecycledClipReadsEmptyAndItsWriterDropsWhatComesAfter()
    {
        var writer = AudioClip.CreateStream("speech", Rate);
        writer.Append(new float[50_000]);

        writer.Clip.Recycle();
        writer.Append(new float[1000]);

        Assert.True(writer.IsAbandoned);
        Assert.Equal((0, true), (writer.Clip.FrameCount, writer.Clip.IsComplete));
        Assert.Equal(0, writer.Clip.CopySamples(0, new float[10]));
        Assert.True(writer.Clip.Completion.IsCompleted);
    }

    [Fact]
    public void AWholeClipIsReadByCopyToo()
    {
        var clip = AudioClip.FromSamples("blip", [0.1f, 0.2f, 0.3f, 0.4f], Rate, channels: 2);

        var read = new float[6];
        Assert.Equal(2, clip.CopySamples(0, read));
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f, 0f, 0f], read);
        Assert.Equal(1, clip.CopySamples(1, read));
        Assert.True(clip.IsComplete);
        Assert.Throws<InvalidOperationException>(() => AudioClip.CreateStream("s", Rate).Clip.Samples);
    }
}
