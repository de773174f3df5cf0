namespace Whisk.Platform.Tests.Storage;

/// <summary>Tests that swap the process-wide preference store; they run alone so no other test sees the swap.</summary>
[CollectionDefinition(nameof(PlayerPrefsCollection), DisableParallelization = true)]
public sealed class PlayerPrefsCollection;
