using System.Diagnostics;
using System.Globalization;
using System.Text;
using Whisk.Game.Conversation;
using Whisk.Platform.Hosting;
using Whisk.Platform.Speech.Voice;

namespace Whisk.Bench;

/// <summary>
/// <c>./whisk bench voice [--keep DIR]</c>: twenty questions spoken by espeak-ng, written as 16 kHz WAV files and
/// heard through the file microphone by the real recognizer, for a few voices and recognizer set-ups: the word
/// error rate and the decoding time per second of audio (from the start of the recording to the words on the
/// main thread, so it counts everything the player waits for). Six questions are the game's own suggested ones;
/// the other fourteen are not on any of its lists, which keeps the tuned set-ups honest.
/// </summary>
internal static class VoiceBench
{
    private static readonly string[] Questions =
    [
        "why is the sky blue", "why do we have to sleep", "why do we have different seasons",
        "why do we have to wear clothes", "why do we have to be polite", "why do we have to follow rules",
        "what do cats dream about", "tell me a joke", "what is your name", "how old are you",
        "do you like music", "what is your favorite color", "can you dance for me", "where do birds go at night",
        "how far away is the moon", "what should i eat for dinner", "do you have any friends",
        "why is the ocean salty", "what is the biggest animal", "can you tell me a story",
    ];

    private sealed record Voice(string Name, string EspeakVoice, int WordsPerMinute, int WordGap);

    private sealed record Setup(string Name, Func<string, PocketSphinxOptions> Options);

    public static int Run(string[] args)
    {
        try
        {
            return Measure(args);
        }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 1;
        }
    }

    private static int Measure(string[] args)
    {
        var keep = args.SkipWhile(a => a != "--keep").Skip(1).FirstOrDefault();
        var dir = keep ?? Directory.CreateTempSubdirectory("whisk-bench-voice-").FullName;
        Directory.CreateDirectory(dir);
        if (!PocketSphinxDecoder.CanLoad(new PocketSphinxOptions(), out var reason))
        {
            Console.Error.WriteLine("PocketSphinx is not here: " + reason);
            return 1;
        }

        Constant.ResetToDefaults();
        var corpus = GameSentences();
        var dictionary = DictionaryWords(new PocketSphinxOptions().DictionaryPath);
        var lmPath = Path.Combine(dir, "game-questions.lm");
        File.WriteAllText(lmPath, BigramArpa(corpus, dictionary));
        var vocabulary = corpus.SelectMany(s => s).Where(dictionary.Contains).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();
        var wordLoop = "#JSGF V1.0;\ngrammar words;\npublic <question> = ( " + string.Join(" | ", vocabulary) + " )+;\n";

        Voice[] voices =
        [
            new("en-us, 175 wpm (espeak default)", "en-us", 175, 0),
            new("en-us, 130 wpm, 10 ms word gap", "en-us", 130, 1),
            new("en-us+m3 variant, 130 wpm, gap", "en-us+m3", 130, 1),
        ];
        Setup[] setups =
        [
            new("general LM, defaults", _ => new PocketSphinxOptions()),
            new("general LM, wide beams", _ => new PocketSphinxOptions { Extra = Options(("-beam", "1e-80"), ("-wbeam", "1e-60"), ("-pbeam", "1e-80")) }),
            new("general LM, lw 6.5, wip 0.5", _ => new PocketSphinxOptions { Extra = Options(("-lw", "6.5"), ("-wip", "0.5")) }),
            new("general LM, no noise removal", _ => new PocketSphinxOptions { Extra = Options(("-remove_noise", "no"), ("-remove_silence", "no")) }),
            new("bigram LM of the game's lists", _ => new PocketSphinxOptions { LanguageModelPath = lmPath }),
            new("JSGF loop of the game's words", _ => new PocketSphinxOptions { Grammar = wordLoop }),
        ];

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Voice input: {Questions.Length} questions, espeak-ng -> 16 kHz WAV -> file microphone -> PocketSphinx; {Environment.ProcessorCount} CPUs"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"The game's lists: {corpus.Count} sentences, {vocabulary.Count} words in the dictionary"));
        Console.WriteLine();
        Console.WriteLine($"| {"voice",-34} | {"recognizer",-32} | {"WER",6} | {"on list",7} | {"off list",8} | {"s per s",7} | {"audio s",7} |");
        Console.WriteLine($"|{new string('-', 36)}|{new string('-', 34)}|{new string('-', 8)}|{new string('-', 9)}|{new string('-', 10)}|{new string('-', 9)}|{new string('-', 9)}|");
        foreach (var voice in voices)
        {
            var files = Questions.Select((q, i) => Synthesize(q, voice, Path.Combine(dir, $"{Slug(voice.Name)}-{i:00}.wav"))).ToList();
            var audioSeconds = files.Sum(f => WaveFile.ReadForRecognizer(f).Length / (double)WaveFile.RecognizerRate);
            foreach (var setup in setups)
            {
                var (heard, seconds) = Recognize(files, setup.Options(dir));
                var errors = Questions.Select((q, i) => (Errors: WordErrors(Words(q), Words(heard[i])), Length: Words(q).Length)).ToList();
                static double Rate(IEnumerable<(int Errors, int Length)> rows) => (double)rows.Sum(r => r.Errors) / rows.Sum(r => r.Length);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {voice.Name,-34} | {setup.Name,-32} | {Rate(errors),6:P0} | {Rate(errors.Take(6)),7:P0} | {Rate(errors.Skip(6)),8:P0} | {seconds / audioSeconds,7:0.000} | {audioSeconds,7:0.0} |"));
                if (args.Contains("--verbose"))
                {
                    for (var i = 0; i < Questions.Length; i++)
                    {
                        Console.WriteLine($"    {Questions[i]} -> {heard[i]}");
                    }
                }
            }
        }

        if (keep is null)
        {
            Directory.Delete(dir, recursive: true);
        }

        return 0;
    }

    private static IReadOnlyList<KeyValuePair<string, string>> Options(params (string Name, string Value)[] pairs) =>
        [.. pairs.Select(p => KeyValuePair.Create(p.Name, p.Value))];

    /// <summary>Every question is heard through the real path: file microphone, worker, words on the main thread.</summary>
    private static (List<string> Heard, double Seconds) Recognize(List<string> files, PocketSphinxOptions options)
    {
        using var host = new HeadlessHost { PaceRealTime = true };
        host.Engine.BindToCurrentThread();
        var microphone = new FileMicrophone();
        using var recognizer = new MicrophoneSpeechRecognizer(microphone, () => PocketSphinxDecoder.TryCreate(options, out _), host.Engine.MainThread);
        string? last = null;
        recognizer.Final += words => last = words;

        // The model loads at the first recording; that is set-up, not decoding.
        recognizer.Start();
        recognizer.Stop();
        host.RunUntil(() => last is not null, 60);
        var heard = new List<string>();
        var clock = new Stopwatch();
        foreach (var file in files)
        {
            last = null;
            clock.Start();
            microphone.HearNext(file);
            recognizer.Start();
            recognizer.Stop();
            if (!host.RunUntil(() => last is not null, 120))
            {
                throw new InvalidOperationException("the recognizer gave no words for " + file);
            }

            clock.Stop();
            heard.Add(last!);
        }

        return (heard, clock.Elapsed.TotalSeconds);
    }

    private static string Synthesize(string text, Voice voice, string path)
    {
        var raw = path + ".22k.wav";
        var start = new ProcessStartInfo("espeak-ng") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { "-v", voice.EspeakVoice, "-s", voice.WordsPerMinute.ToString(CultureInfo.InvariantCulture), "-g", voice.WordGap.ToString(CultureInfo.InvariantCulture), "-w", raw, text })
        {
            start.ArgumentList.Add(argument);
        }

        Process? started;
        try
        {
            started = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            started = null;
        }

        using (var process = started ?? throw new InvalidOperationException("the espeak-ng program is needed: apt-get install espeak-ng"))
        {
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                throw new InvalidOperationException("espeak-ng failed: " + process.StandardError.ReadToEnd());
            }
        }

        WaveFile.Write(path, WaveFile.ReadForRecognizer(raw), WaveFile.RecognizerRate);
        File.Delete(raw);
        return path;
    }

    /// <summary>The sentences of the game's own lists: suggested questions, interest openers, greetings and name lines.</summary>
    private static List<string[]> GameSentences()
    {
        var lines = new List<string>();
        lines.AddRange(Constant.Question);
        lines.AddRange(Constant.interestedQuestions.Values.SelectMany(v => v));
        lines.AddRange(Constant.hiMessage);
        lines.AddRange(Constant.nameMessage);
        return [.. lines.SelectMany(l => l.Split(['?', '.', '!', ','], StringSplitOptions.RemoveEmptyEntries)).Select(Words).Where(w => w.Length > 0)];
    }

    private static HashSet<string> DictionaryWords(string path) =>
        [.. File.ReadLines(path).Select(l => l.Split(' ', 2)[0]).Select(w => w.Contains('(', StringComparison.Ordinal) ? w[..w.IndexOf('(', StringComparison.Ordinal)] : w)];

    /// <summary>A bigram model in ARPA form with absolute discounting and back-off to add-one unigrams.</summary>
    private static string BigramArpa(List<string[]> sentences, HashSet<string> dictionary)
    {
        const double discount = 0.5;
        var unigrams = new Dictionary<string, int>(StringComparer.Ordinal);
        var bigrams = new Dictionary<(string, string), int>();
        foreach (var sentence in sentences)
        {
            var words = new[] { "<s>" }.Concat(sentence.Where(dictionary.Contains)).Append("</s>").ToArray();
            for (var i = 0; i < words.Length; i++)
            {
                unigrams[words[i]] = unigrams.GetValueOrDefault(words[i]) + 1;
                if (i > 0)
                {
                    bigrams[(words[i - 1], words[i])] = bigrams.GetValueOrDefault((words[i - 1], words[i])) + 1;
                }
            }
        }

        var total = unigrams.Where(u => u.Key != "<s>").Sum(u => u.Value + 1);
        double Unigram(string w) => w == "<s>" ? 0 : (unigrams[w] + 1.0) / total;
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"\\data\\\nngram 1={unigrams.Count}\nngram 2={bigrams.Count}\n\n\\1-grams:\n");
        foreach (var (word, count) in unigrams.OrderBy(u => u.Key, StringComparer.Ordinal))
        {
            var followers = bigrams.Where(b => b.Key.Item1 == word).ToList();
            var backoff = 0.0;
            if (followers.Count > 0)
            {
                var left = discount * followers.Count / count;
                var covered = followers.Sum(f => Unigram(f.Key.Item2));
                backoff = Math.Log10(left / Math.Max(1e-9, 1 - covered));
            }

            var probability = word == "<s>" ? -99.0 : Math.Log10(Unigram(word));
            text.Append(CultureInfo.InvariantCulture, $"{probability:0.0000} {word} {backoff:0.0000}\n");
        }

        text.Append("\n\\2-grams:\n");
        foreach (var ((first, second), count) in bigrams.OrderBy(b => b.Key.Item1, StringComparer.Ordinal).ThenBy(b => b.Key.Item2, StringComparer.Ordinal))
        {
            text.Append(CultureInfo.InvariantCulture, $"{Math.Log10((count - discount) / unigrams[first]):0.0000} {first} {second}\n");
        }

        return text.Append("\n\\end\\\n").ToString();
    }

    private static string[] Words(string text) =>
        [.. new string([.. text.ToLowerInvariant().Select(c => char.IsLetter(c) || c == '\'' ? c : ' ')]).Split(' ', StringSplitOptions.RemoveEmptyEntries)];

    private static int WordErrors(string[] expected, string[] heard)
    {
        var row = Enumerable.Range(0, heard.Length + 1).ToArray();
        for (var i = 1; i <= expected.Length; i++)
        {
            var next = new int[heard.Length + 1];
            next[0] = i;
            for (var j = 1; j <= heard.Length; j++)
            {
                next[j] = Math.Min(Math.Min(row[j] + 1, next[j - 1] + 1), row[j - 1] + (expected[i - 1] == heard[j - 1] ? 0 : 1));
            }

            row = next;
        }

        return row[heard.Length];
    }

    private static string Slug(string name) => new([.. name.Where(char.IsLetterOrDigit).Take(16)]);
}
