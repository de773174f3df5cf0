using Whisk.Platform.Engine;

namespace Whisk.Platform.Tests.Engine;

/// <summary>An empty component to own delayed calls and coroutines in tests.</summary>
public sealed class Probe : Component
{
}
