using Whisk.Platform.Hosting;
using Whisk.Platform.Speech.Voice;

namespace Whisk.Platform.Tests.Speech.Voice;

/// <summary>A real recognizer on a headless host, and what it delivered on the main thread.</summary>
internal sealed class RecognizerRun : IDisposable
{
    public RecognizerRun(IMicrophone microphone, Func<IUtteranceDecoder?>? decoder = null)
    {
        Host = new HeadlessHost { PaceRealTime = true };
        Host.Engine.BindToCurrentThread();
        Recognizer = new MicrophoneSpeechRecognizer(
            microphone,
            decoder ?? (() => VoiceInput.CreateDecoder(null, new PocketSphinxOptions())),
            Host.Engine.MainThread);
        Recognizer.Final += words => Finals.Add((words, Host.Engine.MainThread.IsMainThread));
    }

    public HeadlessHost Host { get; }

    public MicrophoneSpeechRecognizer Recognizer { get; }

    /// <summary>Each final result, and whether it came on the main thread.</summary>
    public List<(string Words, bool OnMainThread)> Finals { get; } = [];

    /// <summary>One whole recording: start, an optional step while it records, stop, and the wait for its words.</summary>
    public string Record(Action? whileRecording = null)
    {
        var before = Finals.Count;
        Recognizer.Start();
        Assert.True(Recognizer.IsListening, "the recognizer did not start listening: " + Recognizer.LastProblem);
        whileRecording?.Invoke();
        Recognizer.Stop();
        Assert.True(Host.RunUntil(() => Finals.Count > before, 60), "no final result within a minute");
        return Finals[^1].Words;
    }

    public void Dispose()
    {
        Recognizer.Dispose();
        Host.Dispose();
    }
}
