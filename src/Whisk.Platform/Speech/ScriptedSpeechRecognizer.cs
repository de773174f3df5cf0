namespace Whisk.Platform.Speech;

/// <summary>
/// A recognizer that "hears" lines given in advance, for tests and scripted runs: each <see cref="Stop"/> after a
/// <see cref="Start"/> reports the next line's growing word prefixes as partial results and then the line as the
/// final result (an empty final once the script is used up). A <see cref="Stop"/> while not listening does nothing.
/// </summary>
public sealed class ScriptedSpeechRecognizer : ISpeechRecognizer
{
    private readonly Queue<string> _lines;

    public ScriptedSpeechRecognizer(params IEnumerable<string> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        _lines = new Queue<string>(lines);
    }

    public string Locale { get; set; } = "en-US";

    public bool IsListening { get; private set; }

    /// <summary>Lines not yet heard.</summary>
    public int Remaining => _lines.Count;

    public event Action<string>? Partial;

    public event Action<string>? Final;

    /// <summary>Adds a line to the end of the script.</summary>
    public void Enqueue(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        _lines.Enqueue(line);
    }

    public void Start() => IsListening = true;

    public void Stop()
    {
        if (!IsListening)
        {
            return;
        }

        IsListening = false;
        var line = _lines.Count > 0 ? _lines.Dequeue() : string.Empty;
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 1; i < words.Length; i++)
        {
            Partial?.Invoke(string.Join(' ', words, 0, i));
        }

        Final?.Invoke(line);
    }
}
