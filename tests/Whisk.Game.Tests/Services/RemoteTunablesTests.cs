using System.Globalization;
using Whisk.Game.Conversation;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Services.Analytics;

namespace Whisk.Game.Tests.Services;

/// <summary>What a fetched document does to the tunables.</summary>
public sealed class RemoteTunablesTests
{
    private const string EveryKeyChanged = """
        {
          "buildversion": "2.4.0", "homebtnenableoccurance": 3, "occourancestoenablebtn": 6, "foreceupdate": false,
          "adbtnstring": "Watch", "burger": 31, "fries": 16, "ice_cream": 17, "cupcake": 11, "soft_drink": 21,
          "biscuit": 12, "water": 9, "flower": 22, "teddy_bear": 26, "doll": 27, "pompoms": 14,
          "qacost": 0.75, "energyrefillcost": 40, "energyrefilledbyrad": 2.5, "energyrefilledbycoin": 1.5,
          "selfie": false, "bookreading": false, "juggle": false, "dance": false, "food": false, "gift": false,
          "Coins": 120
        }
        """;

    [Fact]
    public void EveryKeyOverwritesItsTunable()
    {
        using var game = ServiceHost.WithDocument(EveryKeyChanged);
        game.RunUntilFetched();

        Assert.Equal(
            [3, 6, 31, 16, 17, 11, 21, 12, 9, 22, 26, 27, 14, 40, 120],
            [Constant.homeBtnEnableOccurance, Constant.occourancesToEnableBtn, Constant.burger, Constant.FRIES, Constant.ICE_CREAM,
                Constant.CUPCAKE, Constant.SOFT_DRINK, Constant.BISCUIT, Constant.WATER, Constant.FLOWER, Constant.TEDDY_bear,
                Constant.doll, Constant.pompos, Constant.energyrefillcost, Constant.coins]);
        Assert.Equal([0.75f, 2.5f, 1.5f], [Constant.qacost, Constant.energyrefilledbyrad, Constant.energyrefilledbycoin]);
        Assert.Equal(
            [false, false, false, false, false, false],
            [Constant.selfie, Constant.bookreading, Constant.juggle, Constant.dance, Constant.food, Constant.gift]);
        Assert.Equal("WATCH", Constant.adsBtnString);
        Assert.True(Logged("<Color=green> Some Values are</color>2.4.0"));
        Assert.True(Logged("coins are120"));
        Assert.DoesNotContain(Log.Tail(), e => e.Message.Contains("keeping the built-in", StringComparison.Ordinal));
        Assert.Equal(["FetchingDefaultVeriosnFromRemoteConfrig"], game.Events(AnalyticsRoute.App));
        Assert.Contains("FetchingDefaultVeriosnFromRemoteConfrig", game.Events(AnalyticsRoute.Design));
    }

    // One bad or missing value keeps its default and does not stop the others ("fries" is always usable).
    [Theory]
    [InlineData("\"adbtnstring\": \"watch ad\"", nameof(Constant.adsBtnString), "WATCH AD")]
    [InlineData("\"adbtnstring\": \"\"", nameof(Constant.adsBtnString), "REFILL")]
    [InlineData("\"adbtnstring\": \"a caption far too long for the refill button\"", nameof(Constant.adsBtnString), "REFILL")]
    [InlineData("\"qacost\": \"0.5\"", nameof(Constant.qacost), "0.5")]
    [InlineData("\"qacost\": 0.5", nameof(Constant.qacost), "0.5")]
    [InlineData("\"qacost\": \"0,5\"", nameof(Constant.qacost), "1")]
    [InlineData("\"qacost\": -1", nameof(Constant.qacost), "1")]
    [InlineData("\"qacost\": \"NaN\"", nameof(Constant.qacost), "1")]
    [InlineData("\"burger\": \"45\"", nameof(Constant.burger), "45")]
    [InlineData("\"burger\": 45.5", nameof(Constant.burger), "30")]
    [InlineData("\"burger\": \"lots\"", nameof(Constant.burger), "30")]
    [InlineData("\"burger\": 99999999999", nameof(Constant.burger), "30")]
    [InlineData("\"burger\": {\"price\": 5}", nameof(Constant.burger), "30")]
    [InlineData("\"burger\": null", nameof(Constant.burger), "30")]
    [InlineData("\"occourancestoenablebtn\": 0", nameof(Constant.occourancesToEnableBtn), "4")]
    [InlineData("\"selfie\": \"false\"", nameof(Constant.selfie), "False")]
    [InlineData("\"selfie\": \"maybe\"", nameof(Constant.selfie), "True")]
    [InlineData("\"selfie\": [false]", nameof(Constant.selfie), "True")]
    [InlineData("\"gift\": 0", nameof(Constant.gift), "False")]
    public void EachValueIsReadAsItsType(string member, string field, string expected)
    {
        using var game = ServiceHost.WithDocument($$"""{ {{member}}, "fries": "7" }""");
        game.RunUntilFetched();

        var value = typeof(Constant).GetField(field)!.GetValue(null);
        Assert.Equal(expected, Convert.ToString(value, CultureInfo.InvariantCulture));
        Assert.Equal(7, Constant.FRIES);
    }

    [Fact]
    public void DecimalsUseAPointWhateverTheLocale()
    {
        var before = CultureInfo.CurrentCulture;

        // The game runs with invariant globalisation, so the comma locale is built by hand.
        var commaLocale = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        commaLocale.NumberFormat.NumberDecimalSeparator = ",";
        commaLocale.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = commaLocale;
        try
        {
            Assert.Equal(5f, float.Parse("0,5", CultureInfo.CurrentCulture) * 10f);
            using var game = ServiceHost.WithDocument("""{ "qacost": "0.5", "energyrefilledbycoin": 2.25, "energyrefilledbyrad": "1,5" }""");
            game.RunUntilFetched();

            Assert.Equal(0.5f, Constant.qacost);
            Assert.Equal(2.25f, Constant.energyrefilledbycoin);
            Assert.Equal(3f, Constant.energyrefilledbyrad);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    private static bool Logged(string exact) => Log.Tail().Any(e => e.Message == exact);
}
