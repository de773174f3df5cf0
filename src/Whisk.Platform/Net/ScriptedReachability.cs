namespace Whisk.Platform.Net;

/// <summary>Reachability set by hand: tests and the automation script's <c>net online|offline</c>.</summary>
public sealed class ScriptedReachability(bool reachable = true) : IReachability
{
    public bool IsReachable { get; set; } = reachable;
}
