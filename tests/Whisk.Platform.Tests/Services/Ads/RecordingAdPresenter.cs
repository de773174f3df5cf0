using System.Collections.Concurrent;
using Whisk.Platform.Services.Ads;

namespace Whisk.Platform.Tests.Services.Ads;

/// <summary>Stands in for the game's card drawing: keeps what it was asked to put up and take down.</summary>
internal sealed class RecordingAdPresenter : IAdPresenter
{
    private readonly ConcurrentQueue<string> _calls = new();

    /// <summary>Runs inside <see cref="Show"/>, for cards that close or fail while being put up.</summary>
    public Action<IAdCard>? OnShow { get; set; }

    public IAdCard? Current { get; private set; }

    public IReadOnlyList<string> Calls => [.. _calls];

    public void Show(AdKind kind, double countdownSeconds, IAdCard card)
    {
        _calls.Enqueue($"show {kind} {countdownSeconds}");
        Current = card;
        OnShow?.Invoke(card);
    }

    public void Hide(IAdCard card)
    {
        _calls.Enqueue($"hide {card.Kind}");
    }
}
