namespace Whisk.Platform.Services.AdRevenue;

/// <summary>What one ad impression earned, as the attribution side is told it: who served it and for how much.</summary>
public sealed record AdRevenueRecord(string AdPlatform, string CurrencyCode, float Revenue, string NetworkName, DateTime UtcTime);
