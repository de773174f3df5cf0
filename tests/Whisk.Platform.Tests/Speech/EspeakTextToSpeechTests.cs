using System.Diagnostics;
using Whisk.Platform.Audio;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Hosting;
using Whisk.Platform.Speech;
using Xunit.Abstractions;

namespace Whisk.Platform.Tests.Speech;

public sealed class EspeakTextToSpeechTests(ITestOutputHelper output) : IDisposable
{
    internal const string TenWords = "Hello there, I am Mira and I love sunny mornings.";

    internal const string FortyWords =
        "Cats sleep for most of the day because their ancestors hunted at dawn and dusk. Resting saves energy " +
        "for short bursts of speed. So when your cat naps all afternoon, it is simply getting ready for an " +
        "exciting evening adventure.";

    private readonly EspeakTextToSpeech _tts = Espeak.Create();

    public void Dispose() => _tts.Dispose();

    [Fact]
    public async Task ASentenceBecomesAudibleSpeechOfAPlausibleLength()
    {
        var clip = await Synthesize(TenWords, "speech-ten");

        Assert.Equal("speech-ten", clip.Name);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(_tts.SampleRate, clip.SampleRate);
        Assert.InRange(clip.LengthSeconds, 1.0, 6.0);
        Assert.InRange(Rms(clip), 0.02, 1.0);
    }

    [Theory]
    [InlineData(2.0f)]
    [InlineData(0.6f)]
    public async Task RateChangesTheLengthOfTheSameText(float rate)
    {
        var natural = (await Synthesize(TenWords, "speech-natural")).LengthSeconds;

        var changed = (await Synthesize(TenWords, "speech-rate", new SpeechParameters(rate, 1f, 1f))).LengthSeconds;

        // Words take 1/rate as long; the pauses around them do not scale, hence the slack.
        Assert.InRange(changed / natural, 0.7 / rate, 1.3 / rate);
    }

    [Fact]
    public async Task VolumeScalesTheSamples()
    {
        var loud = Rms(await Synthesize(TenWords, "speech-loud"));

        var quiet = Rms(await Synthesize(TenWords, "speech-quiet", new SpeechParameters(1f, 1f, 0.3f)));

        Assert.InRange(quiet / loud, 0.15, 0.5);
    }

    [Theory]
    [InlineData("Tom & Jerry <3", "Tom Jerry 3")]
    [InlineData("I <b>really</b> like fish", "I b really b like fish")]
    [InlineData("a < b && c > d", "a b c d")]
    [InlineData("<speak>unclosed <voice", "speak unclosed voice")]
    public async Task MarkupCharactersAreSpokenAsText(string text, string withoutThem)
    {
        // Read as text, the characters add words ("and", "less than") instead of vanishing as tags or breaking the parse.
        var spoken = await Synthesize(text, "speech-markup");
        var plain = await Synthesize(withoutThem, "speech-plain");

        Assert.InRange(Rms(spoken), 0.02, 1.0);
        Assert.True(spoken.LengthSeconds > plain.LengthSeconds + 0.2, $"'{text}' took {spoken.LengthSeconds:0.00} s, '{withoutThem}' {plain.LengthSeconds:0.00} s");
    }

    [Fact]
    public async Task TheCompanionsVoiceIsAFemaleVariantOfEnglish()
    {
        var name = await Espeak.Within(_tts.DescribeVoiceAsync(SpeechVoice.FemaleEnglish));

        Assert.Matches(@"^[a-z]+/en\+f\d$", name);
    }

    [Fact]
    public void AnAwaitInGameCodeResumesOnTheMainThreadAfterSynthesis()
    {
        using var host = new HeadlessHost();
        var mainThread = Environment.CurrentManagedThreadId;
        int? synthesisThread = null;
        int? resumedOn = null;
        host.Engine.MainThread.Post(() => _ = SpeakAndNote());

        host.PaceRealTime = true;
        Assert.True(host.RunUntil(() => resumedOn is not null, limitSeconds: 30), "the await never resumed");

        Assert.NotEqual(mainThread, synthesisThread);
        Assert.Equal(mainThread, resumedOn);

        async Task SpeakAndNote()
        {
            var clip = await _tts.SynthesizeAsync(TenWords, SpeechVoice.FemaleEnglish, SpeechParameters.Natural, "speech-awaited");
            synthesisThread = _tts.WorkerThreadId;
            resumedOn = Environment.CurrentManagedThreadId;
            Assert.Equal("speech-awaited", clip.Name);
        }
    }

    [Fact]
    public async Task ConcurrentRequestsAreServedOneAtATime()
    {
        var texts = Enumerable.Range(0, 8).Select(i => $"Sentence number {i} is about {(i % 2 == 0 ? "fish" : "yarn and boxes")}.").ToArray();
        var alone = new List<AudioClip>();
        foreach (var (text, i) in texts.Select((t, i) => (t, i)))
        {
            alone.Add(await Synthesize(text, $"alone-{i}"));
        }

        using var other = new EspeakTextToSpeech();

        // Two instances over the same library, requests from several threads at once.
        var tasks = texts
            .Select((t, i) => Task.Run(() => (i % 2 == 0 ? _tts : other).SynthesizeAsync(t, SpeechVoice.FemaleEnglish, SpeechParameters.Natural, $"together-{i}")))
            .ToArray();
        var clips = await Espeak.Within(Task.WhenAll(tasks));

        // Calls interleaved inside the library would mix their PCM; served one at a time, each text keeps its own
        // length and loudness (within a buffer or so: the library carries a little state from one utterance to the next).
        for (var i = 0; i < texts.Length; i++)
        {
            Assert.Equal($"together-{i}", clips[i].Name);
            Assert.InRange(clips[i].LengthSeconds - alone[i].LengthSeconds, -0.1, 0.1);
            Assert.InRange(Rms(clips[i]) / Rms(alone[i]), 0.9, 1.1);
        }
    }

    [Fact]
    public async Task CancelAllDropsQueuedWorkAndTheWorkerGoesOn()
    {
        var queued = Enumerable.Range(0, 6)
            .Select(i => _tts.SynthesizeAsync(FortyWords + FortyWords, SpeechVoice.FemaleEnglish, SpeechParameters.Natural, $"queued-{i}"))
            .ToArray();

        _tts.CancelAll();

        await Espeak.Within(Task.WhenAll(queued.Select(Settled)));
        Assert.True(queued.Skip(1).All(t => t.IsCanceled), "every request still queued is cancelled");
        Assert.InRange((await Synthesize(TenWords, "after-cancel")).LengthSeconds, 1.0, 6.0);
    }

    [Fact]
    public async Task ACallersCancellationEndsItsRequestOnly()
    {
        using var cancel = new CancellationTokenSource();
        var dropped = _tts.SynthesizeAsync(FortyWords, SpeechVoice.FemaleEnglish, SpeechParameters.Natural, "dropped", cancel.Token);
        var kept = _tts.SynthesizeAsync(TenWords, SpeechVoice.FemaleEnglish, SpeechParameters.Natural, "kept");

        await cancel.CancelAsync();

        await Espeak.Within(Settled(dropped));
        Assert.True(dropped.IsCanceled || dropped.IsCompletedSuccessfully);
        Assert.Equal("kept", (await Espeak.Within(kept)).Name);
    }

    [Fact]
    public void ADisposedEngineRefusesNewRequests()
    {
        var tts = new EspeakTextToSpeech();
        tts.Dispose();

        Assert.Throws<ObjectDisposedException>(() => { _ = tts.SynthesizeAsync("hi", SpeechVoice.FemaleEnglish, SpeechParameters.Natural, "late"); });
    }

    [Fact]
    public async Task TimingOfATypicalAnswerIsReported()
    {
        await Synthesize("Warm up.", "warm-up");
        Assert.Equal(40, TextToSpeech.CountWords(FortyWords));
        var times = new List<double>();
        AudioClip? clip = null;
        for (var i = 0; i < 5; i++)
        {
            // Real time is what is measured here; nothing is asserted about it.
            var watch = Stopwatch.StartNew();
            clip = await Synthesize(FortyWords, $"timed-{i}");
            times.Add(watch.Elapsed.TotalMilliseconds);
        }

        times.Sort();
        output.WriteLine($"40-word answer: {clip!.LengthSeconds:0.00} s of speech synthesised in {times[2]:0.0} ms (median of 5; min {times[0]:0.0}, max {times[^1]:0.0})");
        Log.Info($"Speech timing: 40 words, {clip.LengthSeconds:0.00} s of audio, median {times[2]:0.0} ms to synthesise");
        Assert.InRange(clip.LengthSeconds, 8.0, 25.0);
    }

    internal static double Rms(AudioClip clip)
    {
        double sum = 0;
        foreach (var s in clip.Samples.Span)
        {
            sum += s * s;
        }

        return Math.Sqrt(sum / Math.Max(1, clip.Samples.Length));
    }

    private static Task Settled(Task task) => task.ContinueWith(_ => { }, TaskScheduler.Default);

    private Task<AudioClip> Synthesize(string text, string id, SpeechParameters? parameters = null) =>
        Espeak.Within(_tts.SynthesizeAsync(text, SpeechVoice.FemaleEnglish, parameters ?? SpeechParameters.Natural, id));
}
