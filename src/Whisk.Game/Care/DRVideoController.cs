using System.Globalization;
using Whisk.Game.Screens;
using Whisk.Game.Services.Ads;
using Whisk.Game.Services.Widgets;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Services.DailyRewards;
using Whisk.Platform.Storage;

namespace Whisk.Game.Care;

/// <summary>
/// The daily bonus: after each claim the card that follows the claimed day's card carries a bonus marker until it
/// is taken, across restarts. Only the card that carries the offer pays, and only once.
/// </summary>
public sealed class DRVideoController : Component
{
    public const string PrizeClaimKey = "prizeClaim";
    public const string ObjectKey = "Object";
    public const string Taken = "true";
    public const string Offered = "false";

    /// <summary>The bonus of each card, by card index.</summary>
    public static readonly IReadOnlyList<int> Bonus = [10, 15, 20, 30, 45, 65, 90];

    private bool _subscribed;

    /// <summary>The day number of the last claim seen in this run; 0 until one happens.</summary>
    public int day;

    public DailyRewardCalendar? calendar;

    /// <summary>The calendar's day cards in order; the marker is each card's eighth child.</summary>
    public List<DailyRewardCard> cards = [];

    public void OnpriseClaim(int claimedDay)
    {
        day = claimedDay;

        // One offer at a time: a marker still up from an earlier claim goes before the new one shows.
        foreach (var card in cards)
        {
            SetMarker(card, false);
        }

        if (claimedDay <= 6)
        {
            SetMarker(CardAt(claimedDay), true);
        }

        PlayerPrefs.SetInt(ObjectKey, claimedDay);
        PlayerPrefs.SetString(PrizeClaimKey, Offered);
        Log.Info("prize is claimed");
    }

    /// <summary>Grants the bonus of card <paramref name="card"/>, if that card carries the offer still open.</summary>
    public void RewarededVideoComplete(int card)
    {
        if (OfferedCard() != card || CardAt(card) is null)
        {
            Log.Info($"DRVideoController: no bonus on offer on card {card.ToString(CultureInfo.InvariantCulture)}");
            return;
        }

        PlayerPrefs.SetString(PrizeClaimKey, Taken);
        SetMarker(CardAt(card), false);
        var wallet = GameCurrencyManager.instance;
        if (wallet is null || wallet.IsDestroyed)
        {
            Log.Error("DRVideoController: no wallet for the bonus");
            return;
        }

        wallet.AddCoins(Bonus[card]);
    }

    public void ShowRewarededvideo()
    {
    }

    /// <summary>
    /// A tap on the bonus marker of card <paramref name="card"/>: the marker promises a video, so the bonus comes when
    /// the rewarded video closes, like every other rewarded video in the game. With none ready the player is told.
    /// </summary>
    public void BonusMarkerListner(int card)
    {
        if (OfferedCard() != card || CardAt(card) is null)
        {
            Log.Info($"DRVideoController: no bonus on offer on card {card.ToString(CultureInfo.InvariantCulture)}");
            return;
        }

        var ads = AdsManager.Instance;
        if (ads is null || ads.IsDestroyed || !ads.IsRewardedAdLoaded())
        {
            Toast._instance?.ShowText(UIManager.AdNotAvailableText, Toast.OwnDuration);
            Log.Info("DRVideoController: no video ready for the daily bonus");
            return;
        }

        ads.ShowRewardedAd(() => RewarededVideoComplete(card));
    }

    protected override void Start()
    {
        if (calendar is not null)
        {
            calendar.Claimed += OnClaimed;
            _subscribed = true;
        }

        if (OfferedCard() is { } offered)
        {
            SetMarker(CardAt(offered), true);
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed && calendar is { IsDestroyed: false })
        {
            calendar.Claimed -= OnClaimed;
        }
    }

    private void OnClaimed(int claimedDay, DailyReward reward) => OnpriseClaim(claimedDay);

    /// <summary>The card index of the open offer, or null when none is open (or what is stored cannot be one).</summary>
    private int? OfferedCard()
    {
        if (!PlayerPrefs.HasKey(PrizeClaimKey))
        {
            return null;
        }

        var state = PlayerPrefs.GetString(PrizeClaimKey, Taken);
        if (state != Offered)
        {
            if (state != Taken)
            {
                Log.Warning($"DRVideoController: '{PrizeClaimKey}' holds neither \"{Taken}\" nor \"{Offered}\"; no bonus is on offer");
            }

            return null;
        }

        var offered = PlayerPrefs.GetInt(ObjectKey, day);
        if (offered is < 0 or > 7)
        {
            Log.Warning($"DRVideoController: '{ObjectKey}' names no day of the week; no bonus is on offer");
            return null;
        }

        return offered;
    }

    private DailyRewardCard? CardAt(int index) => index >= 0 && index < cards.Count && index <= 6 ? cards[index] : null;

    private static void SetMarker(DailyRewardCard? card, bool shown)
    {
        if (card?.BonusMarker is { } marker && marker.ActiveSelf != shown)
        {
            marker.SetActive(shown);
        }
    }
}
