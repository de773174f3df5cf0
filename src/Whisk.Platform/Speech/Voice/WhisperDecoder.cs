using System.Text;
using Whisper.net;

namespace Whisk.Platform.Speech.Voice;

/// <summary>
/// Whisper through Whisper.net, for a player who has put a ggml model on the machine: it listens far better than
/// PocketSphinx but only decodes once the recording is over, so the sound is kept until <see cref="End"/>.
/// </summary>
public sealed class WhisperDecoder : IUtteranceDecoder
{
    /// <summary>Five minutes of sound; a question never comes near it.</summary>
    private const int MaxSamples = WaveFile.RecognizerRate * 300;

    private readonly WhisperFactory _factory;
    private readonly WhisperProcessor _processor;
    private readonly List<float> _samples = [];

    private WhisperDecoder(WhisperFactory factory, WhisperProcessor processor)
    {
        _factory = factory;
        _processor = processor;
    }

    public string Name => "Whisper";

    /// <summary>Loads the model; null, with the reason, for a file that is missing, not a ggml model or that will not load.</summary>
    public static WhisperDecoder? TryCreate(string modelPath, out string reason)
    {
        ArgumentNullException.ThrowIfNull(modelPath);
        if (!File.Exists(modelPath))
        {
            reason = "is not there";
            return null;
        }

        try
        {
            if (WhisperModelFile.Check(modelPath) is { } problem)
            {
                reason = problem;
                return null;
            }

            var factory = WhisperFactory.FromPath(modelPath);
            try
            {
                var processor = factory.CreateBuilder().WithLanguage("en").WithNoContext().Build();
                reason = string.Empty;
                return new WhisperDecoder(factory, processor);
            }
            catch
            {
                factory.Dispose();
                throw;
            }
        }
        catch (Exception ex) when (ex is WhisperModelLoadException or IOException or UnauthorizedAccessException or DllNotFoundException or InvalidOperationException)
        {
            reason = "did not load (" + ex.Message + ")";
            return null;
        }
    }

    public void Begin() => _samples.Clear();

    public void Feed(short[] samples, int count)
    {
        ArgumentNullException.ThrowIfNull(samples);
        for (var i = 0; i < count && _samples.Count < MaxSamples; i++)
        {
            _samples.Add(samples[i] / 32768f);
        }
    }

    public string Partial() => string.Empty;

    public string End()
    {
        if (_samples.Count == 0)
        {
            return string.Empty;
        }

        var text = new StringBuilder();
        foreach (var segment in _processor.ProcessAsync(_samples.ToArray()).ToBlockingEnumerable())
        {
            text.Append(segment.Text);
        }

        _samples.Clear();
        var words = text.ToString().Trim();

        // Whisper marks a recording without speech with a bracketed note such as "[BLANK_AUDIO]".
        return words.StartsWith('[') && words.EndsWith(']') ? string.Empty : words;
    }

    public void Dispose()
    {
        _processor.Dispose();
        _factory.Dispose();
    }
}
