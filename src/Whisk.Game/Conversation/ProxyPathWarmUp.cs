using Whisk.Platform.Net;

namespace Whisk.Game.Conversation;

/// <summary>
/// Walks the question path once with no question, during start-up, so the first one the player asks costs what the
/// later ones do: the prompt writer, the form encoding, the reply reader, and a connection to the proxy through the
/// shared HTTP client (a GET of its health page, which asks no upstream and spends nothing).
/// </summary>
public static class ProxyPathWarmUp
{
    public const string HealthPath = "/healthz";

    private const string SampleReply =
        "{\"message\":[{\"index\":0,\"message\":{\"role\":\"assistant\",\"content\":\"Hello!\"},\"finish_reason\":\"stop\"}]}";

    /// <summary>Runs the warm-up; true when the proxy answered its health page. Call off the main thread.</summary>
    public static async Task<bool> RunAsync(AiEndpoints endpoints, HttpClient? http = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(endpoints);
        var prompts = new Prompts
        {
            prompt =
            [
                new QuestionAnswerPair("system", "You are Mira."),
                new QuestionAnswerPair("user", string.Empty),
                new QuestionAnswerPair("assistant", string.Empty),
                new QuestionAnswerPair("user", string.Empty),
                new QuestionAnswerPair("assistant", string.Empty),
                new QuestionAnswerPair("user", "How are you?"),
            ],
        };
        _ = ProxyFormEncoding.Encode(PromptsJson.Serialize(prompts));
        _ = ProxyReplyReader.TryRead(SampleReply, out _, out _);

        try
        {
            using var response = await (http ?? HttpClients.Shared).GetAsync(new Uri(endpoints.ChatGptUrl, HealthPath), cancellationToken).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or TaskCanceledException)
        {
            // Nothing is lost: the first question opens its own connection.
            return false;
        }
    }
}
