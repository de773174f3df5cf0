namespace Whisk.Platform.Tests.Diagnostics;

/// <summary>
/// Tests that swap the process-wide standard error and read the shared log tail; they run alone, so lines logged by
/// tests running beside them can neither reach the swapped writer nor push the line looked for out of the tail.
/// </summary>
[CollectionDefinition(nameof(ConsoleErrorCollection), DisableParallelization = true)]
public sealed class ConsoleErrorCollection;
