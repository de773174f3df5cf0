namespace Whisk.Desktop.Tests.Rendering;

/// <summary>
/// raylib has one window per process: every test that draws shares <see cref="RenderingWindowFixture"/> and runs
/// alone, never beside another collection.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RenderingWindowCollection : ICollectionFixture<RenderingWindowFixture>
{
    public const string Name = "Rendering window";
}
