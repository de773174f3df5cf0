using System.Globalization;
using Whisk.Platform.Services.RemoteConfig;

namespace Whisk.Platform.Tests.Services.RemoteConfig;

public sealed class RemoteConfigValueTests
{
    [Theory]
    [InlineData("true", true, true)]
    [InlineData(" TRUE ", true, true)]
    [InlineData("1", true, true)]
    [InlineData("on", true, true)]
    [InlineData("No", true, false)]
    [InlineData("0", true, false)]
    [InlineData("off", true, false)]
    [InlineData("", false, false)]
    [InlineData("2", false, false)]
    [InlineData("truthy", false, false)]
    [InlineData(null, false, false)]
    public void BooleanConversion(string? raw, bool parses, bool expected)
    {
        var value = new RemoteConfigValue("k", raw);
        Assert.Equal(parses, value.TryGetBoolean(out var flag));
        Assert.Equal(expected, flag);
        Assert.Equal(expected, value.BooleanValue);
    }

    [Theory]
    [InlineData("42", true, 42)]
    [InlineData(" -7 ", true, -7)]
    [InlineData("+3", true, 3)]
    [InlineData("4.0", false, 0)]
    [InlineData("1,000", false, 0)]
    [InlineData("0x10", false, 0)]
    [InlineData("2147483648", false, 0)]
    [InlineData(null, false, 0)]
    public void WholeNumberConversion(string? raw, bool parses, int expected)
    {
        Assert.Equal(parses, new RemoteConfigValue("k", raw).TryGetInt32(out var number));
        Assert.Equal(expected, number);
    }

    [Theory]
    [InlineData("0.5", true, 0.5f)]
    [InlineData("3", true, 3f)]
    [InlineData("-1.25", true, -1.25f)]
    [InlineData("2.5e1", true, 25f)]
    [InlineData("0,5", false, 0f)]
    [InlineData("1,000.5", false, 0f)]
    [InlineData("NaN", false, 0f)]
    [InlineData("Infinity", false, 0f)]
    [InlineData("1e39", false, 0f)]
    public void DecimalConversionIgnoresTheLocale(string raw, bool parses, float expected)
    {
        var before = CultureInfo.CurrentCulture;
        var commaLocale = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        commaLocale.NumberFormat.NumberDecimalSeparator = ",";
        commaLocale.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = commaLocale;
        try
        {
            Assert.Equal(parses, new RemoteConfigValue("k", raw).TryGetSingle(out var number));
            Assert.Equal(expected, number);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void AbsentKeyHasAnEmptyStringAndNoValue()
    {
        var value = new RemoteConfigValue("missing", null);
        Assert.False(value.HasValue);
        Assert.Equal(string.Empty, value.StringValue);
    }
}
