using System.Globalization;
using System.Text;
using Whisk.Game.Screens;
using Whisk.Game.Services;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Services.DailyRewards;
using Whisk.Platform.Ui;

namespace Whisk.Game.Care;

/// <summary>
/// The reward calendar panel: seven day cards, the claim and close buttons and the reward line with its picture.
/// The panel is the screen manager's canvas group; it hides itself whenever a look at the calendar finds nothing
/// left to take, so after a claim it goes away by itself.
/// </summary>
public sealed class DailyRewardScreen : Component
{
    public const string ReceivedEvent = "DailyRewardedRecieved";
    public const string RewardFormat = "You got {0} {1}!";
    public const string UnitOnlyFormat = "You got {0}!";
    public const string WaitingFormat = "Your day {0} reward is waiting!";
    public const string TomorrowText = "Come back tomorrow for the next one!";

    private static readonly CompositeFormat Reward = CompositeFormat.Parse(RewardFormat);
    private static readonly CompositeFormat UnitOnly = CompositeFormat.Parse(UnitOnlyFormat);
    private static readonly CompositeFormat Waiting = CompositeFormat.Parse(WaitingFormat);

    private bool _subscribed;
    private string? _claimedLine;

    public DailyRewardCalendar? calendar;

    /// <summary>The day cards, day 1 first.</summary>
    public List<DailyRewardCard> cards = [];

    public SceneObject? claimButton;

    /// <summary>The close button that takes the claim button's place when nothing is left to take.</summary>
    public SceneObject? closeButton;

    public Text? rewardText;
    public Image? rewardPicture;

    /// <summary>Puts every card in today's standing, and hides the panel when nothing can be claimed.</summary>
    public void Refresh()
    {
        ShowStanding();
        if (calendar is null || calendar.AvailableDay == 0)
        {
            UIManager.instance?.DisbaleCanvasGroup();
        }
    }

    /// <summary>The panel was brought up: the cards as they stand today, the panel staying up to be looked at.</summary>
    public void Opened() => ShowStanding();

    public void ClaimBtnListner()
    {
        calendar?.Claim();
        Refresh();
    }

    public void CloseBtnListner() => UIManager.instance?.DisbaleCanvasGroup();

    protected override void Start()
    {
        if (calendar is not null)
        {
            calendar.Claimed += OnClaimed;
            _subscribed = true;
        }

        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_subscribed && calendar is { IsDestroyed: false })
        {
            calendar.Claimed -= OnClaimed;
        }
    }

    private void OnClaimed(int day, DailyReward reward)
    {
        Analytics.instance?.LogDesignEvent(ReceivedEvent);
        _claimedLine = reward.Amount < 1
            ? string.Format(CultureInfo.InvariantCulture, UnitOnly, reward.Unit)
            : string.Format(CultureInfo.InvariantCulture, Reward, reward.Amount, reward.Unit);
        ShowReward(_claimedLine, reward.Picture);

        var wallet = GameCurrencyManager.instance;
        if (wallet is null || wallet.IsDestroyed)
        {
            Log.Error($"DailyRewardScreen: no wallet for the {reward.Amount.ToString(CultureInfo.InvariantCulture)} coins of day {day.ToString(CultureInfo.InvariantCulture)}");
            return;
        }

        wallet.AddCoins(Math.Max(0, reward.Amount));
    }

    private void ShowStanding()
    {
        if (calendar is null)
        {
            return;
        }

        for (var i = 0; i < cards.Count && i < DailyRewardCalendar.Days; i++)
        {
            cards[i].Show(calendar.StateOf(i + 1));
        }

        var available = calendar.AvailableDay;
        SetShown(claimButton, available != 0);
        SetShown(closeButton, available == 0);

        var rewards = calendar.Rewards;
        if (available != 0)
        {
            ShowReward(string.Format(CultureInfo.InvariantCulture, Waiting, available), rewards.Count >= available ? rewards[available - 1].Picture : null);
        }
        else if (_claimedLine is null)
        {
            var last = calendar.ClaimedThrough;
            ShowReward(TomorrowText, last >= 1 && rewards.Count >= last ? rewards[last - 1].Picture : null);
        }
    }

    private void ShowReward(string line, string? picture)
    {
        if (rewardText is not null)
        {
            rewardText.Content = line;
        }

        if (rewardPicture is not null && picture is not null)
        {
            rewardPicture.SpriteName = picture;
        }
    }

    private static void SetShown(SceneObject? element, bool shown)
    {
        if (element is not null && element.ActiveSelf != shown)
        {
            element.SetActive(shown);
        }
    }
}
