namespace Whisk.Platform.Speech;

/// <summary>
/// Turns the player's voice into text: <see cref="Start"/> listens, <see cref="Stop"/> ends listening and leads to
/// one <see cref="Final"/> result (empty when nothing was understood). Events arrive on the main thread.
/// </summary>
public interface ISpeechRecognizer
{
    /// <summary>Language of the speech to expect, such as "en-US".</summary>
    string Locale { get; set; }

    bool IsListening { get; }

    /// <summary>The words heard so far while listening.</summary>
    event Action<string>? Partial;

    /// <summary>The words of one utterance, once listening ended.</summary>
    event Action<string>? Final;

    void Start();

    void Stop();
}
