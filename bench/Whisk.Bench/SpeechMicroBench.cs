using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Whisk.Platform.Audio;
using Whisk.Platform.Speech;

namespace Whisk.Bench;

/// <summary>
/// The small measurements behind the speech figures, with BenchmarkDotNet, in this process: the lip-sync envelope
/// of a 4000-character answer worked out at once (what the first frame of playback used to pay) against building it
/// chunk by chunk as the synthesiser's worker now does and reading it once a frame; and the first chunk of that
/// answer against its whole synthesis.
/// </summary>
public static class SpeechMicroBench
{
    public static void Run()
    {
        var config = ManualConfig.CreateMinimumViable()
            .AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance))
            .WithOptions(ConfigOptions.DisableOptimizationsValidator)
            .WithArtifactsPath(Path.Combine(Path.GetTempPath(), "whisk-bench-speech"));
        BenchmarkRunner.Run<EnvelopeBenchmarks>(config);
        BenchmarkRunner.Run<FirstChunkBenchmarks>(config);
    }

    [MemoryDiagnoser]
    public class EnvelopeBenchmarks
    {
        // The library's own chunk: 60 ms at 22,050 Hz.
        private const int ChunkFrames = 1323;

        private AudioClip _answer = null!;
        private float[] _samples = [];
        private LipSyncEnvelope _envelope = null!;
        private double _at;

        [GlobalSetup]
        public void Setup()
        {
            using var tts = new EspeakTextToSpeech();
            _answer = tts.SynthesizeAsync(SpeechBench.Text(4000), SpeechVoice.FemaleEnglish, SpeechParameters.Natural, "bench").GetAwaiter().GetResult();
            _samples = _answer.Samples.ToArray();
            _envelope = LipSyncEnvelope.Compute(_answer);
        }

        [Benchmark(Baseline = true, Description = "envelope of the whole 4000-character clip at once")]
        public int WholeClipAtOnce() => LipSyncEnvelope.Compute(_answer).Count;

        [Benchmark(Description = "the clip and its envelope written in 60 ms chunks (worker thread)")]
        public int ChunkByChunk()
        {
            var writer = AudioClip.CreateStream("bench", _answer.SampleRate);
            var envelope = LipSyncEnvelope.Follow(writer);
            for (var at = 0; at < _samples.Length; at += ChunkFrames)
            {
                writer.Append(_samples.AsSpan(at, Math.Min(ChunkFrames, _samples.Length - at)));
            }

            writer.Complete();
            var count = envelope.Count;
            writer.Clip.Recycle();
            return count;
        }

        [Benchmark(Description = "one frame's read of the envelope (main thread)")]
        public float ReadOneFrame()
        {
            _at = (_at + (1.0 / 60)) % _answer.LengthSeconds;
            return _envelope.At(_at);
        }
    }

    [MemoryDiagnoser]
    public class FirstChunkBenchmarks
    {
        private EspeakTextToSpeech _tts = null!;
        private string _text = string.Empty;

        [GlobalSetup]
        public void Setup()
        {
            _tts = new EspeakTextToSpeech();
            _text = SpeechBench.Text(4000);
            _tts.Ready.GetAwaiter().GetResult();
        }

        [GlobalCleanup]
        public void Cleanup() => _tts.Dispose();

        [Benchmark(Baseline = true, Description = "whole synthesis of 4000 characters")]
        public async Task<int> Whole() =>
            (await _tts.SynthesizeAsync(_text, SpeechVoice.FemaleEnglish, SpeechParameters.Natural, "bench")).FrameCount;

        [Benchmark(Description = "first chunk of 4000 characters")]
        public async Task<int> FirstChunk()
        {
            using var stop = new CancellationTokenSource();
            var clip = await _tts.StreamAsync(_text, SpeechVoice.FemaleEnglish, SpeechParameters.Natural, "bench", stop.Token).ConfigureAwait(false);
            await Task.Yield(); // off the synthesiser's worker before going on
            var frames = clip.FrameCount;

            // Stopped there, so the next round does not wait behind the rest of this one.
            await stop.CancelAsync();
            await clip.Completion;
            clip.Recycle();
            return frames;
        }
    }
}
