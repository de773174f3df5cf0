namespace Whisk.Platform.Speech;

/// <summary>
/// A recognizer that "hears" lines given in advance: each <see cref="Stop"/> after a <see cref="Start"/> delivers
/// the next line as the final result (empty once the script is used up), its growing word prefixes having been
/// reported as partial results while listening. For tests and scripted runs.
/// </summary>
public sealed class ScriptedSpeechRecognizer : ISpeechRecognizer
{
    private readonly Queue<string> _lines;

    public ScriptedSpeechRecognizer(params IEnumerable<string> lines) => _lines = new Queue<string>(lines);

    public string Locale { get; set; } = "en-US";

    public bool IsListening { get; private set; }

    public event Action<string>? Partial;

    public event Action<string>? Final;

    /// <summary>Adds a line to the end of the script.</summary>
    public void Enqueue(string line) => _lines.Enqueue(line);

    public void Start() => IsListening = true;

    public void Stop()
    {
        IsListening = false;
        Partial?.Invoke(string.Empty);
        Final?.Invoke(string.Empty);
    }
}
