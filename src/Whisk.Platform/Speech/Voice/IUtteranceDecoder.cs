namespace Whisk.Platform.Speech.Voice;

/// <summary>
/// A speech-to-text engine that decodes one utterance at a time: <see cref="Begin"/>, any number of
/// <see cref="Feed"/> calls with 16 kHz mono samples, then <see cref="End"/> for the words. One thread uses it.
/// </summary>
public interface IUtteranceDecoder : IDisposable
{
    /// <summary>The engine's name, for the log.</summary>
    string Name { get; }

    void Begin();

    void Feed(short[] samples, int count);

    /// <summary>The words so far; empty when the engine only answers at the end.</summary>
    string Partial();

    /// <summary>The words of the utterance; empty when nothing was understood.</summary>
    string End();
}
