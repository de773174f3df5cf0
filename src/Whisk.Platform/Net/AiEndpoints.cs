using Whisk.Platform.Diagnostics;

namespace Whisk.Platform.Net;

/// <summary>
/// Where the game's AI clients post and the keys they send: the question endpoint ("/chatGPT") and the streaming
/// chat-completions endpoint, with the "Authorization" and "AccessKey" header values (null when none is asked for).
/// An engine service, set by the host before the first scene. <see cref="ToString"/> hides the keys.
/// </summary>
public sealed record AiEndpoints(Uri ChatGptUrl, Uri ChatCompletionsUrl, string? Authorization, string? AccessKey)
{
    public const string ChatGptPath = "chatGPT";

    public const string ChatCompletionsPath = "v1/chat/completions";

    /// <summary>
    /// The endpoints of a proxy at <paramref name="baseUrl"/>, with the configured header values for its streaming
    /// endpoint. Null, after a log line, when the address is unusable: not absolute, not http(s), or plain http to
    /// another machine, which would put keys and the player's words on the network in the clear.
    /// </summary>
    public static AiEndpoints? FromBaseUrl(string baseUrl, string? authorization = null, string? accessKey = null)
    {
        ArgumentNullException.ThrowIfNull(baseUrl);
        if (!Uri.TryCreate(baseUrl.Trim(), UriKind.Absolute, out var uri) || !string.IsNullOrEmpty(uri.UserInfo))
        {
            Log.Error("Proxy:BaseUrl is not an absolute URL without user information; no AI proxy, the game plays offline");
            return null;
        }

        if (!HttpPolicy.Evaluate(uri, out var reason))
        {
            Log.Error($"Proxy:BaseUrl {HttpPolicy.Describe(uri)} refused: {reason}; no AI proxy, the game plays offline");
            return null;
        }

        var root = new Uri(uri.GetLeftPart(UriPartial.Path).TrimEnd('/') + "/");
        return new AiEndpoints(
            new Uri(root, ChatGptPath),
            new Uri(root, ChatCompletionsPath),
            string.IsNullOrEmpty(authorization) ? null : authorization,
            string.IsNullOrEmpty(accessKey) ? null : accessKey);
    }

    public override string ToString() =>
        $"AiEndpoints {{ ChatGptUrl = {ChatGptUrl}, ChatCompletionsUrl = {ChatCompletionsUrl}, Authorization = {(Authorization is null ? "(none)" : "(set)")}, AccessKey = {(AccessKey is null ? "(none)" : "(set)")} }}";
}
