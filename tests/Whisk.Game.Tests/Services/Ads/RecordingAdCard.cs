using System.Collections.Concurrent;
using Whisk.Platform.Services.Ads;

namespace Whisk.Game.Tests.Services.Ads;

/// <summary>Stands in for the ad network's side of a card: notes what the player did, in order, and on which thread.</summary>
internal sealed class RecordingAdCard(AdKind kind) : IAdCard
{
    private readonly ConcurrentQueue<string> _reports = new();

    public AdKind Kind { get; } = kind;

    public IReadOnlyList<string> Reports => [.. _reports];

    public void CountdownFinished() => _reports.Enqueue("finished");

    public void Closed() => _reports.Enqueue("closed");

    public void Clicked() => _reports.Enqueue("clicked");

    /// <summary>Runs <paramref name="work"/> on a thread of its own, the way a service calls back, and waits for it.</summary>
    public static void OnOtherThread(Action work)
    {
        var thread = new Thread(() => work());
        thread.Start();
        thread.Join();
    }
}
