/*
 * Checks MicrophoneSpeechRecognizer from recording to final result, fed by sound files instead of
 * a live microphone. RecognizerRun starts, stops and waits for the words, and collects each final
 * result. Some tests decode synthetic speech with PocketSphinx; others use CountingDecoder, which
 * only counts samples, to show what the microphone passed on. Sound files live in a temporary
 * directory made for each test and deleted after it.
 */
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Speech.Voice;
using Whisk.Platform.Tests.Diagnostics;
using Xunit.Abstractions;

namespace Whisk.Platform.Tests.Speech.Voice;

public sealed class MicrophoneSpeechRecognizerTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whisk-voice-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task SpokenQuestionsComeBackAsWordsOnTheMainThread()
    {
        // Thirteen words in all, so the share asked for at the end is met by five right (5 x 3 =
        // 15) but not by four (12).
        string[] questions = ["why is the sky blue", "what is your name", "do you like music"];
        var microphone = new FileMicrophone();
        using var run = new RecognizerRun(microphone);
        var right = 0;
        var total = 0;
        foreach (var question in questions)
        {
            // The question is synthesised and named only after Start, so the microphone has to
            // take up a file that comes while it is already recording.
            var words = run.Record(() => microphone.HearNext(SpokenQuestions.Write(question, _dir)));
            output.WriteLine($"'{question}' -> '{words}'");
            var heard = words.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var rightHere = question.Split(' ').Count(w => heard.Contains(w, StringComparer.OrdinalIgnoreCase));
            Assert.True(rightHere > 0, $"nothing of '{question}' was heard: '{words}'");
            right += rightHere;
            total += question.Split(' ').Length;
        }

        Assert.All(run.Finals, f => Assert.True(f.OnMainThread));
        Assert.Equal(questions.Length, run.Finals.Count);
        Assert.Equal("PocketSphinx", await run.Recognizer.Ready);

        // Synthetic speech is hard for this recognizer, and its guesses at the hard words vary a little from run to
        // run (about half come back right): the bar is that it hears something of each and a good share overall.
        Assert.True(right * 3 >= total, $"only {right} of {total} words were heard");
    }

    [Fact]
    public void SilenceAndARecordingWithoutSoundEachEndInOneEmptyResult()
    {
        var silence = Path.Combine(_dir, "silence.wav");
        WaveFile.Write(silence, new short[WaveFile.RecognizerRate * 2], WaveFile.RecognizerRate);
        var microphone = new FileMicrophone();
        using var run = new RecognizerRun(microphone);

        Assert.Equal(string.Empty, run.Record(() => microphone.HearNext(silence)));

        // Let go before any sound came: the file microphone has nothing named, so nothing at all is recorded.
        Assert.Equal(string.Empty, run.Record());

        // Extra frames give a late or doubled result time to show before the count.
        run.Host.RunFor(0.5);
        Assert.Equal(2, run.Finals.Count);
        Assert.False(run.Recognizer.IsDecoding);
    }

    [Fact]
    public void WithNothingToRecordFromTheRecognizerDoesNotListenAndSaysWhy()
    {
        using var run = new RecognizerRun(new AbsentMicrophone("there is no capture device"));

        // Start and Stop are called directly because RecognizerRun.Record asserts that listening
        // began. The failed start leaves its reason in LastProblem, and the stop after it must
        // deliver no final result.
        run.Recognizer.Start();
        run.Recognizer.Stop();
        run.Host.RunFor(0.5);

        Assert.False(run.Recognizer.IsListening);
        Assert.False(run.Recognizer.IsDecoding);
        Assert.Equal("there is no capture device", run.Recognizer.LastProblem);
        Assert.Empty(run.Finals);
    }

    [Fact]
    public void ASoundFileNamedBeforeARecordingIsHeardByThatOneOnly()
    {
        var microphone = new FileMicrophone();
        var heardSamples = 0;
        // The count is stored in End, whose return value becomes the final result Record waits
        // for, so it is ready when Record returns.
        using var run = new RecognizerRun(microphone, () => new CountingDecoder(n => heardSamples = n));
        microphone.HearNext(SpokenQuestions.Write("hello", _dir));

        run.Record();
        var first = heardSamples;
        run.Record();

        // From a quarter of a second to five seconds of sound, loose enough for the pace of one
        // spoken word. The zero afterwards shows that an utterance without sound is still begun
        // and ended.
        Assert.InRange(first, WaveFile.RecognizerRate / 4, WaveFile.RecognizerRate * 5);
        Assert.Equal(0, heardSamples);
    }

    [Fact]
    public void AStandingInputFileIsHeardByEveryRecording()
    {
        var file = SpokenQuestions.Write("what is your name", _dir);
        var counts = new List<int>();
        using var run = new RecognizerRun(new FileMicrophone(file), () => new CountingDecoder(counts.Add));

        run.Record();
        run.Record();

        Assert.Equal(2, counts.Count);
        Assert.True(counts[0] > 0);
        // Equal counts mean the second recording reads the file from its start again.
        Assert.Equal(counts[0], counts[1]);
    }

    [Fact]
    public void AnUnreadableSoundFileIsSilenceWithALogLine()
    {
        var broken = Path.Combine(_dir, "broken.wav");
        File.WriteAllText(broken, "this is not a recording");
        var microphone = new FileMicrophone();
        using var run = new RecognizerRun(microphone);
        using var lines = new CapturedLines("Voice input:");

        Assert.Equal(string.Empty, run.Record(() => microphone.HearNext(broken)));
        Assert.Contains(lines.Lines, l => l.Contains($"the sound file {broken} could not be read", StringComparison.Ordinal));
    }

    /// <summary>Hears nothing; reports how many samples each utterance brought.</summary>
    private sealed class CountingDecoder(Action<int> heard) : IUtteranceDecoder
    {
        /// <summary>
        /// Samples since the last Begin, so that one decoder can serve several recordings without
        /// adding them up.
        /// </summary>
        private int _count;

        public string Name => "counting";

        public void Begin() => _count = 0;

        /// <summary>
        /// Goes by count and not by the array's length, as the buffer may be only partly filled.
        /// </summary>
        public void Feed(short[] samples, int count) => _count += count;

        public string Partial() => string.Empty;

        public string End()
        {
            heard(_count);
            return string.Empty;
        }

        public void Dispose()
        {
        }
    }
}
