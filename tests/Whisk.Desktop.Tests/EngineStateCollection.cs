namespace Whisk.Desktop.Tests;

/// <summary>
/// Tests that touch process-wide state (the log tail, the preferences, dump sections, the frame shake) run one at a
/// time; the tests that start the game as a separate process run beside them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineStateCollection
{
    public const string Name = "Engine state";
}
