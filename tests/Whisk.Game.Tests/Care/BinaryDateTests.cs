using System.Globalization;
using Whisk.Game.Care;

namespace Whisk.Game.Tests.Care;

public class BinaryDateTests
{
    public static TheoryData<DateTime> Moments => new()
    {
        new DateTime(2024, 5, 17, 8, 30, 15, DateTimeKind.Utc).AddTicks(1234567),
        new DateTime(2026, 1, 6, 9, 0, 0, DateTimeKind.Utc),
        new DateTime(2038, 1, 19, 3, 14, 8, DateTimeKind.Utc),
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void LocalMomentsAreWrittenAsTheFrameworkWritesThemAndReadBack(DateTime utc)
    {
        var text = BinaryDate.ToText(utc);

        Assert.Equal(utc.ToLocalTime().ToBinary().ToString(CultureInfo.InvariantCulture), text);
        Assert.Equal(utc, DateTime.FromBinary(long.Parse(text, CultureInfo.InvariantCulture)).ToUniversalTime());
        Assert.True(BinaryDate.TryParse(text, TimeSpan.FromHours(5), out var back));
        Assert.Equal(utc, back);
    }

    [Fact]
    public void AMomentOf2024IsANegativeNineteenDigitNumber()
    {
        var text = BinaryDate.ToText(new DateTime(2024, 11, 2, 18, 0, 0, DateTimeKind.Utc));

        Assert.Matches(@"^-\d{19}$", text);
    }

    [Fact]
    public void APlainTickCountIsLocalTime()
    {
        var local = new DateTime(2026, 2, 1, 12, 0, 0);
        var text = local.Ticks.ToString(CultureInfo.InvariantCulture);

        Assert.True(BinaryDate.TryParse(text, TimeSpan.FromHours(2), out var utc));
        Assert.Equal(new DateTime(2026, 2, 1, 10, 0, 0, DateTimeKind.Utc), utc);
    }

    [Theory]
    [InlineData("")]
    [InlineData(" -8584000000000000000")]
    [InlineData("-8584000000000000000 ")]
    [InlineData("+")]
    [InlineData("0x10")]
    [InlineData("1e18")]
    [InlineData("12.5")]
    [InlineData("-1")]
    [InlineData("9223372036854775808")]
    [InlineData("-000000000000000000000000001")]
    public void AnythingElseIsNotAMoment(string text) =>
        Assert.False(BinaryDate.TryParse(text, TimeSpan.Zero, out _));
}
