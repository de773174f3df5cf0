using System.Globalization;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Storage;

namespace Whisk.Platform.Services.DailyRewards;

/// <summary>
/// A week of daily rewards: which of the seven days can be taken today, one claim per local calendar day, and the
/// claim event. The last claim is kept under <see cref="RecordKey"/> as the day number and the local date it was
/// taken on, written before anyone hears of the claim, so a second tap the same day finds it taken.
/// </summary>
/// <remarks>
/// The week runs on from day to day: the day after a claim offers the next day, the day after day 7 starts the week
/// again at day 1, and a day missed starts it again at day 1 too. A date before the last claim (a clock set back)
/// offers nothing until the calendar reaches the day after that claim.
/// </remarks>
public sealed class DailyRewardCalendar : Component
{
    public const string RecordKey = "RewardCalendar";
    public const int Days = 7;

    private const string DateFormat = "yyyy-MM-dd";

    // "7|2026-03-01" is twelve characters; a record much longer than that was not written here.
    private const int MaxRecordLength = 32;

    private IReadOnlyList<DailyReward> _rewards = [];
    private string? _reportedRecord;

    /// <summary>Raised once per claim, after it has been stored, with the day (1 to 7) and its reward.</summary>
    public event Action<int, DailyReward>? Claimed;

    /// <summary>The seven rewards, day 1 first.</summary>
    public IReadOnlyList<DailyReward> Rewards
    {
        get => _rewards;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Count != Days)
            {
                throw new ArgumentException($"A week has {Days} rewards, not {value.Count}.", nameof(value));
            }

            _rewards = [.. value];
        }
    }

    /// <summary>The day that can be claimed today (1 to 7), or 0 when there is none.</summary>
    public int AvailableDay => Standing().Available;

    /// <summary>How many days of this week have been taken, as seen today.</summary>
    public int ClaimedThrough => Standing().ClaimedThrough;

    /// <summary>The standing of <paramref name="day"/> (1 to 7) today.</summary>
    public DailyRewardDayState StateOf(int day)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(day, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(day, Days);
        var (available, through) = Standing();
        if (day == available)
        {
            return DailyRewardDayState.Claimable;
        }

        return day <= through ? DailyRewardDayState.Claimed : DailyRewardDayState.NotYet;
    }

    /// <summary>Takes today's reward: true when there was one, which is then stored and announced.</summary>
    public bool Claim()
    {
        var (available, _) = Standing();
        if (available == 0)
        {
            Log.Info("DailyReward: nothing to claim today");
            return false;
        }

        if (_rewards.Count != Days)
        {
            Log.Error("DailyReward: the calendar has no rewards to give");
            return false;
        }

        var today = Engine.Clock.Now.Date;
        var record = available.ToString(CultureInfo.InvariantCulture) + "|" + today.ToString(DateFormat, CultureInfo.InvariantCulture);
        PlayerPrefs.SetString(RecordKey, record);
        PlayerPrefs.Save();
        Log.Info($"DailyReward: day {available} claimed");

        var reward = _rewards[available - 1];
        Claimed?.Invoke(available, reward);
        return true;
    }

    private (int Available, int ClaimedThrough) Standing()
    {
        if (!TryReadRecord(out var lastDay, out var lastDate))
        {
            return (1, 0);
        }

        var today = Engine.Clock.Now.Date;
        var days = (today - lastDate).Days;
        return days switch
        {
            // Taken today, or the clock says a day before the last claim: the week waits as it stands.
            <= 0 => (0, lastDay),
            1 when lastDay < Days => (lastDay + 1, lastDay),

            // The week was finished yesterday, or a day was missed: a new week.
            _ => (1, 0),
        };
    }

    private bool TryReadRecord(out int day, out DateTime date)
    {
        day = 0;
        date = default;
        if (!PlayerPrefs.HasKey(RecordKey))
        {
            return false;
        }

        var text = PlayerPrefs.GetString(RecordKey, string.Empty);
        var bar = text.IndexOf('|', StringComparison.Ordinal);
        if (text.Length <= MaxRecordLength
            && bar > 0
            && int.TryParse(text.AsSpan(0, bar), NumberStyles.None, CultureInfo.InvariantCulture, out day)
            && day is >= 1 and <= Days
            && DateTime.TryParseExact(text.AsSpan(bar + 1), DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date))
        {
            return true;
        }

        // Said once per bad record, not on every look at the calendar.
        if (!string.Equals(_reportedRecord, text, StringComparison.Ordinal))
        {
            _reportedRecord = text;
            Log.Warning($"DailyReward: the stored '{RecordKey}' record cannot be read; the week starts again at day 1");
        }

        day = 0;
        return false;
    }
}
