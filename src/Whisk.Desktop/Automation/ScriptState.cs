namespace Whisk.Desktop.Automation;

/// <summary>Where a running script is.</summary>
internal enum ScriptState
{
    Running,

    /// <summary>Every line ran and none was <c>quit</c>.</summary>
    Finished,

    /// <summary>A <c>quit</c> line ran: the game should exit with code 0.</summary>
    Quit,

    /// <summary>A line could not be carried out; <see cref="ScriptRunner.ExitCode"/> says why.</summary>
    Failed,
}
