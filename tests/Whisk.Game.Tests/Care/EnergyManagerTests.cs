using System.Text.RegularExpressions;
using Whisk.Game.Care;
using Whisk.Game.Conversation;
using Whisk.Platform.Storage;

namespace Whisk.Game.Tests.Care;

public sealed partial class EnergyManagerTests
{
    [GeneratedRegex("""^\{"Day":1,"IsCollected":false,"DateTime":"-\d{19}"\}$""")]
    private static partial Regex StoredSchedule();

    [Fact]
    public void FirstLaunchStartsFullAndArmsTheRefillOneDayAhead()
    {
        using var rig = EnergyRig.Start();
        var started = rig.Host.Clock.UtcNow;

        Assert.Equal(5f, rig.Energy.currentEnergy);
        Assert.Equal(1f, rig.Energy.fillAmount);
        Assert.True(rig.Energy.FullEnergy());
        Assert.Equal(5f, rig.Prefs.GetFloat(EnergyManager.CurrentEnergyKey, -1f));
        Assert.Matches(StoredSchedule(), rig.Prefs.GetString(EnergyManager.Key));
        Assert.Equal(started.AddDays(1), rig.StoredMoment());

        // A countdown label gets its text on the frame its screen opens.
        rig.Screens.AddEnergyScreen!.SetActive(true);
        rig.Host.Step();
        Assert.Equal("23:59:59", rig.Countdowns.AddEnergy.Content);
        rig.Host.RunFor(0.5);
        Assert.All(rig.Bars, bar => Assert.Equal(1f, bar.FillAmount));
    }

    [Fact]
    public void EveryBarTweensToTheNewFillFromWhereItStands()
    {
        using var rig = EnergyRig.Start();
        rig.Host.RunFor(0.5);

        rig.Energy.AnswerQuestion(_ => { });
        rig.Host.RunFor(0.25);
        var midway = rig.Bars.Select(b => b.FillAmount).ToArray();
        Assert.All(midway, f => Assert.InRange(f, 0.8001f, 0.9999f));

        // A second change halfway carries on from the bar's fill, without jumping back to the old target.
        rig.Energy.PlayAnimation(_ => { });
        rig.Host.Step();
        Assert.All(rig.Bars.Zip(midway), p => Assert.InRange(p.First.FillAmount, 0.7f, p.Second));
        rig.Host.RunFor(0.5);
        Assert.All(rig.Bars, bar => Assert.Equal(0.7f, bar.FillAmount, 5));
    }

    public static TheoryData<float, float, bool, bool, float> Spends => new()
    {
        // start, question cost, animation (else question), accepted, energy after
        { 0.5f, 1f, false, false, 0.5f },
        { 0.5f, 1f, true, true, 0f },
        { 1f, 1f, false, true, 0f },
        { 0.4f, 1f, true, false, 0.4f },
        { 5f, 1f, false, true, 4f },
        { 3f, 2.5f, false, true, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Spends))]
    public void SpendingTakesTheCostOrRefusesAndChangesNothing(float start, float cost, bool animation, bool accepted, float after)
    {
        using var rig = EnergyRig.Start(EnergyRig.WithEnergy(start));
        Constant.qacost = cost;
        var answers = new List<bool>();

        if (animation)
        {
            rig.Energy.PlayAnimation(answers.Add);
        }
        else
        {
            rig.Energy.AnswerQuestion(answers.Add);
        }

        Assert.Equal([accepted], answers);
        Assert.Equal(after, rig.Energy.currentEnergy);
        Assert.Equal(after, rig.Prefs.GetFloat(EnergyManager.CurrentEnergyKey, -1f));
        Assert.Equal(after / 5f, rig.Energy.fillAmount);
        Assert.Equal(accepted ? 1 : 0, rig.SpentNotices);
        Assert.Equal(0, rig.FullNotices);
    }

    [Fact]
    public void TheQuestionCheckReadsTheCostAtTheMomentOfAsking()
    {
        using var rig = EnergyRig.Start();
        Constant.qacost = 0.5f;

        var answered = 0;
        for (var i = 0; i < 11; i++)
        {
            rig.Energy.AnswerQuestion(ok => answered += ok ? 1 : 0);
        }

        Assert.Equal(10, answered);
        Assert.Equal(0f, rig.Energy.currentEnergy);
        Assert.Equal(1f, rig.Energy.questionEnergyCost);
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(1f, true)]
    public void TheMicrophoneCheckSpendsNothing(float start, bool allowed)
    {
        using var rig = EnergyRig.Start(EnergyRig.WithEnergy(start));
        bool? answer = null;

        rig.Energy.AnswerQuestionForMic(ok => answer = ok);

        Assert.Equal(allowed, answer);
        Assert.Equal(start, rig.Energy.currentEnergy);
        Assert.Equal(0, rig.SpentNotices);
    }

    [Theory]
    [InlineData(4f, 2f, 5f, "40%", 2, true)]
    [InlineData(3f, 1f, 4f, "20%", 1, false)]
    [InlineData(0f, 1.5f, 1.5f, "30%", 1, false)]
    [InlineData(5f, 3f, 5f, "60%", 2, true)]
    [InlineData(2f, 0.1f, 2.1f, "2%", 1, false)]
    [InlineData(1f, -2f, 0f, "-40%", 1, false)]
    public void AddingClampsShowsTheOfferChimesAndAnnouncesAFullBar(float start, float amount, float after, string indicator, int chimes, bool full)
    {
        using var rig = EnergyRig.Start(EnergyRig.WithEnergy(start));
        var pill = rig.Screens.EnergyText!;

        var heard = rig.ChimesDuring(() => rig.Energy.AddEnergy(amount));

        Assert.Equal(after, rig.Energy.currentEnergy);
        Assert.Equal(after, rig.Prefs.GetFloat(EnergyManager.CurrentEnergyKey, -1f));
        Assert.True(pill.SceneObject.ActiveInHierarchy);
        Assert.Equal(indicator, pill.text!.Content);
        Assert.Equal(chimes, heard);
        Assert.Equal(full ? 1 : 0, rig.FullNotices);
        Assert.Equal(full, rig.Energy.FullEnergy());

        rig.Host.RunFor(pill.slideDuration + 0.1);
        Assert.False(pill.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void QuietRestorationAddsWithoutChimeOrNotice()
    {
        using var rig = EnergyRig.Start(EnergyRig.WithEnergy(2f));

        var heard = rig.ChimesDuring(() => rig.Energy.RestoreEnergy(10f));

        Assert.Equal(5f, rig.Energy.currentEnergy);
        Assert.Equal(5f, rig.Prefs.GetFloat(EnergyManager.CurrentEnergyKey, -1f));
        Assert.Equal(0, heard);
        Assert.Equal(0, rig.FullNotices);
        Assert.Equal(1, EnergyRig.LogLinesWith("Energy restored: 10"));
    }

    [Theory]
    [InlineData(4.999f, false)]
    [InlineData(5f, true)]
    [InlineData(0f, false)]
    public void FullMeansExactlyFull(float stored, bool full)
    {
        using var rig = EnergyRig.Start(EnergyRig.WithEnergy(stored));

        Assert.Equal(full, rig.Energy.FullEnergy());
        Assert.Equal(stored, rig.Energy.CurrentEnergy());
    }

    [Fact]
    public void TheTestHookEmptiesTheBarWithoutStoring()
    {
        using var rig = EnergyRig.Start(EnergyRig.WithEnergy(3f));

        rig.Energy.CurrentEnergyTesting();

        Assert.Equal(0f, rig.Energy.currentEnergy);
        Assert.Equal(0f, rig.Energy.fillAmount);
        Assert.Equal(3f, rig.Prefs.GetFloat(EnergyManager.CurrentEnergyKey, -1f));
    }

    [Fact]
    public void AFailingListenerNeitherStopsTheOthersNorTheCharge()
    {
        using var rig = EnergyRig.Start();
        rig.Energy.allButtonIntertableTrue += () => throw new InvalidOperationException("screen fault");
        var later = 0;
        rig.Energy.allButtonIntertableTrue += () => later++;
        var answers = new List<bool>();

        rig.Energy.AnswerQuestion(answers.Add);

        Assert.Equal([true], answers);
        Assert.Equal(1, later);
        Assert.Equal(4f, rig.Prefs.GetFloat(EnergyManager.CurrentEnergyKey, -1f));
        Assert.Equal(1, EnergyRig.LogLinesWith("a listener of allButtonIntertableTrue failed"));
    }

    public static TheoryData<string, float> BadStoredEnergy => new()
    {
        { "text", 5f },
        { "nan", 5f },
        { "infinity", 5f },
        { "negative", 0f },
        { "above", 5f },
    };

    [Theory]
    [MemberData(nameof(BadStoredEnergy))]
    public void BadStoredEnergyIsLoggedAndMadeSafe(string kind, float expected)
    {
        using var rig = EnergyRig.Start(p =>
        {
            _ = kind switch
            {
                "text" => p.SetString(EnergyManager.CurrentEnergyKey, "plenty"),
                "nan" => p.SetFloat(EnergyManager.CurrentEnergyKey, float.NaN),
                "infinity" => p.SetFloat(EnergyManager.CurrentEnergyKey, float.PositiveInfinity),
                "negative" => p.SetFloat(EnergyManager.CurrentEnergyKey, -2f),
                _ => p.SetFloat(EnergyManager.CurrentEnergyKey, 7.5f),
            };
        });
        rig.RunToNextTick();

        Assert.Equal(expected, rig.Energy.currentEnergy);
        Assert.Equal(expected, rig.Prefs.GetFloat(EnergyManager.CurrentEnergyKey, -1f));
        Assert.Equal(1, EnergyRig.LogLinesWith("Energy: the stored energy"));
        Assert.Empty(rig.Host.Exceptions);
    }

    public static TheoryData<string> BadSchedules => new()
    {
        "not json at all",
        "null",
        "[]",
        """{"Day":1,"IsCollected":false,"DateTime":"12.5"}""",
        """{"Day":1,"IsCollected":false,"DateTime":"soon"}""",
        """{"Day":1,"IsCollected":false,"DateTime":""}""",
        """{"Day":1,"IsCollected":false,"DateTime":-8584000000000000000}""",
        """{"Day":1,"IsCollected":false,"DateTime":"-1"}""",
        """{"Day":1,"IsCollected":false,"DateTime":"99999999999999999999"}""",
        """{"Day":1,"IsCollected":false}""",
        """{"Day":1,"IsCollected":false,"DateTime":"-8584000000000000000","Pad":" """ + new string('x', 2000) + "\"}",
    };

    [Theory]
    [MemberData(nameof(BadSchedules))]
    public void AnUnreadableScheduleStartsAFreshOneAndTheTickStillRuns(string stored)
    {
        using var rig = EnergyRig.Start(p =>
        {
            p.SetFloat(EnergyManager.CurrentEnergyKey, 2f);
            p.SetString(EnergyManager.Key, stored);
        });
        var started = rig.Host.Clock.UtcNow;
        rig.RunToNextTick();

        Assert.Equal(started.AddDays(1), rig.StoredMoment());
        Assert.Matches(StoredSchedule(), rig.Prefs.GetString(EnergyManager.Key));
        Assert.Equal(2f, rig.Energy.currentEnergy);
        Assert.Equal(1, EnergyRig.LogLinesWith("Energy: the stored schedule"));
        Assert.True(rig.Energy.IsInvoking(rig.Energy.UpdateTime));
        Assert.Empty(rig.Host.Exceptions);
    }

    [Fact]
    public void AScheduleStoredAsANumberIsUnreadableToo()
    {
        using var rig = EnergyRig.Start(p => p.SetInt(EnergyManager.Key, 7));
        var started = rig.Host.Clock.UtcNow;

        Assert.Equal(started.AddDays(1), rig.StoredMoment());
    }

    [Fact]
    public void TheRefillArrivesAtTheStoredMomentWhileRunning()
    {
        using var rig = EnergyRig.Start(EnergyRig.WithEnergy(1f));
        rig.Screens.outOfEnergyScreen!.SetActive(true);
        var moment = rig.StoredMoment();
        rig.Host.RunFor(5);
        Assert.Equal(1f, rig.Energy.currentEnergy);
        Assert.False(rig.DesignEventSent("EnableCoinsButtonTroughNextDay"));

        // Left alone in the background until just past the moment.
        rig.Host.Clock.Set(moment.AddSeconds(0.5));
        var heard = rig.ChimesDuring(() => Assert.True(rig.Host.RunUntil(() => rig.Energy.FullEnergy(), 1.1)));
        var tickedAround = rig.Host.Clock.UtcNow;

        Assert.Equal(5f, rig.Energy.currentEnergy);
        Assert.Equal(5f, rig.Prefs.GetFloat(EnergyManager.CurrentEnergyKey, -1f));
        Assert.True(rig.Prefs.HasKey(EnergyManager.LastRestorationTimeKey));
        Assert.Equal(rig.Energy.lastRestorationTime, rig.Prefs.GetFloat(EnergyManager.LastRestorationTimeKey, -1f));
        Assert.InRange(rig.Energy.lastRestorationTime, 5f, 7f);
        Assert.Equal(1, heard);
        Assert.Equal(1, rig.FullNotices);
        Assert.True(rig.DesignEventSent("EnableCoinsButtonTroughNextDay"));
        Assert.Equal("23:59:59", rig.Countdowns.OutOfEnergy.Content);
        Assert.Equal(tickedAround.AddDays(1), rig.StoredMoment());
        rig.Host.RunFor(0.5);
        Assert.All(rig.Bars, bar => Assert.Equal(1f, bar.FillAmount));

        // One refill per moment: the next second's tick finds the new moment a day away.
        rig.RunToNextTick();
        Assert.Equal(1, rig.FullNotices);
    }

    // However long the game stayed closed after the refill fell due, the next launch grants that one refill.
    [Theory]
    [InlineData(3)]
    [InlineData(24 * 5)]
    public void AMomentThatPassedWhileClosedIsGrantedOnceAtLaunchAndTheScheduleRestarts(int hoursLate)
    {
        var dir = Directory.CreateTempSubdirectory("whisk-energy-").FullName;
        try
        {
            var path = Path.Combine(dir, "prefs.db");
            var firstStart = new DateTime(2026, 3, 1, 20, 0, 0, DateTimeKind.Utc);
            DateTime moment;
            using (var store = PreferenceStore.Open(path))
            using (var rig = EnergyRig.Start(store: store, startUtc: firstStart))
            {
                rig.Energy.AnswerQuestion(_ => { });
                rig.Energy.PlayAnimation(_ => { });
                moment = rig.StoredMoment();
            }

            using var reopened = PreferenceStore.Open(path);
            using var later = EnergyRig.Start(store: reopened, startUtc: moment.AddHours(hoursLate));
            var restarted = later.Host.Clock.UtcNow;
            Assert.Equal(5f, later.Energy.currentEnergy);
            Assert.Equal(5f, reopened.GetFloat(EnergyManager.CurrentEnergyKey, -1f));
            Assert.True(later.DesignEventSent("EnableCoinsButtonTroughNextDay"));
            later.Energy.AnswerQuestion(_ => { });
            later.RunToNextTick();
            later.Host.RunFor(5);

            Assert.Equal(4f, later.Energy.currentEnergy);
            Assert.Equal(restarted.AddDays(1), later.StoredMoment());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AMomentStillAheadAtRestartIsKeptAndGrantedOnTime()
    {
        var dir = Directory.CreateTempSubdirectory("whisk-energy-").FullName;
        try
        {
            var path = Path.Combine(dir, "prefs.db");
            DateTime moment;
            using (var store = PreferenceStore.Open(path))
            using (var rig = EnergyRig.Start(EnergyRig.WithEnergy(0.5f), store))
            {
                moment = rig.StoredMoment();
            }

            using var reopened = PreferenceStore.Open(path);
            using var later = EnergyRig.Start(store: reopened, startUtc: moment.AddHours(-2));
            Assert.Equal(0.5f, later.Energy.currentEnergy);
            Assert.Equal(moment, later.StoredMoment());

            later.Host.AdvanceClock(TimeSpan.FromHours(2));
            later.RunToNextTick();

            Assert.Equal(5f, later.Energy.currentEnergy);
            Assert.Equal(1, later.FullNotices);
            Assert.True(later.StoredMoment() > moment.AddHours(23));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AClockSetBackByDaysKeepsTheScheduleAndSaysSoOnce()
    {
        using var rig = EnergyRig.Start(EnergyRig.WithEnergy(2f));
        var moment = rig.StoredMoment();
        var stored = rig.Prefs.GetString(EnergyManager.Key);

        rig.Screens.outOfEnergyScreen!.SetActive(true);
        rig.Host.AdvanceClock(TimeSpan.FromDays(-3));
        rig.Host.RunFor(10);

        // Three days and nearly a whole day to go; the label shows the part within the day.
        Assert.Matches("^23:59:[45][0-9]$", rig.Countdowns.OutOfEnergy.Content);
        Assert.Equal(2f, rig.Energy.currentEnergy);
        Assert.Equal(stored, rig.Prefs.GetString(EnergyManager.Key));
        Assert.Equal(0, rig.FullNotices);
        Assert.Equal(1, EnergyRig.LogLinesWith("the device clock seems to have been set back"));
        Assert.Empty(rig.Host.Exceptions);

        // Put right again, the refill comes at the moment it always had.
        rig.Host.Clock.Set(moment.AddSeconds(0.5));
        rig.RunToNextTick();
        Assert.Equal(5f, rig.Energy.currentEnergy);
    }
}
