/*
 * Drives a SpeechPlayer on a headless host, mostly with a synthesiser whose chunks the test hands
 * over, to check when speech starts, waits, ends and is cancelled. The constructor builds the
 * player, an audio source and a lip sync, and records start and complete events in _events. A test
 * then calls Speak, adds chunks to the captured request and steps the host to let audio and events
 * advance. The last test swaps in the real eSpeak synthesiser.
 */
using Whisk.Platform.Audio;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;
using Whisk.Platform.Net;
using Whisk.Platform.Speech;

namespace Whisk.Platform.Tests.Speech;

/// <summary>Speech that plays from its first chunk while the rest is still being made.</summary>
public sealed class StreamedSpeechTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly StreamingTextToSpeech _tts = new();
    private readonly List<string> _events = [];
    private SpeechPlayer _player = null!;
    private AudioSource _source = null!;
    private LipSync _lipSync = null!;

    /// <summary>
    /// The services go in before the scene is loaded, so they are there when SpeechPlayer.On runs.
    /// LoadScene must call back before it returns, because the event subscriptions below need
    /// _player set.
    /// </summary>
    public StreamedSpeechTests()
    {
        _host.Engine.Services.Set<IReachability>(new ScriptedReachability(true));
        _host.Engine.Services.Set<ITextToSpeech>(_tts);
        AudioBackends.Resolve(_host.Engine);
        _host.LoadScene("Talk", scene =>
        {
            var whisk = new SceneObject("Whisk", scene);
            _player = SpeechPlayer.On(whisk);
            _source = new SceneObject("SourceA", whisk).AddComponent<AudioSource>();
            _lipSync = whisk.AddComponent<LipSync>();
            _lipSync.Source = _source;
        });
        _player.SpeakStarting += id => _events.Add($"start {id}");
        _player.SpeakCompleted += id => _events.Add($"complete {id}");
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void SpeechStartsAtTheFirstChunkAndCompletesOnlyAfterTheLastHasPlayed()
    {
        var id = Speak("A story told a piece at a time");
        // Speak asks for the stream before it returns, so the request is there without a step. The
        // 0.2 s without a chunk then show that asking alone raises no start.
        var request = Assert.Single(_tts.Requests);
        _host.RunFor(0.2);
        Assert.Empty(_events);

        request.Add(0.5);
        _host.Step();
        Assert.Equal([$"start {id}"], _events);
        Assert.True(_source.IsPlaying);
        Assert.False(_source.Clip!.IsComplete);

        // Chunks keep coming while it plays; past what has come so far it waits rather than ending.
        _host.RunFor(0.7);
        Assert.True(_source.IsPlaying);
        request.Add(0.5);
        request.Add(0.5);
        request.Speech.Complete();
        _host.RunFor(0.2);
        Assert.Equal([$"start {id}"], _events);

        Assert.True(_host.RunUntil(() => _events.Count == 2, limitSeconds: 5));
        Assert.Equal([$"start {id}", $"complete {id}"], _events);
        Assert.False(_player.IsBusy);
    }

    [Fact]
    public void TheMouthFollowsTheVoiceAsItsChunksArrive()
    {
        Speak("Hello, hello");
        var request = _tts.Requests[0];

        // Syllables and pauses of 0.3 s, each pair handed over while the one before it still plays.
        request.Add(0.3);
        request.Add(0.3, voiced: false);
        var given = 1;
        var mouth = new List<(double Position, float Open)>();
        _host.Step();
        while (_source.IsPlaying)
        {
            // The next pair is added 0.2 s before the given sound runs out: with one pair given
            // (0.6 s) that is past 0.4 s, with three past 1.6 s. This keeps the stream from
            // running dry.
            if (given < 4 && _source.Time > (given * 0.6) - 0.2)
            {
                Assert.False(_source.Clip!.IsComplete);
                request.Add(0.3);
                request.Add(0.3, voiced: false);
                if (++given == 4)
                {
                    request.Speech.Complete();
                }
            }

            _host.Step();
            mouth.Add((_source.Time, _lipSync.MouthOpen));
        }

        for (var pair = 0; pair < 4; pair++)
        {
            // Pair 1 sounds from 0.6 to 0.9 s and is sampled from 0.7 to 0.88 s; its pause is
            // sampled from 1.1 to 1.18 s. The margins leave the mouth time to open and close.
            var voiced = mouth.Where(m => m.Position > (pair * 0.6) + 0.1 && m.Position < (pair * 0.6) + 0.28).ToList();
            var quiet = mouth.Where(m => m.Position > (pair * 0.6) + 0.5 && m.Position < (pair * 0.6) + 0.58).ToList();
            Assert.NotEmpty(voiced);
            Assert.All(voiced, m => Assert.InRange(m.Open, 0.9f, 1f));
            Assert.All(quiet, m => Assert.Equal(0f, m.Open));
        }

        _host.RunFor(0.5);
        Assert.Equal(0f, _lipSync.MouthOpen);
    }

    [Fact]
    public void SilencedMidStreamTheSynthesisStopsAndItsBuffersGoBack()
    {
        var id = Speak("This will be cut short");
        var request = _tts.Requests[0];
        request.Add(1.0);
        _host.RunFor(0.5);
        var clip = _source.Clip!;

        _player.Silence(id);
        // This chunk arrives after the cancellation and must be dropped: the clip ends with no
        // frames and marked complete.
        request.Add(1.0);
        _host.RunFor(2);

        Assert.True(request.Token.IsCancellationRequested);
        // The complete event still comes because start did; a speech silenced before its first
        // chunk raises neither.
        Assert.Equal([$"start {id}", $"complete {id}"], _events);
        Assert.False(_source.IsPlaying);
        Assert.Equal((0, true), (clip.FrameCount, clip.IsComplete));
        Assert.Equal(0f, _lipSync.MouthOpen);
    }

    [Fact]
    public void ANewSpeechCutsOffOneStillBeingSynthesised()
    {
        var first = Speak("The first answer, a long one");
        _tts.Requests[0].Add(1.0);
        _host.RunFor(0.5);

        var second = Speak("The second");
        _tts.Requests[1].Add(0.5);
        _tts.Requests[1].Speech.Complete();
        _host.Step();

        Assert.True(_tts.Requests[0].Token.IsCancellationRequested);
        Assert.Equal(second, _source.Clip?.Name);
        Assert.True(_host.RunUntil(() => _events.Count == 4, limitSeconds: 5));
        // The new speech's start is raised before the complete of the one it replaced, so a
        // listener must match events by id.
        Assert.Equal([$"start {first}", $"start {second}", $"complete {first}", $"complete {second}"], _events);
    }

    [Fact]
    public void ASynthesisThatBreaksOffMidWayIsPaddedWithSilenceToTheLengthOfItsText()
    {
        const string text = "Twelve words are in this answer, so it takes a while to say";
        var id = Speak(text);
        var request = _tts.Requests[0];
        request.Add(0.5);
        _host.Step();
        // Taken after the step that started playback. The thirteen words are estimated at 13 / 175
        // x 60 = 4.46 s plus the pause; only 0.5 s was delivered, so silence must fill the rest.
        var started = _host.Time.UnscaledTime;
        _host.RunFor(0.3);
        var opened = _lipSync.MouthOpen;

        request.Speech.Fail();
        Assert.True(_host.RunUntil(() => _events.Count == 2, limitSeconds: 20));

        Assert.InRange(opened, 0.5f, 1f);
        Assert.Equal([$"start {id}", $"complete {id}"], _events);
        Assert.Equal(TextToSpeech.EstimateSeconds(text, 1f), _host.Time.UnscaledTime - started, tolerance: 0.05);
        Assert.Equal(0f, _lipSync.MouthOpen);
    }

    [Fact]
    public void ASynthesisThatFailsBeforeAnyChunkStartsASilenceOfTheTextsLength()
    {
        const string text = "Five words are said here";
        var id = Speak(text);

        // No sound was given, so the length can only come from the text: five words make about
        // 1.71 s plus the pause.
        _tts.Requests[0].Speech.Fail();
        _host.Step();

        Assert.Equal([$"start {id}"], _events);
        Assert.True(_source.Clip!.IsComplete);
        Assert.Equal(TextToSpeech.EstimateSeconds(text, 1f), _source.Clip.LengthSeconds, precision: 3);
    }

    [Fact]
    public void DroppedBeforeItsFirstChunkTheSpeechNeverStarts()
    {
        var id = Speak("Not now");
        _player.Silence(id);
        _tts.Requests[0].Add(0.5);
        _host.RunFor(1);

        Assert.True(_tts.Requests[0].Token.IsCancellationRequested);
        Assert.Empty(_events);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void AVeryLongRealAnswerPlaysFromItsFirstChunkToItsEndWithTheMouthMovingThroughout()
    {
        _player.TextToSpeech = Espeak.Create();
        var text = string.Concat(Enumerable.Repeat(EspeakTextToSpeechTests.FortyWords + " ", 20))[..TextToSpeech.MaxTextLength];
        var id = Speak(text);

        // The real synthesis takes wall-clock time, so frames are paced to it until the clip is
        // complete. After that the rest can play as fast as the host steps.
        _host.PaceRealTime = true;
        Assert.True(_host.RunUntil(() => _source.IsPlaying, limitSeconds: 30), "the speech never started");
        var clip = _source.Clip!;
        Assert.True(clip.IsStreamed);
        Assert.True(_host.RunUntil(() => clip.IsComplete, limitSeconds: 60), "the synthesis never finished");
        _host.PaceRealTime = false;
        var length = clip.LengthSeconds;

        // Sampled a second at a time across the whole answer: talking in every stretch, the last one included.
        var opened = new List<float>();
        while (_source.IsPlaying)
        {
            var widest = 0f;
            // Sixty steps count as one second, and the widest opening is kept because the mouth
            // closes between syllables.
            for (var i = 0; i < 60 && _source.IsPlaying; i++)
            {
                _host.Step();
                widest = Math.Max(widest, _lipSync.MouthOpen);
            }

            opened.Add(widest);
        }

        Assert.InRange(length, 150, 400);
        // One entry for each second still to play. Seconds played before the synthesis finished
        // are not sampled, so this also needs the synthesis to finish within about the first two
        // seconds of playback.
        Assert.InRange(opened.Count, (int)length - 2, (int)length + 2);
        Assert.True(opened.Count(o => o > 0.5f) > opened.Count * 0.9, $"open in {opened.Count(o => o > 0.5f)} of {opened.Count} seconds");
        Assert.True(opened[^3] > 0.5f);
        Assert.True(_host.RunUntil(() => _events.Count == 2, limitSeconds: 1));
        Assert.Equal([$"start {id}", $"complete {id}"], _events);
    }

    /// <summary>
    /// Returns the id that the events carry and the clip takes as its name. The natural parameters
    /// count as rate 1, which the length checks rely on.
    /// </summary>
    private string Speak(string text) => _player.Speak(text, _source, SpeechVoice.FemaleEnglish, SpeechParameters.Natural);
}
