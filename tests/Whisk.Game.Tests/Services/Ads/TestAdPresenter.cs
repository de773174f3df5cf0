using Whisk.Platform.Services.Ads;

namespace Whisk.Game.Tests.Services.Ads;

/// <summary>Stands in for the game's ad overlay: keeps the cards it was asked to put up and lets a test play the player.</summary>
internal sealed class TestAdPresenter : IAdPresenter
{
    private readonly List<string> _calls = [];

    /// <summary>Runs inside <see cref="Show"/>, for cards that close while being put up.</summary>
    public Action<IAdCard>? OnShow { get; set; }

    public IAdCard? Current { get; private set; }

    public IReadOnlyList<string> Calls
    {
        get
        {
            lock (_calls)
            {
                return [.. _calls];
            }
        }
    }

    public void Show(AdKind kind, double countdownSeconds, IAdCard card)
    {
        lock (_calls)
        {
            _calls.Add($"show {kind} {countdownSeconds}");
        }

        Current = card;
        OnShow?.Invoke(card);
    }

    public void Hide(IAdCard card)
    {
        lock (_calls)
        {
            _calls.Add($"hide {card.Kind}");
        }
    }
}
