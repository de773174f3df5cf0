namespace Whisk.Platform.Services.Ads;

/// <summary>
/// Why an ad did not load or show. <see cref="Code"/> is one of the short texts callers map to error codes;
/// <see cref="Message"/> is the line worth logging.
/// </summary>
public sealed record AdError(string Code, string Message)
{
    public const string Unknown = "Unknown";
    public const string Offline = "Offline";
    public const string NoFill = "NoFill";
    public const string InternalError = "InternalError";
    public const string InvalidRequest = "InvalidRequest";
    public const string UnableToPrecached = "UnableToPrecached";

    public override string ToString() => $"{Code}: {Message}";
}
