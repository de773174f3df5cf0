using Whisk.Platform.Diagnostics;

namespace Whisk.Platform.Speech.Voice;

/// <summary>
/// A WAV file as the microphone, so the whole voice path runs without a sound card: each recording hears the
/// file named for it (<see cref="HearNext"/>, during the recording or before it), else the standing file, else
/// silence. The file is heard whole however long the mic is held, so what a test or script gets is the same on
/// every machine.
/// </summary>
public sealed class FileMicrophone : IMicrophone
{
    private const int ChunkSamples = 1600;

    private readonly Lock _gate = new();
    private readonly string? _standingFile;
    private string? _named;
    private Thread? _thread;
    private AudioChunkHandler? _sink;
    private bool _recording;

    /// <param name="standingFile">The file every recording hears unless another is named for it; null for none.</param>
    public FileMicrophone(string? standingFile = null) => _standingFile = standingFile;

    public string Name => "the sound file microphone";

    /// <summary>Names the file the recording in progress (or, between recordings, the next one) hears.</summary>
    public void HearNext(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        lock (_gate)
        {
            _named = path;
            if (_recording && _thread is null)
            {
                StartPlaying();
            }
        }
    }

    public bool TryStart(AudioChunkHandler onChunk, out string reason)
    {
        ArgumentNullException.ThrowIfNull(onChunk);
        reason = string.Empty;
        lock (_gate)
        {
            _sink = onChunk;
            _recording = true;
            if (_named is not null || _standingFile is not null)
            {
                StartPlaying();
            }
        }

        return true;
    }

    public void Stop()
    {
        Thread? playing;
        lock (_gate)
        {
            _recording = false;
            playing = _thread;
            _thread = null;
        }

        playing?.Join();
        lock (_gate)
        {
            _sink = null;
        }
    }

    private void StartPlaying()
    {
        var path = _named ?? _standingFile!;
        _named = null;
        var sink = _sink!;
        _thread = new Thread(() => Play(path, sink)) { IsBackground = true, Name = "Whisk file microphone" };
        _thread.Start();
    }

    private static void Play(string path, AudioChunkHandler sink)
    {
        short[] samples;
        try
        {
            samples = WaveFile.ReadForRecognizer(path);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"Voice input: the sound file {path} could not be read ({ex.Message}); the recording hears silence");
            return;
        }

        var chunk = new short[ChunkSamples];
        for (var at = 0; at < samples.Length; at += ChunkSamples)
        {
            var count = Math.Min(ChunkSamples, samples.Length - at);
            Array.Copy(samples, at, chunk, 0, count);
            sink(chunk, count);
        }
    }
}
