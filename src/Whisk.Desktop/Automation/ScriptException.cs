namespace Whisk.Desktop.Automation;

/// <summary>
/// A script that cannot go on: a line that does not parse (exit code 2), a path that names nothing (3), a file
/// that could not be written (4) or an element that did not come or go in the time a wait gave it (6). The message names the line; line 0 is the script as a whole (it could not be read).
/// </summary>
internal sealed class ScriptException : Exception
{
    public const int SyntaxExitCode = 2;
    public const int MissingObjectExitCode = 3;
    public const int OutputExitCode = 4;

    /// <summary>After 5, which the game itself uses for a second copy on the same data folder.</summary>
    public const int TimeoutExitCode = 6;

    public ScriptException(int line, int exitCode, string message)
        : base(line > 0 ? $"Script line {line}: {message}" : $"Script: {message}")
    {
        Line = line;
        ExitCode = exitCode;
    }

    public int Line { get; }

    public int ExitCode { get; }
}
