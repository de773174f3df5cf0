using Whisk.Platform.Audio;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;
using Whisk.Platform.Net;
using Whisk.Platform.Speech;

namespace Whisk.Platform.Tests.Speech;

public sealed class LipSyncTests : IDisposable
{
    private const int Rate = 22_050;

    private readonly HeadlessHost _host = new();
    private AudioSource _source = null!;
    private LipSync _lipSync = null!;
    private SpeechPlayer _player = null!;

    public LipSyncTests()
    {
        _host.Engine.Services.Set<IReachability>(new ScriptedReachability(true));
        _host.LoadScene("Room", scene =>
        {
            var whisk = new SceneObject("Whisk", scene);
            _source = new SceneObject("SourceA", whisk).AddComponent<AudioSource>();
            _lipSync = whisk.AddComponent<LipSync>();
            _lipSync.Source = _source;
            _player = SpeechPlayer.On(whisk);
        });
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    // 0.3 s quiet, 0.4 s of voice, 0.3 s quiet: the shape of a word between pauses.
    private static AudioClip Word(int channels = 1)
    {
        var frames = Rate;
        var samples = new float[frames * channels];
        for (var f = (int)(0.3 * Rate); f < (int)(0.7 * Rate); f++)
        {
            for (var c = 0; c < channels; c++)
            {
                samples[(f * channels) + c] = 0.4f * MathF.Sin(f * 0.07f);
            }
        }

        return AudioClip.FromSamples("word", samples, Rate, channels);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheEnvelopeIsClosedInPausesAndOpenOnTheVoice(int channels)
    {
        var envelope = LipSyncEnvelope.Compute(Word(channels));

        Assert.Equal(0.01, envelope.StepSeconds, precision: 4);
        Assert.Equal(0f, envelope.At(0.15));
        Assert.InRange(envelope.At(0.32), 0.2f, 0.95f);
        Assert.InRange(envelope.At(0.5), 0.95f, 1f);
        Assert.Equal(0f, envelope.At(0.95));
        Assert.Equal(0f, envelope.At(5));
        Assert.Equal(0f, envelope.At(double.NaN));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(441)]
    [InlineData(1323)]
    [InlineData(30_000)]
    public void AnEnvelopeBuiltChunkByChunkMatchesTheOneOfTheWholeClip(int chunkFrames)
    {
        // Two words of different loudness, so the loud-part reference matters.
        var whole = new float[2 * Rate];
        for (var f = 0; f < whole.Length; f++)
        {
            var t = (double)f / Rate;
            var amplitude = t is > 0.2 and < 0.6 ? 0.5f : t is > 1.1 and < 1.7 ? 0.2f : 0f;
            whole[f] = amplitude * MathF.Sin(f * 0.07f);
        }

        var writer = AudioClip.CreateStream("speech", Rate);
        var streamed = LipSyncEnvelope.Follow(writer);
        for (var at = 0; at < whole.Length; at += chunkFrames)
        {
            writer.Append(whole.AsSpan(at, Math.Min(chunkFrames, whole.Length - at)));
        }

        writer.Complete();
        var reference = LipSyncEnvelope.Compute(AudioClip.FromSamples("whole", whole, Rate));

        Assert.Same(streamed, LipSyncEnvelope.Of(writer.Clip));
        Assert.Equal(reference.Count, streamed.Count);
        Assert.Equal(reference.Values.ToArray(), streamed.Values.ToArray());
        Assert.InRange(streamed.At(0.4), 0.95f, 1f);
        Assert.InRange(streamed.At(1.4), 0.2f, 0.6f);
        Assert.Equal(0f, streamed.At(0.9));

        writer.Clip.Recycle();
        Assert.Equal(0f, streamed.At(0.4));
    }

    [Fact]
    public void SilenceGivesAClosedMouthThroughout()
    {
        var envelope = LipSyncEnvelope.Compute(AudioClip.Silence("quiet", 1.0));

        Assert.True(envelope.Values.IndexOfAnyExcept(0f) < 0);
    }

    [Fact]
    public void TheMouthFollowsThePlaybackPositionAndRestsAtZero()
    {
        _source.Clip = Word();
        _host.RunFor(0.2);
        Assert.Equal(0f, _lipSync.MouthOpen);

        _source.Play();
        var samples = new List<(double Position, float Mouth)>();
        while (_source.IsPlaying)
        {
            _host.Step();
            samples.Add((_source.Time, _lipSync.MouthOpen));
        }

        Assert.All(samples.Where(s => s.Position is > 0.01 and < 0.28), s => Assert.Equal(0f, s.Mouth));
        Assert.All(samples.Where(s => s.Position is > 0.4 and < 0.68), s => Assert.InRange(s.Mouth, 0.9f, 1f));
        _host.RunFor(0.5);
        Assert.Equal(0f, _lipSync.MouthOpen);
    }

    [Fact]
    public void StoppingMidWordClosesTheMouthQuickly()
    {
        _source.Clip = Word();
        _source.Play();
        _host.RunFor(0.5);
        Assert.True(_lipSync.MouthOpen > 0.9f);

        _source.Stop();
        _host.RunFor(0.1);
        Assert.InRange(_lipSync.MouthOpen, 0f, 0.3f);
        _host.RunFor(0.3);

        Assert.Equal(0f, _lipSync.MouthOpen);
    }

    [Fact]
    public void FollowingAPlayingClipAllocatesNothingPerFrame()
    {
        _source.Clip = Word();
        _source.Play();
        _host.RunFor(0.1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++)
        {
            _host.Step();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(_lipSync.MouthOpen > 0f);
    }

    [Fact]
    public void RealSpeechMovesTheMouthWhileItPlaysAndClosesItAfter()
    {
        _player.TextToSpeech = Espeak.Create();
        var completed = false;
        _player.SpeakCompleted += _ => completed = true;
        _player.Speak(EspeakTextToSpeechTests.TenWords, _source, SpeechVoice.FemaleEnglish, SpeechParameters.Natural);

        // Synthesis takes real time on its own thread; let the frames wait for it.
        _host.PaceRealTime = true;
        Assert.True(_host.RunUntil(() => _source.IsPlaying, limitSeconds: 30), "the speech never started");

        // It starts with the first chunk; the length is known once the rest has come behind it.
        Assert.True(_host.RunUntil(() => _source.Clip!.IsComplete, limitSeconds: 30), "the synthesis never finished");
        _host.PaceRealTime = false;

        var length = _source.Clip!.LengthSeconds;
        var mouth = new List<float>();
        while (_source.IsPlaying)
        {
            _host.Step();
            mouth.Add(_lipSync.MouthOpen);
        }

        // Open on syllables and closing between them, many times over: a mouth that talks, not one held open.
        Assert.InRange(length, 1.0, 6.0);
        Assert.True(mouth.Max() > 0.8f, $"widest opening {mouth.Max():0.00}");
        Assert.InRange(Swings(mouth, depth: 0.3f), 5, 80);
        Assert.True(_host.RunUntil(() => completed, limitSeconds: 1));
        _host.RunFor(0.5);
        Assert.Equal(0f, _lipSync.MouthOpen);
    }

    // Times the value fell by at least depth from a peak and rose again by as much.
    private static int Swings(List<float> values, float depth)
    {
        var swings = 0;
        var peak = 0f;
        var trough = float.MaxValue;
        var falling = false;
        foreach (var v in values)
        {
            if (!falling)
            {
                peak = Math.Max(peak, v);
                if (peak - v >= depth)
                {
                    falling = true;
                    trough = v;
                }
            }
            else
            {
                trough = Math.Min(trough, v);
                if (v - trough >= depth)
                {
                    swings++;
                    falling = false;
                    peak = v;
                }
            }
        }

        return swings;
    }
}
