namespace Whisk.Platform.Services.Ads;

/// <summary>What one impression earned, in millionths of the currency unit.</summary>
public sealed record AdValue(string CurrencyCode, long ValueMicros);
