using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;
using Whisk.Platform.Services.DailyRewards;
using Whisk.Platform.Storage;
using Whisk.Platform.Tests.Storage;

namespace Whisk.Platform.Tests.Services.DailyRewards;

/// <summary>The calendar's day rules on a clock moved by hand, in a time zone ten hours ahead of UTC.</summary>
[Collection(nameof(PlayerPrefsCollection))]
public sealed class DailyRewardCalendarTests : IDisposable
{
    private static readonly TimeSpan Zone = TimeSpan.FromHours(10);

    // 00:20 on 10 March where the player is, still 9 March in UTC.
    private static readonly DateTime NowUtc = new(2026, 3, 9, 14, 20, 0, DateTimeKind.Utc);

    private static readonly DailyReward[] Week =
    [
        new(10, "Coins", "a"), new(15, "Coins", "b"), new(20, "Coins", "c"), new(30, "Coins", "d"),
        new(40, "Coins", "e"), new(50, "Coins", "f"), new(100, "Coins", "g"),
    ];

    private readonly PreferenceStore _prefs = PreferenceStore.OpenInMemory();
    private readonly HeadlessHost _host = new(NowUtc);
    private readonly List<(int Day, DailyReward Reward, string Stored)> _claims = [];
    private readonly DailyRewardCalendar _calendar;

    public DailyRewardCalendarTests()
    {
        PlayerPrefs.Use(_prefs);
        Log.ClearTail();
        _host.Clock.LocalOffset = Zone;
        DailyRewardCalendar? calendar = null;
        _host.LoadScene("T", scene => calendar = new SceneObject("Calendar", scene).AddComponent<DailyRewardCalendar>());
        _calendar = calendar!;
        _calendar.Rewards = Week;

        // What the store holds by the time the claim is heard of.
        _calendar.Claimed += (day, reward) => _claims.Add((day, reward, PlayerPrefs.GetString(DailyRewardCalendar.RecordKey)));
    }

    public void Dispose()
    {
        _host.Dispose();
        PlayerPrefs.Use(null);
        _prefs.Dispose();
    }

    // The last claim (day and the local date it was taken on) against 10 March local: what can be taken today, and
    // how many days of the week stand as taken.
    [Theory]
    [InlineData(null, 1, 0)]
    [InlineData("2|2026-03-10", 0, 2)]
    [InlineData("2|2026-03-09", 3, 2)]
    [InlineData("6|2026-03-09", 7, 6)]
    [InlineData("7|2026-03-09", 1, 0)]
    [InlineData("4|2026-03-08", 1, 0)]
    [InlineData("4|2026-02-01", 1, 0)]
    [InlineData("3|2026-03-12", 0, 3)]
    public void TodaysDayFollowsFromTheLastClaimByLocalDate(string? record, int available, int through)
    {
        if (record is not null)
        {
            _prefs.SetString(DailyRewardCalendar.RecordKey, record);
        }

        Assert.Equal(available, _calendar.AvailableDay);
        Assert.Equal(through, _calendar.ClaimedThrough);
        for (var day = 1; day <= DailyRewardCalendar.Days; day++)
        {
            var expected = day == available ? DailyRewardDayState.Claimable : day <= through ? DailyRewardDayState.Claimed : DailyRewardDayState.NotYet;
            Assert.Equal(expected, _calendar.StateOf(day));
        }
    }

    [Fact]
    public void OneClaimADayStoredBeforeItIsAnnouncedAndTheNextAfterLocalMidnight()
    {
        Assert.True(_calendar.Claim());
        Assert.False(_calendar.Claim());
        Assert.Equal([(1, Week[0], "1|2026-03-10")], _claims);

        // Late that evening it is still the same day; twenty minutes after local midnight it is the next.
        _host.AdvanceClock(TimeSpan.FromHours(23.5));
        Assert.False(_calendar.Claim());
        _host.AdvanceClock(TimeSpan.FromMinutes(20));
        Assert.Equal(2, _calendar.AvailableDay);
        Assert.True(_calendar.Claim());
        Assert.Equal((2, Week[1], "2|2026-03-11"), _claims[^1]);
        Assert.Equal(2, _claims.Count);
    }

    [Fact]
    public void AClockSetBackOffersNothingUntilTheDayAfterTheLastClaim()
    {
        _prefs.SetString(DailyRewardCalendar.RecordKey, "2|2026-03-09");
        Assert.True(_calendar.Claim());

        _host.AdvanceClock(TimeSpan.FromDays(-3));
        Assert.Equal(0, _calendar.AvailableDay);
        Assert.False(_calendar.Claim());
        Assert.Equal(DailyRewardDayState.Claimed, _calendar.StateOf(3));

        // Back to the claim's own date: still taken. The day after it: the week goes on.
        _host.AdvanceClock(TimeSpan.FromDays(3));
        Assert.False(_calendar.Claim());
        _host.AdvanceClock(TimeSpan.FromDays(1));
        Assert.True(_calendar.Claim());
        Assert.Equal([3, 4], _claims.Select(c => c.Day));
    }

    [Fact]
    public void AfterDaySevenTheWeekStartsAgainWithFreshCards()
    {
        for (var day = 1; day <= DailyRewardCalendar.Days; day++)
        {
            Assert.True(_calendar.Claim());
            Assert.Equal(DailyRewardDayState.Claimed, _calendar.StateOf(day));
            _host.AdvanceClock(TimeSpan.FromDays(1));
        }

        Assert.Equal(1, _calendar.AvailableDay);
        Assert.All(Enumerable.Range(2, 6), day => Assert.Equal(DailyRewardDayState.NotYet, _calendar.StateOf(day)));
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], _claims.Select(c => c.Day));
        Assert.Equal(100, _claims[^1].Reward.Amount);
    }

    [Theory]
    [InlineData("tuesday")]
    [InlineData("8|2026-03-09")]
    [InlineData("0|2026-03-09")]
    [InlineData("-1|2026-03-09")]
    [InlineData("3|2026-13-40")]
    [InlineData("3|")]
    [InlineData("|2026-03-09")]
    [InlineData("3|2026-03-09|2026-03-09|2026-03-09")]
    public void AnUnreadableRecordIsLoggedOnceAndTheWeekStartsAtDayOne(string record)
    {
        _prefs.SetString(DailyRewardCalendar.RecordKey, record);

        Assert.Equal(1, _calendar.AvailableDay);
        Assert.Equal(DailyRewardDayState.NotYet, _calendar.StateOf(2));
        var said = Assert.Single(Log.Tail(), e => e.Message.Contains($"'{DailyRewardCalendar.RecordKey}'", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, said.Level);
        Assert.DoesNotContain(record, said.Message, StringComparison.Ordinal);

        Assert.True(_calendar.Claim());
        Assert.Equal("1|2026-03-10", _prefs.GetString(DailyRewardCalendar.RecordKey));
    }

    [Fact]
    public void AWeekMustHaveSevenRewards()
    {
        Assert.Throws<ArgumentException>(() => _calendar.Rewards = Week[..6]);
        Assert.Equal(Week, _calendar.Rewards);
    }
}
