namespace Whisk.Platform.Services.Ads;

/// <summary>How one mediation adapter came out of initialisation.</summary>
public sealed record AdapterStatus(string ClassName, bool IsReady, string Description);
