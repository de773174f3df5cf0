namespace Whisk.Platform.Net;

/// <summary>Answers whether the internet (or the AI endpoint the game talks to) can be reached right now.</summary>
public interface IReachability
{
    bool IsReachable { get; }
}
